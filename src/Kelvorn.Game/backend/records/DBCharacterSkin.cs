using Kelvorn.Game.Backend.Client;
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A skin on sale for a character.</summary>
public sealed class DBCharacterSkin
{
    [JsonProperty("skin_id")] public int skinId;
    [JsonProperty("prices")] public List<DBPrice> prices = new();

    public DBPrice? GetFirstPrice() => DBPriceList.First(prices);
}
