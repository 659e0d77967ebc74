/*
 * Collects pending transformation changes for one character in two lists, slots to fill and slots
 * to empty, and serializes as one body. Filling a slot first clears it from both lists, so it is
 * never queued twice by that method. The slots to empty reuse the Slot type of DBTechniqueRaw.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>Raw body of a transformation-slot change.</summary>
public sealed class DBTransformationRaw
{
    [JsonProperty("character_id")] public int character_id;
    [JsonProperty("equipped_transformations")] public List<DBTransformationSlot> equipped_transformations = new();
    [JsonProperty("unequip_transformations")] public List<DBTechniqueRaw.Slot> unequip_transformations = new();

    /// <summary>Pending changes to send.</summary>
    [JsonIgnore] public bool HasChanges => equipped_transformations.Count > 0 || unequip_transformations.Count > 0;

    /// <summary>Fills a slot; whatever was pending for that slot goes first.</summary>
    public void AddEquippedTransformation(int transformationId, int transformationIndex, int slotId)
    {
        RemoveEquippedTransformation(slotId);
        RemoveUnequippedTransformation(slotId);
        // The slot keeps the transformation's index as well as its id.
        equipped_transformations.Add(new DBTransformationSlot(transformationId, transformationIndex, slotId));
    }

    /// <summary>
    /// Only appends, leaving any assignment pending for the slot in place.
    /// </summary>
    public void AddUnequipedTransformation(int slotId) => unequip_transformations.Add(new DBTechniqueRaw.Slot { slot_id = slotId });

    public void RemoveEquippedTransformation(int slotId) => equipped_transformations.RemoveAll(e => e.slot_id == slotId);

    public void RemoveUnequippedTransformation(int slotId) => unequip_transformations.RemoveAll(e => e.slot_id == slotId);

    public void Dispose()
    {
        // Clears the pending changes but not character_id.
        equipped_transformations.Clear();
        unequip_transformations.Clear();
    }
}
