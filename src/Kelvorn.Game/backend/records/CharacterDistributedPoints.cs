using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>Raw body of an attribute-points save: points to add per attribute.</summary>
public sealed class CharacterDistributedPoints
{
    [JsonProperty("character_id")] public int character_id;
    [JsonProperty("distributed_points")] public List<DBDistributedPoints> distributed_points = new();
}
