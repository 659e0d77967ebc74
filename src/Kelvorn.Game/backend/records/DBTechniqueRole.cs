using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>The kind of a technique.</summary>
public sealed class DBTechniqueRole
{
    [JsonProperty("technique_type_id")] public DBTechniqueType type;
}
