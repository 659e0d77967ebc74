/*
 * Carries replacement colours, layers and a colour-change flag for one version;
 * DBOptionalItemOverrideSettings finds it by id.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>Changes to one version.</summary>
public sealed class DBOverrideShapeMap
{
    [JsonProperty("id")] public int id;
    [JsonProperty("override_can_change_color")] public bool overrideCanChangeColor;
    [JsonProperty("override_colors")] public List<int> overrideColors = new();
    [JsonProperty("override_layers")] public List<DBLayer> overrideLayers = new();
}
