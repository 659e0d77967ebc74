/*
 * Carries one transformation, its index and the slot it goes into, as queued by
 * DBTransformationRaw.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A slot assignment as sent to the backend.</summary>
public sealed class DBTransformationSlot
{
    [JsonProperty("transformation_id")] public int transformation_id;
    [JsonProperty("transformation_index")] public int transformation_index;
    [JsonProperty("slot_id")] public int slot_id;

    /// <summary>
    /// Lets the JSON reader create the object first and then fill its fields.
    /// </summary>
    public DBTransformationSlot() { }

    public DBTransformationSlot(int transformation_id, int transformation_index, int slot_id)
    {
        // The parameters hide the fields of the same name, hence "this".
        this.transformation_id = transformation_id;
        this.transformation_index = transformation_index;
        this.slot_id = slot_id;
    }
}
