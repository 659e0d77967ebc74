/*
 * Models a mission and the user's standing in it as a tree that Json.NET fills by property name.
 * DBMissionData is the root and joins the mission's identity, the user's state, the current step
 * and the rewards. The step's objectives say what is asked, one list per kind, while the progress
 * lists under the user's state say how far each has come and point back through objective_id.
 * Lists and the nested state, progress and rewards start as empty objects, so an absent key leaves
 * them usable; nullable members need a check.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>One mission as the user sees it: its identity, the user's state, the current step and the rewards.</summary>
public sealed class DBMissionData
{
    [JsonProperty("mission")] public DBMission? mission;
    /// <summary>
    /// Created up front so that IsComplete can read its step when the key is absent. With
    /// missionStep null, a step of 3 counts as complete and a step of 0 does not.
    /// </summary>
    [JsonProperty("mission_step_data")] public DBMissionStepData missionStepData = new();
    /// <summary>None when the mission has no step left to show.</summary>
    [JsonProperty("mission_step")] public DBMissionStep? missionStep;
    [JsonProperty("mission_rewards")] public DBMissionRewards missionRewards = new();

    /// <summary>No step left and past the first: the mission is done.</summary>
    [JsonIgnore] public bool IsComplete => missionStep == null && missionStepData.step > 0;
}

/// <summary>The step the user is on.</summary>
public sealed class DBMissionStep
{
    [JsonProperty("name_hash")] public string name_hash = "";
    [JsonProperty("description_hash")] public string description_hash = "";
    [JsonProperty("step")] public int step;
    [JsonProperty("objectives")] public DBMissionObjectives objectives = new();
    [JsonProperty("complete_on_npc")] public bool completeOnNPC;
    [JsonProperty("icon_hash")] public string iconHash = "";
}

/// <summary>What a step asks for, in five lists; each entry names the step from which it is shown.</summary>
public sealed class DBMissionObjectives
{
    [JsonProperty("score_objectives")] public List<DBMissionObject> scoreObjectives = new();
    [JsonProperty("user_storages")] public List<DBMissionUserStorageObjectives> userStorageObjectives = new();
    [JsonProperty("user_character_storages")] public List<DBMissionUserCharacterStorageObjectives> userCharactersStorageObjectives = new();
    [JsonProperty("user_character_upgrades")] public List<DBMissionUserCharacterUpgradesObjectives> userCharactersUpgradesObjectives = new();
    [JsonProperty("user_character_trainings")] public List<DBMissionUserCharacterTrainingsObjectives> userCharactersTrainingsObjectives = new();
}

/// <summary>How a rule counts: defeating with, dying as, or playing with.</summary>
public enum MissionObjectiveType
{
    /// <summary>
    /// These numbers are the values read from missions_objective_type_id, so they must not shift.
    /// An absent key leaves 0, which matches none of the names.
    /// </summary>
    Defeat = 1,
    Death = 2,
    PlayWith = 3,
}

/// <summary>A score objective: reach a target count in matches, under its rules.</summary>
public sealed class DBMissionObject
{
    [JsonProperty("id")] public int id;
    [JsonProperty("target_score")] public int targetScore;
    /// <summary>
    /// Starts as an empty object, so the three rule lists can be walked without a null check when
    /// the key is absent.
    /// </summary>
    [JsonProperty("rules")] public Rules rules = new();
    [JsonProperty("step")] public int step;

    public sealed class Rules
    {
        [JsonProperty("character_rules")] public List<DBMissionObjectCharacter> characterRules = new();
        [JsonProperty("character_transformation_rules")] public List<DBMissionObjectCharacterTransformation> characterTransformationRules = new();
        [JsonProperty("map_rules")] public List<DBMissionObjectCharacterMap> mapRules = new();
    }
}

/// <summary>
/// Narrows a score objective to a character: type 2, for example, counts deaths as that character.
/// </summary>
public sealed class DBMissionObjectCharacter
{
    [JsonProperty("missions_objective_type_id")] public MissionObjectiveType objectiveType;
    [JsonProperty("character")] public DBCharacter? character;
}

/// <summary>
/// Carries the objective type alone, with no transformation named to narrow it.
/// </summary>
public sealed class DBMissionObjectCharacterTransformation
{
    [JsonProperty("missions_objective_type_id")] public MissionObjectiveType objectiveType;
}

/// <summary>
/// Names its map by id only, where the character rule nests a whole record.
/// </summary>
public sealed class DBMissionObjectCharacterMap
{
    [JsonProperty("missions_objective_type_id")] public MissionObjectiveType objectiveType;
    [JsonProperty("map_id")] public int map_id;
}

/// <summary>
/// Has neither an id nor a step, unlike the other four objective kinds, so an entry can be told
/// apart only by its storage id.
/// </summary>
public sealed class DBMissionUserStorageObjectives
{
    [JsonProperty("storages_id")] public int storageId;
}

/// <summary>
/// Ties a storage and its stage to one character, given by id, so showing the character needs a
/// lookup elsewhere.
/// </summary>
public sealed class DBMissionUserCharacterStorageObjectives
{
    [JsonProperty("id")] public int id;
    [JsonProperty("character_id")] public int characterId;
    [JsonProperty("storages_id")] public int storageId;
    [JsonProperty("step")] public int step;
    [JsonProperty("storages_stage")] public int stage;
}

/// <summary>
/// Nests the character and the upgrade as records; either is null when the JSON omits it. The id is
/// what progress entries refer to.
/// </summary>
public sealed class DBMissionUserCharacterUpgradesObjectives
{
    [JsonProperty("id")] public int id;
    [JsonProperty("character")] public DBCharacter? character;
    [JsonProperty("upgrade")] public DBUpgrade? upgrade;
    [JsonProperty("upgrade_index")] public int upgradeIndex;
    [JsonProperty("step")] public int step;
}

/// <summary>
/// Has the same layout as the upgrade objective, with a training and its index instead.
/// </summary>
public sealed class DBMissionUserCharacterTrainingsObjectives
{
    [JsonProperty("id")] public int id;
    [JsonProperty("character")] public DBCharacter? character;
    [JsonProperty("training")] public DBTraining? training;
    [JsonProperty("training_index")] public int training_index;
    [JsonProperty("step")] public int step;
}

/// <summary>The user's state in a mission.</summary>
public sealed class DBMissionStepData
{
    [JsonProperty("step")] public int step;
    [JsonProperty("initialized")] public bool initialized;
    /// <summary>
    /// Json.NET matches the key as it is spelled here; under a different spelling in the attribute
    /// the flag would stay false.
    /// </summary>
    [JsonProperty("step_avaiable")] public bool step_avaiable;
    [JsonProperty("mission_complete")] public bool mission_complete;
    [JsonProperty("reward_avaiable")] public bool reward_avaiable;
    /// <summary>
    /// A progress_step key is also read inside mission_progress; the two fields are filled
    /// separately and nothing here keeps them equal.
    /// </summary>
    [JsonProperty("progress_step")] public int progress_step;
    [JsonProperty("already_initialized")] public bool alreadyInitialized;
    [JsonProperty("mission_progress")] public DBMissionProgress missionProgress = new();
    /// <summary>Present while the step is not yet allowed.</summary>
    [JsonProperty("requirements")] public DBMissionStepRequirements? requirements;
}

/// <summary>
/// Lists character and level pairs; the list is empty, not null, when the object arrives without
/// it.
/// </summary>
public sealed class DBMissionStepRequirements
{
    [JsonProperty("character_level_requirements")] public List<CharacterLevelRequirements> characterLevelRequirements = new();

    public sealed class CharacterLevelRequirements
    {
        [JsonProperty("level")] public int level;
        [JsonProperty("character")] public DBCharacter? character;
    }
}

/// <summary>Progress per objective, matched to the objective by its id.</summary>
public sealed class DBMissionProgress
{
    [JsonProperty("progress")] public List<DBMissionProgressScore> progress = new();
    [JsonProperty("storages")] public List<DBMissionStorageProgress> storages = new();
    [JsonProperty("upgrades")] public List<DBmissionUpgradeProgress> upgrades = new();
    [JsonProperty("trainings")] public List<DBMissionTrainingProgress> trainings = new();
    [JsonProperty("progress_step")] public int progressStep;
    [JsonProperty("complete")] public bool complete;
}

/// <summary>
/// Repeats the target beside the score, so 3 of 10 can be shown without finding the objective. The
/// complete flag is read from the JSON, not worked out from the two numbers.
/// </summary>
public sealed class DBMissionProgressScore
{
    [JsonProperty("objective_id")] public int objectiveId;
    [JsonProperty("score")] public int score;
    [JsonProperty("target_score")] public int targetScore;
    [JsonProperty("complete")] public bool complete;
    [JsonProperty("step")] public int step;
}

/// <summary>
/// Reports a storage objective as done or not, with no partial count.
/// </summary>
public sealed class DBMissionStorageProgress
{
    [JsonProperty("objective_id")] public int objectiveId;
    [JsonProperty("origin")] public int origin;
    [JsonProperty("storage_id")] public int storageId;
    [JsonProperty("complete")] public bool complete;
    [JsonProperty("step")] public int step;
}

/// <summary>
/// Repeats the character and upgrade of its objective, so both can be read without a lookup, though
/// either may be null.
/// </summary>
public sealed class DBmissionUpgradeProgress
{
    [JsonProperty("objective_id")] public int objectiveId;
    [JsonProperty("character")] public DBCharacter? character;
    [JsonProperty("upgrade")] public DBUpgrade? upgrade;
    [JsonProperty("complete")] public bool complete;
    [JsonProperty("step")] public int step;
}

/// <summary>
/// Follows the layout of the upgrade progress, with a training in place of the upgrade.
/// </summary>
public sealed class DBMissionTrainingProgress
{
    [JsonProperty("objective_id")] public int objectiveId;
    [JsonProperty("character")] public DBCharacter? character;
    [JsonProperty("training")] public DBTraining? training;
    [JsonProperty("complete")] public bool complete;
    [JsonProperty("step")] public int step;
}

/// <summary>What completing a mission gives: eight lists, each empty when the reply leaves it out.</summary>
public sealed class DBMissionRewards
{
    /// <summary>
    /// Coins and characters share the generic DBReward, whose data record is nullable and must be
    /// checked before use.
    /// </summary>
    [JsonProperty("coins")] public List<DBReward<DBCoin>> coins = new();
    [JsonProperty("characters")] public List<DBReward<DBCharacter>> characters = new();
    [JsonProperty("experience")] public List<DBExperience> experience = new();
    [JsonProperty("transformations")] public List<DBRewardTransformation> transformations = new();
    [JsonProperty("requesting_character_outfit_items")] public List<DBRewardCharacterOutfitItem> requestingCharacterOutfitItems = new();
    /// <summary>
    /// Shares its entry type with the plain experience list, so only the list an entry sits in
    /// tells the two apart.
    /// </summary>
    [JsonProperty("battle_pass_experience")] public List<DBExperience> battlePassExperience = new();
    [JsonProperty("character_experience")] public List<DBCharacterExperienceReward> charactersExperience = new();
    [JsonProperty("character_skins")] public List<DBCharacterSkinReward> characterSkins = new();
}

/// <summary>
/// Unlike DBExperience, this names the character that the amount belongs to.
/// </summary>
public sealed class DBCharacterExperienceReward
{
    [JsonProperty("character")] public DBCharacter? character;
    [JsonProperty("amount")] public int amount;
}

/// <summary>
/// Carries its own small Skin type with display texts, because DBSkin holds an owned skin's id and
/// customization but no name.
/// </summary>
public sealed class DBCharacterSkinReward
{
    [JsonProperty("character")] public DBCharacter? character;
    [JsonProperty("skin")] public Skin? skin;

    public sealed class Skin
    {
        [JsonProperty("id")] public int id;
        [JsonProperty("name")] public string name = "";
        [JsonProperty("description")] public string description = "";
    }
}

/// <summary>
/// Needs both the transformation record and the index to say which step is granted; either nested
/// record may be null.
/// </summary>
public sealed class DBRewardTransformation
{
    [JsonProperty("transformation_index")] public int transformation_index;
    [JsonProperty("character")] public DBCharacter? character;
    [JsonProperty("character_transformation")] public DBTransformation? character_transformation;
}

/// <summary>
/// Its two names need different handling: only the item's goes through translation.
/// </summary>
public sealed class DBRewardCharacterOutfitItem
{
    [JsonProperty("item_id")] public int itemId;
    /// <summary>Shown as it comes.</summary>
    [JsonProperty("character_name_hash")] public string characterNameHash = "";
    /// <summary>A translation key.</summary>
    [JsonProperty("item_name_hash")] public string itemName = "";
}
