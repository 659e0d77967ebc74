using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A technique of a character.</summary>
public sealed class DBTechniqueData
{
    [JsonProperty("technique_id")] public int techniqueId;
}
