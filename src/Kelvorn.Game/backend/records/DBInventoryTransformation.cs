/*
 * Describes an owned transformation by its id and index, together with the techniques equipped on
 * it.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An owned transformation step.</summary>
public sealed class DBInventoryTransformation
{
    [JsonProperty("id")] public int id;
    [JsonProperty("transformation_id")] public int transformation_id;
    [JsonProperty("transformation_index")] public int transformation_index;
    [JsonProperty("enabled")] public bool enabled;
    [JsonProperty("equipped_techniques")] public List<DBEquippedTechnique> equippedCharacterTechniques = new();

    public DBInventoryTransformation() { }

    /// <summary>
    /// Sets the two transformation numbers only: id stays 0, enabled stays false and the technique
    /// list stays empty.
    /// </summary>
    public DBInventoryTransformation(int transformationId, int transformationIndex)
    {
        transformation_id = transformationId;
        transformation_index = transformationIndex;
    }

    /// <summary>
    /// Looks at slot numbers only, so an entry whose technique is null still counts; an empty list
    /// gives false.
    /// </summary>
    public bool HasSlotEquipped(int slotId) => equippedCharacterTechniques.Exists(t => t.slot == slotId);
}
