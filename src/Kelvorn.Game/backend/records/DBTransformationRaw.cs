using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>Raw body of a transformation-slot change.</summary>
public sealed class DBTransformationRaw
{
    [JsonProperty("character_id")] public int character_id;
    [JsonProperty("equipped_transformations")] public List<DBTransformationSlot> equipped_transformations = new();
    [JsonProperty("unequip_transformations")] public List<DBTechniqueRaw.Slot> unequip_transformations = new();
}
