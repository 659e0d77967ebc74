using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>How one version of an item is drawn and coloured.</summary>
public sealed class DBShapeMap
{
    [JsonProperty("id")] public int id;
    [JsonProperty("material_settings_index")] public int materialSettingsIndex;
    [JsonProperty("colors")] public List<int> colors = new();
    [JsonProperty("can_change_color")] public bool canChangeColor;
    [JsonProperty("layers")] public List<DBLayer> layers = new();
    [JsonProperty("default_depth")] public int defaultDepth;
    [JsonProperty("available_depths")] public List<int> availableDepths = new();

    public DBShapeMap() { }

    /// <summary>A copy whose colours and layers are its own; the depth list stays shared with the source.</summary>
    public DBShapeMap(DBShapeMap shapeMap)
    {
        id = shapeMap.id;
        materialSettingsIndex = shapeMap.materialSettingsIndex;
        canChangeColor = shapeMap.canChangeColor;
        defaultDepth = shapeMap.defaultDepth;
        colors = new(shapeMap.colors);
        layers = shapeMap.layers.Select(l => new DBLayer(l)).ToList();
        availableDepths = shapeMap.availableDepths;
    }

    public DBLayer? GetDBLayer(int id) => layers.Find(l => l.layerIndex == id);
}
