/*
 * Holds one owned character's progress and purchases as plain data, which the server's JSON
 * settings write under snake_case names unless a member gives its own key. The lookups scan the
 * lists by id, and AddTransformation appends without looking first, so a caller wanting one entry
 * per step must ask GetTransformation beforehand. Experience enters through AddExperience, which
 * lets Statistics work out the level, copies the result to the top-level members and then recounts
 * the free points.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Model;

/// <summary>An owned character with everything bought for it, stored and sent as one JSON document.</summary>
public sealed class CharacterRecord
{
    public List<OptionalItem> OptionalItemsInventories { get; set; } = new();
    public int CharacterId { get; set; }
    public int SkinId { get; set; }
    public int Kill { get; set; }
    public int Death { get; set; }
    /// <summary>
    /// Level and Experience mirror Statistics: AddExperience overwrites both from there, so a value
    /// set only here is lost at the next gain.
    /// </summary>
    public int Level { get; set; } = 1;
    public int Experience { get; set; }
    public int TransformationId { get; set; }
    public List<TransformationInventory> TransformationInventories { get; set; } = new();
    [JsonProperty("equipped_slots_transformations")]
    public List<EquippedSlot> EquippedSlotsTransformations { get; set; } = new();
    public List<SkinInventory> SkinInventories { get; set; } = new();
    public List<UpgradeInventory> UpgradeInventories { get; set; } = new();
    public List<TrainingInventory> TrainingInventories { get; set; } = new();
    public List<TechniqueRef> CharacterTechniques { get; set; } = new();
    public List<TechniqueRef> UnlockedCharacterTechniques { get; set; } = new();
    public UserStatistics Statistics { get; set; } = new();
    public PointsDistribution CharacterPointsDistribution { get; set; } = new();
    public List<StorageEntry> Storages { get; set; } = new();

    public sealed class OptionalItem { public int OutfitItemId { get; set; } }

    public sealed class TransformationInventory
    {
        public int Id { get; set; }
        public int TransformationId { get; set; }
        public int TransformationIndex { get; set; }
        public bool Enabled { get; set; }
        public List<EquippedTechnique> EquippedTechniques { get; set; } = new();
    }

    public sealed class EquippedTechnique
    {
        [JsonProperty("techniques_slots_id")] public int Slot { get; set; }
        /// <summary>
        /// Free-form JSON; StoredJson puts a JSON null here when its nesting would take the stored
        /// record past the depth limit.
        /// </summary>
        public JToken? Technique { get; set; }
    }

    public sealed class EquippedSlot
    {
        [JsonProperty("character_transformations_slots_id")] public int Slot { get; set; }
        public TransformationInventory? TransformationInventory { get; set; }
    }

    public sealed class SkinInventory
    {
        public int SkinId { get; set; }
        public SkinCustomization SkinCustomizationInventories { get; set; } = new();
    }

    public sealed class SkinCustomization
    {
        public List<JToken> OptionalItems { get; set; } = new();
        public SkinEquippedItems? EquippedItems { get; set; }
    }

    public sealed class SkinEquippedItems
    {
        public int BodyId { get; set; }
        public JToken? Data { get; set; }
    }

    public sealed class UpgradeInventory { public int UpgradeId { get; set; } public int UpgradeIndex { get; set; } }

    public sealed class TrainingInventory { public int TrainingId { get; set; } public int TrainingIndex { get; set; } }

    public sealed class TechniqueRef { public int TechniqueId { get; set; } }

    public sealed class PointsDistribution
    {
        /// <summary>
        /// Derived from Level and the placed points by RefreshAvailablePoints, so it is stale after
        /// either changes until that runs again.
        /// </summary>
        public int AvailablePoints { get; set; }
        public List<DistributedPoints> DistributedPoints { get; set; } = new();
    }

    public sealed class DistributedPoints { public int AttributeId { get; set; } public int Points { get; set; } }

    public sealed class StorageEntry { public int StoragesId { get; set; } public int Stage { get; set; } }

    public bool HasSkin(int skinId) => SkinInventories.Exists(s => s.SkinId == skinId);

    /// <summary>
    /// Only the unlocked list counts; a technique present just in CharacterTechniques gives false.
    /// </summary>
    public bool HasTechnique(int techniqueId) => UnlockedCharacterTechniques.Exists(t => t.TechniqueId == techniqueId);

    /// <summary>
    /// Each step of a transformation is its own entry, so both numbers must match; the entry
    /// returned is the record's own, and changing it changes the record.
    /// </summary>
    public TransformationInventory? GetTransformation(int transformationId, int index)
        => TransformationInventories.Find(t => t.TransformationId == transformationId && t.TransformationIndex == index);

    public TransformationInventory AddTransformation(int transformationId, int index)
    {
        // The new id is one above the highest, not the count plus one: ids 1 and 3 give 4, where
        // the count would repeat 3. An empty list is handled apart because Max throws on it.
        var entry = new TransformationInventory
        {
            Id = TransformationInventories.Count == 0 ? 1 : TransformationInventories.Max(t => t.Id) + 1,
            TransformationId = transformationId,
            TransformationIndex = index,
            Enabled = true,
        };
        TransformationInventories.Add(entry);
        return entry;
    }

    /// <summary>Points come from levels: three per level beyond the first, less those already placed.</summary>
    public void RefreshAvailablePoints()
    {
        // Summed in 64 bits: a stored record is not trusted to hold sums that fit in 32.
        long total = Math.Max(0L, (Level - 1L) * 3);
        long used = 0;
        foreach (var p in CharacterPointsDistribution.DistributedPoints) used += p.Points;
        // Level 5 earns 12 points: 9 placed leave 3, while 15 placed leave 0 rather than a
        // negative number. The upper bound keeps the cast from wrapping.
        CharacterPointsDistribution.AvailablePoints = (int)Math.Clamp(total - used, 0, int.MaxValue);
    }

    /// <summary>Adds experience to the character and keeps level and statistics in step; returns the levels gained.</summary>
    public int AddExperience(int amount)
    {
        // From 950 experience at level 1, adding 100 gives 1050, level 2 and a return of 1. A
        // negative amount can lower the level and return a negative count.
        int gained = Statistics.AddExperience(amount);
        Experience = Statistics.Experience;
        Level = Statistics.Level;
        // Must follow the copy of Level, which it reads; run earlier, it would count points for
        // the old level.
        RefreshAvailablePoints();
        return gained;
    }
}
