using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>Changes an optional or automatic item makes to the item it goes with.</summary>
public sealed class DBOptionalItemOverrideSettings
{
    [JsonProperty("override_item_version")] public int overrideItemVersion;
    [JsonProperty("override_shape_maps")] public List<DBOverrideShapeMap> overrideShapeMaps = new();

    public DBOverrideShapeMap? GetOverrideShapeMap(int id) => overrideShapeMaps.Find(m => m.id == id);
}
