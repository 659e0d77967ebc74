/*
 * Collects the pending slot changes of a character's technique set in two lists, slots to fill and
 * slots to empty, and serializes as one body. Filling a slot first clears it from both lists, so
 * the last choice wins. Entries are matched by slot_id alone.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>Raw body of a technique-set change: techniques put into and taken out of slots.</summary>
public sealed class DBTechniqueRaw
{
    [JsonProperty("character_id")] public int character_id;
    [JsonProperty("inventory_transformation_id")] public int inventory_transformation_id;
    [JsonProperty("equip_techniques")] public List<Equip> equip_techniques = new();
    [JsonProperty("unequip_techniques")] public List<Slot> unequip_techniques = new();

    /// <summary>Pending changes to send.</summary>
    [JsonIgnore] public bool HasChanges => equip_techniques.Count > 0 || unequip_techniques.Count > 0;

    public void SetCharacter(int characterId) => character_id = characterId;

    /// <summary>Fills a slot; whatever was pending for that slot goes first.</summary>
    public void AddEquippedTechnique(int techniqueId, int slotId)
    {
        // With technique 5 pending for slot 2, adding technique 8 to slot 2 leaves one entry: 8 in
        // slot 2.
        RemoveEquippedTechnique(slotId);
        RemoveUnequippedTechnique(slotId);
        equip_techniques.Add(new Equip { technique_id = techniqueId, slot_id = slotId });
    }

    /// <summary>
    /// Only appends: an equip pending for this slot stays until RemoveEquippedTechnique is called.
    /// </summary>
    public void AddUnequipedTechnique(int slotId) => unequip_techniques.Add(new Slot { slot_id = slotId });

    public void RemoveEquippedTechnique(int slotId) => equip_techniques.RemoveAll(e => e.slot_id == slotId);

    public void RemoveUnequippedTechnique(int slotId) => unequip_techniques.RemoveAll(e => e.slot_id == slotId);

    public void Dispose()
    {
        // Empties the lists but keeps both ids, so the object can be filled again.
        equip_techniques.Clear();
        unequip_techniques.Clear();
    }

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
