/*
 * Gathers what the item database says of an outfit item: shape, type, prices, versions through
 * settings, and two lists of companion items, optional and automatically equipped.
 */
using Kelvorn.Game.Look.Outfit;
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An outfit item of the item database.</summary>
public sealed class DBOutfitItem
{
    /// <summary>
    /// Separate from item_id below; nothing here ties the two, so don't swap one for the other.
    /// </summary>
    [JsonProperty("id")] public int id;
    [JsonProperty("item_id")] public int itemId;
    [JsonProperty("name")] public string name = "";
    [JsonProperty("shape_id")] public int shapeId;
    [JsonProperty("outfit_items_type")] public ItemType itemType;
    [JsonProperty("data")] public DBOutfitItemSettings? settings;
    [JsonProperty("prices")] public List<DBPrice> prices = new();
    [JsonProperty("optional_outfit_items")] public List<DBOptionalOutfitItem> optionalOutfitItems = new();
    [JsonProperty("automatically_equipped_outfit_items")] public List<DBAutomaticallyEquippedOutfitItem> automaticallyEquippedOutfitItems = new();
}
