using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>Raw body of a technique-set change: techniques put into and taken out of slots.</summary>
public sealed class DBTechniqueRaw
{
    [JsonProperty("character_id")] public int character_id;
    [JsonProperty("inventory_transformation_id")] public int inventory_transformation_id;
    [JsonProperty("equip_techniques")] public List<Equip> equip_techniques = new();
    [JsonProperty("unequip_techniques")] public List<Slot> unequip_techniques = new();

    public sealed class Equip
    {
        [JsonProperty("technique_id")] public int technique_id;
        [JsonProperty("slot_id")] public int slot_id;
    }

    public sealed class Slot
    {
        [JsonProperty("slot_id")] public int slot_id;
    }
}
