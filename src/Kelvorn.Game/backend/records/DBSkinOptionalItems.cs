/*
 * Pairs an outfit item id with its override settings, which may be null, and exposes both
 * read-only through IOverrideOutfitItemData, outside the JSON.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An optional item of a skin.</summary>
public sealed class DBSkinOptionalItems : IOverrideOutfitItemData
{
    [JsonProperty("outfit_item_id")] public int OutfitItemId;
    [JsonProperty("override_data")] public DBOptionalItemOverrideSettings? settings;

    [JsonIgnore] public int ItemId => OutfitItemId;

    [JsonIgnore] public DBOptionalItemOverrideSettings? Settings => settings;
}
