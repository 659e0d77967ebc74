using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A chest of a shop with its prices.</summary>
public sealed class DBChestData
{
    [JsonProperty("chests_id")] public int chestId;
    [JsonProperty("chest")] public DBChest? chest;
    [JsonProperty("chest_prices")] public List<DBPrice> chestPrices = new();
}
