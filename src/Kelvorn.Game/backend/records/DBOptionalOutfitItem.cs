/*
 * Names an item that can accompany another, and exposes its id and changes through
 * IOverrideOutfitItemData.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An item that may be added to another.</summary>
public sealed class DBOptionalOutfitItem : IOverrideOutfitItemData
{
    [JsonProperty("optional_outfit_item_id")] public int optionalItemId;
    [JsonProperty("override_data")] public DBOptionalItemOverrideSettings? overrideSettings;

    /// <summary>
    /// Left out of the JSON because it only mirrors optionalItemId, which already travels under its
    /// own key.
    /// </summary>
    [JsonIgnore] public int ItemId => optionalItemId;

    [JsonIgnore] public DBOptionalItemOverrideSettings? Settings => overrideSettings;
}
