using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A chest offered in the shop.</summary>
public sealed class DBChestShop
{
    [JsonProperty("id")] public int id;
    [JsonProperty("prices")] public List<DBPrice> prices = new();
}
