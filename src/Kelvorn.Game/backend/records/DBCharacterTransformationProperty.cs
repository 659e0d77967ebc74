using Kelvorn.Game.Backend.Client;
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>One step of a transformation line and its prices.</summary>
public sealed class DBCharacterTransformationProperty
{
    [JsonProperty("transformation_index")] public int transformationIndex;
    [JsonProperty("prices")] public List<DBPrice> prices = new();

    public DBPrice? GetFirstPrice() => DBPriceList.First(prices);
}
