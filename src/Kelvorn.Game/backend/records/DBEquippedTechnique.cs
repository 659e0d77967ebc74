/*
 * Binds a technique to a slot number, by which DBInventoryTransformation searches its list.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A technique in a slot.</summary>
public sealed class DBEquippedTechnique
{
    [JsonProperty("techniques_slots_id")] public int slot;
    [JsonProperty("technique")] public DBTechnique? technique;

    /// <summary>
    /// Json.NET picks this constructor over the one with arguments, then fills the fields.
    /// </summary>
    public DBEquippedTechnique() { }

    public DBEquippedTechnique(int slot, DBTechnique? technique)
    {
        this.slot = slot;
        this.technique = technique;
    }
}
