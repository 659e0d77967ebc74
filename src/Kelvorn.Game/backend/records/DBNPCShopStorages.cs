/*
 * Offers one stage of a storage at a list of prices; DBNPC searches these by storage id and stage.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A storage stage an NPC sells.</summary>
public sealed class DBNPCShopStorages
{
    [JsonProperty("storages_id")] public int storageId;
    [JsonProperty("storages_stage")] public int storageStage;
    [JsonProperty("prices")] public List<DBPrice> prices = new();

    /// <summary>
    /// Takes the first price in list order, or null when there are none, so callers must handle a
    /// stage without a price.
    /// </summary>
    public DBPrice? GetFirstPrice() => prices.Count > 0 ? prices[0] : null;
}
