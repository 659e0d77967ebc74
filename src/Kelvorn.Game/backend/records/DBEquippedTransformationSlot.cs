/*
 * Pairs a slot id with the owned transformation in it, or with null when there is none.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A transformation slot and what it holds.</summary>
public sealed class DBEquippedTransformationSlot
{
    [JsonProperty("character_transformations_slots_id")] public int slot;
    [JsonProperty("transformation_inventory")] public DBInventoryTransformation? inventoryTransformation;

    public DBEquippedTransformationSlot() { }

    /// <summary>
    /// Keeps the reference it is given, so the slot and its caller share one transformation object.
    /// </summary>
    public DBEquippedTransformationSlot(int slot, DBInventoryTransformation? inventoryTransformation)
    {
        this.slot = slot;
        this.inventoryTransformation = inventoryTransformation;
    }
}
