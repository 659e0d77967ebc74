/*
 * Maps the linked item and its optional override settings, and exposes both through
 * IOverrideOutfitItemData.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An item equipped together with another.</summary>
public sealed class DBAutomaticallyEquippedOutfitItem : IOverrideOutfitItemData
{
    [JsonProperty("target_outfit_item_id")] public int itemId;
    [JsonProperty("override_data")] public DBOptionalItemOverrideSettings? overrideSettings;

    /// <summary>
    /// Ignored by JSON because the field already carries the value.
    /// </summary>
    [JsonIgnore] public int ItemId => itemId;

    [JsonIgnore] public DBOptionalItemOverrideSettings? Settings => overrideSettings;
}
