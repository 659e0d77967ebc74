/*
 * Groups a skin's optional items with its saved equipment, which may be null.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A skin's optional items and saved customization.</summary>
public sealed class DBSkinCustomizationInventories
{
    [JsonProperty("optional_items")] public List<DBSkinOptionalItems> optionalItems = new();
    [JsonProperty("equipped_items")] public DBSkinEquippedItems? equippedItems;

    /// <summary>
    /// Builds a new list on each call, in stored order with duplicates kept, so changing it leaves
    /// optionalItems alone.
    /// </summary>
    public List<int> GetOptionalItems() => optionalItems.Select(o => o.OutfitItemId).ToList();
}
