using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An owned skin and its customization.</summary>
public sealed class DBSkin
{
    [JsonProperty("skin_id")] public int skin_id;
    [JsonProperty("skin_customization_inventories")] public DBSkinCustomizationInventories? customizationInventories;
}
