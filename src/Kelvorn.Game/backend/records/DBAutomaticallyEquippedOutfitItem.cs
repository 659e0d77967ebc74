using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An item equipped together with another.</summary>
public sealed class DBAutomaticallyEquippedOutfitItem
{
    [JsonProperty("target_outfit_item_id")] public int itemId;
    [JsonProperty("override_data")] public DBOptionalItemOverrideSettings? overrideSettings;
}
