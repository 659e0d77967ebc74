using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An optional item of a skin.</summary>
public sealed class DBSkinOptionalItems
{
    [JsonProperty("outfit_item_id")] public int OutfitItemId;
    [JsonProperty("override_data")] public DBOptionalItemOverrideSettings? settings;

}
