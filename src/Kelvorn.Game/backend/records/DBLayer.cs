/*
 * Attaches optional colour rules to a layer index, by which DBShapeMap looks layers up.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>Colour rules of one layer of a shape.</summary>
public sealed class DBLayer
{
    [JsonProperty("layer_index")] public int layerIndex;
    [JsonProperty("color_settings")] public DBLayerColorSettings? colorSettings;

    public DBLayer() { }

    public DBLayer(DBLayer template)
    {
        layerIndex = template.layerIndex;
        // The settings are copied too, so editing the copy's colour lists leaves the template
        // alone.
        colorSettings = template.colorSettings == null ? null : new DBLayerColorSettings(template.colorSettings);
    }
}
