/*
 * Maps one owned character from JSON and answers questions about its inventories. The lookups are
 * linear searches that return the first match, and null, 0 or false when nothing matches. They
 * read the lists directly, so those must not be null; the initializers cover keys the JSON leaves
 * out.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An owned character with everything bought for it.</summary>
public sealed class DBCharacterData
{
    [JsonProperty("optional_items_inventories")] public List<DBCharacterOptionalItem> optionalItemsInventories = new();
    [JsonProperty("character_id")] public int character_id;
    [JsonProperty("skin_id")] public int skin_id;
    [JsonProperty("kill")] public int kill;
    [JsonProperty("death")] public int death;
    [JsonProperty("level")] public int level;
    [JsonProperty("experience")] public int experience;
    [JsonProperty("transformation_id")] public int transformation_id;
    [JsonProperty("transformation_inventories")] public List<DBInventoryTransformation> transformations = new();
    [JsonProperty("equipped_slots_transformations")] public List<DBEquippedTransformationSlot> equippedTransformationSlots = new();
    [JsonProperty("skin_inventories")] public List<DBSkin> skins = new();
    [JsonProperty("upgrade_inventories")] public List<DBCharacterUpgrade> upgrades = new();
    [JsonProperty("training_inventories")] public List<DBUserCharactersTraining> trainings = new();
    [JsonProperty("character_techniques")] public List<DBTechniqueData> characterTechniques = new();
    [JsonProperty("unlocked_character_techniques")] public List<DBTechniqueData> unlockedCharacterTechniques = new();
    [JsonProperty("statistics")] public DBCharacterStatistics statistics = new();
    [JsonProperty("character_points_distribution")] public DBCharacterPointsDistribution pointsDistribution = new();
    [JsonProperty("storages")] public List<DBStorage> storages = new();

    public DBCharacterData() { }

    /// <summary>
    /// Keeps the given list itself, not a copy, so later changes by the caller show here.
    /// </summary>
    public DBCharacterData(int skinId, List<DBEquippedTransformationSlot> slots)
    {
        skin_id = skinId;
        equippedTransformationSlots = slots;
    }

    /// <summary>
    /// Reads the level inside the statistics, not the level field above, and gives 0 without
    /// statistics.
    /// </summary>
    [JsonIgnore] public int CharacterLevel => statistics?.level ?? 0;

    public bool HasOptionalItemUnlocked(int itemId) => optionalItemsInventories.Exists(o => o.outfitItemId == itemId);

    /// <summary>
    /// Returns the slot's entry, or null when the slot has none, not a bool.
    /// </summary>
    public DBEquippedTransformationSlot? HasSlotEquipped(int slotId) => equippedTransformationSlots.Find(s => s.slot == slotId);

    public DBUserCharactersTraining? GetTrainingsInventories(AttributeType attributeType) => trainings.Find(t => t.training_id == attributeType);

    public int GetTrainingLevel(AttributeType attributeType) => GetTrainingsInventories(attributeType)?.training_index ?? 0;

    /// <summary>
    /// One transformation must stay enabled: with two enabled the answer is true, with one or none
    /// it is false.
    /// </summary>
    public bool CanUnequipTransformation() => transformations.Count(t => t.enabled) > 1;

    /// <summary>
    /// True as soon as an entry with this id and index exists; its enabled flag is not looked at.
    /// </summary>
    public bool AlreadyEquipped(int transformationId, int index) => GetTransformation(transformationId, index) != null;

    public DBInventoryTransformation? GetTransformation(int transformationId, int index)
        => transformations.Find(t => t.transformation_id == transformationId && t.transformation_index == index);

    /// <summary>
    /// Holds indexes only, so enabled entries of different transformation ids with the same index
    /// appear as equal numbers.
    /// </summary>
    public List<int> GetEquippedTransformations() => transformations.Where(t => t.enabled).Select(t => t.transformation_index).ToList();

    /// <summary>
    /// Upgrade ids are plain ints, so the enum is cast: Speed looks for id 5.
    /// </summary>
    public DBCharacterUpgrade? GetUpgrade(AttributeType id) => upgrades.Find(u => u.id == (int)id);

    public int GetCurrentUpgrade(AttributeType type) => GetUpgrade(type)?.index ?? 0;

    public bool HasStorage(int storageId) => storages.Exists(s => s.storagesId == storageId);

    /// <summary>
    /// A missing storage gives null, which equals no stage, so the answer is false even for stage
    /// 0.
    /// </summary>
    public bool IsStorageEqualsTo(int storageId, int stage) => GetStorage(storageId)?.stage == stage;

    public DBStorage? GetStorage(int storageId) => storages.Find(s => s.storagesId == storageId);

    public DBSkin? GetSkin(int id) => skins.Find(s => s.skin_id == id);
}
