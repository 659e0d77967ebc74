using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A technique with its translation keys and roles.</summary>
public sealed class DBTechnique
{
    [JsonProperty("id")] public int id;
    [JsonProperty("name_hash")] public string name_hash = "";
    [JsonProperty("description_hash")] public string description_hash = "";
    [JsonProperty("roles")] public List<DBTechniqueRole> roles = new();
}
