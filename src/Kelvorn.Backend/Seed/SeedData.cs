using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Seed;

/// <summary>What the server sells and grants: prices, rewards, drop chances and limits, read from the seed file.</summary>
public sealed class SeedData
{
    public int Version { get; set; }
    public List<CoinAmount> StartingCoins { get; set; } = new();
    public List<int> StartingCharacters { get; set; } = new();
    public List<Currency> Currencies { get; set; } = new();
    public List<JObject> News { get; set; } = new();
    public List<CoinAmount> Advertising { get; set; } = new();
    public BattlePassOffer? BattlePass { get; set; }
    public List<CharacterOffer> Characters { get; set; } = new();
    public List<JObject> Techniques { get; set; } = new();
    public List<JObject> Upgrades { get; set; } = new();
    public List<ItemPrice> Items { get; set; } = new();
    public List<JObject> OutfitItems { get; set; } = new();
    public List<Chest> Chests { get; set; } = new();
    public List<int> PetShopChests { get; set; } = new();
    public List<Pet> Pets { get; set; } = new();
    public List<Npc> Npcs { get; set; } = new();
    public Dictionary<string, int> StorageKeys { get; set; } = new();

    /// <summary>The stages of each storage key that the world gives (a merchant sells the others).</summary>
    public Dictionary<string, List<int>> StorageFreeStages { get; set; } = new();
    public List<Mission> Missions { get; set; } = new();

    /// <summary>What each kind of hunt drop gives its catcher, by loot id.</summary>
    public List<LootReward> Loot { get; set; } = new();
    public Reward HoursReward { get; set; } = new();
    public List<Gacha> Gachas { get; set; } = new();
    public List<LuckyWheel> LuckyWheels { get; set; } = new();
    public List<RedeemCode> RedeemCodes { get; set; } = new();
    public TrainingRules Training { get; set; } = new();
    public JoKenPoRules JoKenPo { get; set; } = new();
    public List<Season> Seasons { get; set; } = new()
    {
        new Season { Name = "christmas", FromMonth = 12, FromDay = 1, ToMonth = 1, ToDay = 6 },
        new Season { Name = "halloween", FromMonth = 10, FromDay = 15, ToMonth = 11, ToDay = 2 },
    };
    public List<CoinAmount> DailyGift { get; set; } = new();

    /// <summary>The privileges an account may hold, with the tag shown beside its holder's name.</summary>
    public List<Privilege> Privileges { get; set; } = new();

    public sealed class Privilege
    {
        public int Id { get; set; }
        public string Name { get; set; } = "";
        /// <summary>Higher ranks first: an account's first privilege is the one its tag shows.</summary>
        public int Priority { get; set; }
        public string Tag { get; set; } = "";
        public string Color { get; set; } = "";
    }

    public sealed class CoinAmount { public int CoinId { get; set; } public int Amount { get; set; } }
    public sealed class Currency { public int Id { get; set; } public string Name { get; set; } = ""; }
    public sealed class CoinPrice { public int CoinId { get; set; } public int Price { get; set; } }
    public sealed class CardPrice { public int CardId { get; set; } public int Price { get; set; } }
    public sealed class ItemPrice { public int ItemId { get; set; } public int CoinId { get; set; } public int Price { get; set; } }

    public sealed class CharacterOffer
    {
        public int Id { get; set; }
        public string Name { get; set; } = "";
        public int MinLevel { get; set; }
        public List<CoinPrice> Prices { get; set; } = new();
        public CardPrice? CardPrice { get; set; }
        public int DefaultSkin { get; set; } = 1;
        public int BaseTransformation { get; set; } = 1;
        public List<int> DefaultTechniques { get; set; } = new();
        public List<TechniqueOffer> Techniques { get; set; } = new();
        public List<TransformationOffer> Transformations { get; set; } = new();
        public List<SkinOffer> Skins { get; set; } = new();
        /// <summary>Outfit pieces the character wears from the start, bought or not: every owner of the character has them.</summary>
        public List<int> BaseOutfitItems { get; set; } = new();

        /// <summary>The lowest step of a line: where a new character starts (lines count from 0 or 1).</summary>
        public int FirstStep(int transformationId)
        {
            var line = Transformations.Find(t => t.TransformationId == transformationId);
            return line == null || line.Properties.Count == 0 ? 0 : line.Properties.Min(p => p.TransformationIndex);
        }

        /// <summary>The step just below <paramref name="index"/> in its line, or null for the line's first step.</summary>
        public int? PreviousStep(int transformationId, int index)
        {
            var line = Transformations.Find(t => t.TransformationId == transformationId);
            int? previous = null;
            foreach (var p in line?.Properties ?? new())
                if (p.TransformationIndex < index && (previous == null || p.TransformationIndex > previous)) previous = p.TransformationIndex;
            return previous;
        }
    }

    public sealed class TechniqueOffer { public int TechniqueId { get; set; } public List<CoinPrice> Prices { get; set; } = new(); }

    public sealed class TransformationOffer
    {
        public int CharacterId { get; set; }
        public int TransformationId { get; set; }
        public List<TransformationStep> Properties { get; set; } = new();
    }

    public sealed class TransformationStep
    {
        public int TransformationIndex { get; set; }
        /// <summary>The character level the step asks for.</summary>
        public int RequiredLevel { get; set; }
        public List<CoinPrice> Prices { get; set; } = new();
        public CardPrice? CardPrice { get; set; }
    }

    public sealed class SkinOffer
    {
        public int SkinId { get; set; }
        /// <summary>The character level the skin asks for.</summary>
        public int RequiredLevel { get; set; }
        public List<CoinPrice> Prices { get; set; } = new();
        public CardPrice? CardPrice { get; set; }
        /// <summary>The outfit pieces the skin's editor offers (outfit item ids).</summary>
        public List<int> OptionalItems { get; set; } = new();
    }

    public sealed class BattlePassOffer
    {
        public int Id { get; set; }
        public string Name { get; set; } = "";
        public int Steps { get; set; }
        public int ExperiencePerStep { get; set; } = 100;
        public long EndsAtUnix { get; set; }
        public List<License> Licenses { get; set; } = new();
        public List<BattlePassReward> Rewards { get; set; } = new();
    }

    public sealed class License { public int LicenseId { get; set; } public List<CoinPrice> Prices { get; set; } = new(); }

    public sealed class BattlePassReward { public int License { get; set; } public int Step { get; set; } public Reward Settings { get; set; } = new(); }

    public sealed class Reward
    {
        public List<CoinAmount> Coins { get; set; } = new();
        public List<int> Characters { get; set; } = new();
        public int Experience { get; set; }
    }

    public sealed class Chest
    {
        public int Id { get; set; }
        public string Name { get; set; } = "";
        public string Description { get; set; } = "";
        public int Minutes { get; set; }
        public List<CoinPrice> Prices { get; set; } = new();
        /// <summary>Diamonds per started ten minutes left, to finish the timer at once.</summary>
        public CoinPrice BoostPrice { get; set; } = new();
        public List<LootRange> Coins { get; set; } = new();
        public List<LootRange> Cards { get; set; } = new();
        public List<PetDrop> Pets { get; set; } = new();
    }

    public sealed class LootRange { public int Id { get; set; } public int Min { get; set; } public int Max { get; set; } public double Chance { get; set; } = 1; }
    public sealed class PetDrop { public int PetId { get; set; } public double Chance { get; set; } }

    public sealed class Pet
    {
        public int Id { get; set; }
        public string Name { get; set; } = "";
        public string Description { get; set; } = "";
        public int PetRarityId { get; set; }
        public List<JObject> Attributes { get; set; } = new();
    }

    public sealed class Npc { public int Id { get; set; } public string Name { get; set; } = ""; public List<NpcStorage> ShopStorages { get; set; } = new(); }

    public sealed class NpcStorage { public int StoragesId { get; set; } public int StoragesStage { get; set; } public List<CoinPrice> Prices { get; set; } = new(); }

    public sealed class Mission
    {
        public int Id { get; set; }
        /// <summary>"account", "character" or "daily".</summary>
        public string Kind { get; set; } = "account";
        public string NameHash { get; set; } = "";
        public string DescriptionHash { get; set; } = "";
        public int MissionsType { get; set; } = 1;
        public string IconHash { get; set; } = "";
        public int RequiredLevel { get; set; }
        public int Steps { get; set; } = 1;
        public int Goal { get; set; } = 1;
        public Reward Rewards { get; set; } = new();
        public int BattlePassExperience { get; set; }

        /// <summary>What the game servers count for it; none for a mission handed in where it is given.</summary>
        public MissionObjective? Objective { get; set; }

        /// <summary>True when its goal is a count only the game servers keep.</summary>
        public bool Counted => Objective is { Kind.Length: > 0 } o && o.Kind != MissionObjective.StorageKind;

        /// <summary>
        /// For a mission an NPC talks the player through: the "progress_step" shown at each step once its objective
        /// is met (the step's own number before). Such a mission is handed in at the NPC, so the menus' "met" flag
        /// stays off and the NPC reads the step instead; the hand-in is checked all the same.
        /// </summary>
        public List<int> MetProgressSteps { get; set; } = new();

        /// <summary>A character storage granted at the last step's hand-in (the chain's "respected" marks).</summary>
        public StorageGrant? GrantsStorage { get; set; }
    }

    public sealed class StorageGrant
    {
        public int StoragesId { get; set; }
        public int Stage { get; set; } = 1;
    }

    /// <summary>
    /// What a mission counts: "ko" (opponents defeated), "mob_kill" (hunt mobs defeated), "drop" (hunt drops
    /// caught), "win" (matches won) or "match" (arena matches played to their end, as the game server's match
    /// report tells the backend); Target narrows it to one mob kind or loot id (0 counts every one).
    /// "storage" is met once the character holds storage Target at Stage or beyond: the stages a merchant sells
    /// are only had by paying for them, so the backend's own rows say whether the errand was run.
    /// </summary>
    public sealed class MissionObjective
    {
        public const string StorageKind = "storage";

        public string Kind { get; set; } = "";
        public int Target { get; set; }
        public int Stage { get; set; }
    }

    public sealed class LootReward
    {
        public int Id { get; set; }
        public List<CoinAmount> Coins { get; set; } = new();
    }

    public sealed class Gacha { public int Id { get; set; } public CoinPrice Price { get; set; } = new(); public List<GachaPrize> Prizes { get; set; } = new(); }

    public sealed class GachaPrize { public double Weight { get; set; } public Reward Reward { get; set; } = new(); }

    public sealed class LuckyWheel { public int Id { get; set; } public string Name { get; set; } = ""; public List<WheelReward> Rewards { get; set; } = new(); }

    public sealed class WheelReward
    {
        public int Index { get; set; }
        public string IconHash { get; set; } = "";
        public double Probability { get; set; }
        public string Name { get; set; } = "";
        public int Amount { get; set; }
        /// <summary>2 coins (CoinId), 1 a character (CharacterId).</summary>
        public int RewardType { get; set; }
        public int CoinId { get; set; }
        public int CharacterId { get; set; }
    }

    public sealed class RedeemCode { public string Code { get; set; } = ""; public Reward Reward { get; set; } = new(); public long ExpiresAtUnix { get; set; } }

    /// <summary>A seasonal event's days of the year, its first and last included.</summary>
    public sealed class Season
    {
        public string Name { get; set; } = "";
        public int FromMonth { get; set; }
        public int FromDay { get; set; }
        public int ToMonth { get; set; }
        public int ToDay { get; set; }
    }

    /// <summary>The hand game's prizes and how many wins a day are paid.</summary>
    public sealed class JoKenPoRules
    {
        public int DailyPaidWins { get; set; } = 5;
        public List<JoKenPoPrize> Rewards { get; set; } = new()
        {
            new JoKenPoPrize { Probability = 3, CoinId = 1, MinAmount = 50, MaxAmount = 100 },
            new JoKenPoPrize { Probability = 1, CoinId = 2, MinAmount = 1, MaxAmount = 3 },
        };
    }

    public sealed class JoKenPoPrize
    {
        public int Probability { get; set; }
        public int CoinId { get; set; }
        public int MinAmount { get; set; }
        public int MaxAmount { get; set; }
    }

    public sealed class TrainingRules
    {
        public int RewardCoinId { get; set; } = 2;
        public int RewardCoinAmount { get; set; } = 5;
        public int DailyLimit { get; set; } = 20;
        /// <summary>The least time a point of the target takes to score: a completion sooner than that was not played.</summary>
        public double MinSecondsPerPoint { get; set; } = 0.25;
    }

    public CharacterOffer? Character(int id) => Characters.Find(c => c.Id == id);
    public Chest? GetChest(int id) => Chests.Find(c => c.Id == id);
    public Pet? GetPet(int id) => Pets.Find(p => p.Id == id);
    public Mission? GetMission(int id) => Missions.Find(m => m.Id == id);
    public LootReward? GetLoot(int id) => Loot.Find(l => l.Id == id);
    public JObject? Technique(int id) => Techniques.Find(t => (int?)t["id"] == id);
}
