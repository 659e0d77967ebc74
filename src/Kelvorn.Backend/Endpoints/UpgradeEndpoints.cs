/*
 * Sells attribute upgrades and pays for finished trainings. A purchase moves a character's upgrade
 * one step on, at the price and levels the seed sets for that step. A training takes two calls:
 * trainingStart notes the time in the claims table, and training checks its key and the time
 * passed against that row, deletes it and grants the reward. Both calls work out level and target
 * from the stored training index through TrainingCheck, so a completion's key must fit the level
 * stored when it arrives.
 */
using System.Globalization;
using Kelvorn.Backend.Http;
using Kelvorn.Backend.Model;
using Kelvorn.Backend.Seed;
using Kelvorn.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Endpoints;

/// <summary>Attribute upgrades and the reward of a finished training.</summary>
public static class UpgradeEndpoints
{
    public static void Map(ApiRouter r)
    {
        r.Get("upgrade/getUpgracePrice", GetUpgradePrice);
        r.Post("upgrade/purchaseUpgrade", PurchaseUpgrade);
        r.Post("upgrade/trainingStart", TrainingStart);
        r.Post("upgrade/training", Training);
    }

    /// <summary>
    /// Filled from the seed's JSON by Offer. Prices holds the rows of all steps together, so
    /// callers filter by UpgradeIndex before they pick a coin.
    /// </summary>
    private sealed class UpgradeOffer
    {
        public int Id { get; set; }
        public int MaxUpgrades { get; set; }
        public List<UpgradePrice> Prices { get; set; } = new();
    }

    private sealed class UpgradePrice
    {
        public int CoinId { get; set; }
        /// <summary>
        /// The step this price leads to, counted from 1: a character without the upgrade buys index
        /// 1.
        /// </summary>
        public int UpgradeIndex { get; set; }
        public int RequiredCharacterLevel { get; set; }
        public int RequiredAccountLevel { get; set; }
        public int Price { get; set; }
    }

    /// <summary>
    /// A seed entry without an id compares as null and is passed over; when no entry matches, the
    /// null runs through to the refusal.
    /// </summary>
    private static UpgradeOffer Offer(ApiContext c, int upgradeId)
        => c.Seed.Upgrades.Find(u => (int?)u["id"] == upgradeId)?.ToObject<UpgradeOffer>(Json.Serializer)
           ?? throw ApiException.Validation("upgrade_id", UserStore.CodeNotAvailable, "Unknown upgrade.");

    private static object GetUpgradePrice(ApiContext c)
    {
        var character = UserStore.RequireCharacter(c, c.Fields.Int("character_id"));
        var offer = Offer(c, c.Fields.Int("upgrade_id"));
        // An upgrade never bought counts as index 0. At the last step this goes one past
        // max_upgrades without a refusal: with 5 of 5 bought, upgrade_index is 6.
        int next = (character.UpgradeInventories.Find(u => u.UpgradeId == offer.Id)?.UpgradeIndex ?? 0) + 1;
        return new JObject
        {
            ["upgrade_id"] = offer.Id,
            ["upgrade_index"] = next,
            ["max_upgrades"] = offer.MaxUpgrades,
            ["prices"] = Json.From(offer.Prices.Where(p => p.UpgradeIndex == next).ToList()),
        };
    }

    // The upgrade purchase's own codes, the ones the upgrade windows tell the player about.
    private const int UpgradeCharacterNotOwned = 1, UpgradeNotForSaleInCurrency = 2, UpgradeNotEnough = 3;

    private static object PurchaseUpgrade(ApiContext c)
    {
        // Uses Character instead of RequireCharacter so that the refusal carries this purchase's
        // own code.
        var character = UserStore.Character(c, c.Fields.Int("character_id"))
                        ?? throw ApiException.Validation("character_id", UpgradeCharacterNotOwned, "Character not owned.");
        var offer = Offer(c, c.Fields.Int("upgrade_id"));
        int coinId = c.Fields.Int("coin_id");
        var entry = character.UpgradeInventories.Find(u => u.UpgradeId == offer.Id);
        int next = (entry?.UpgradeIndex ?? 0) + 1;
        if (next > offer.MaxUpgrades) throw ApiException.Validation("upgrade_id", UserStore.CodeNotAvailable, "Already at the last upgrade.");
        var steps = offer.Prices.Where(p => p.UpgradeIndex == next).ToList();
        var price = steps.Find(p => p.CoinId == coinId) ?? throw ApiException.Validation("coin_id", UpgradeNotForSaleInCurrency, "Not sold for this currency.");
        // The required levels sit on the price row, so they can differ between coins for the same
        // step. Both the character's and the account's level must be reached.
        if (character.Statistics.Level < price.RequiredCharacterLevel || UserStore.Statistics(c).Level < price.RequiredAccountLevel)
            throw ApiException.Validation("upgrade_id", UserStore.CodeLevelTooLow, "Level too low.");
        // Only a refusal whose first error is CodeNotEnough is given the upgrade window's code;
        // the filter lets any other exception pass on unchanged.
        try { UserStore.Spend(c, coinId, price.Price); }
        catch (ApiException e) when (e.Errors.Count > 0 && e.Errors[0].Code == UserStore.CodeNotEnough)
        {
            throw ApiException.Validation("coin_id", UpgradeNotEnough, "Not enough coins.");
        }
        // The entry found is the object inside the character's own list, so raising it in place is
        // enough for SaveCharacter to store it.
        if (entry == null) character.UpgradeInventories.Add(new CharacterRecord.UpgradeInventory { UpgradeId = offer.Id, UpgradeIndex = next });
        else entry.UpgradeIndex = next;
        UserStore.SaveCharacter(c, character);
        return new JObject { ["character"] = Json.From(character), ["coins"] = UserStore.Coins(c) };
    }

    // The training's own codes: a bad key, the day's trainings used up, the last level reached, no start or too quick.
    private const int TrainingBadKey = 1, TrainingDailyLimit = 2, TrainingLastLevel = 3, TrainingNotPlayed = 4;

    /// <summary>
    /// One start per character and attribute: character 7 training Energy uses "train:7:3", so
    /// trainings of different attributes can be open side by side.
    /// </summary>
    private static string StartKey(int characterId, int attribute) => $"train:{characterId}:{attribute}";

    private static int TrainingAttribute(int attribute) => attribute is TrainingCheck.Power or TrainingCheck.Energy
        ? attribute
        : throw ApiException.Validation("key", TrainingBadKey, "There is no training of this attribute.");

    /// <summary>The level and target of the stored record; refused past the last level.</summary>
    private static (CharacterRecord.TrainingInventory? entry, int level, int target) TrainingLevel(CharacterRecord character, int attribute)
    {
        var entry = character.TrainingInventories.Find(t => t.TrainingId == attribute);
        // Without an entry the index is 0, giving level 1 and target 10 + 1 * (2 + 0) = 12. At
        // level 12 the division first adds one: 10 + 12 * (2 + 1) = 46.
        int level = TrainingCheck.Level(entry?.TrainingIndex ?? 0);
        if (level > BackendLimits.TrainingLevelCap) throw ApiException.Validation("key", TrainingLastLevel, "Training is at its last level.");
        return (entry, level, TrainingCheck.Target(level));
    }

    /// <summary>A training opened: its start is noted (a new start replaces an older one), and its level and target told.</summary>
    private static object TrainingStart(ApiContext c)
    {
        var character = UserStore.RequireCharacter(c, c.Fields.Int("character_id"));
        int attribute = TrainingAttribute(c.Fields.Int("attribute"));
        var (_, level, target) = TrainingLevel(character, attribute);
        // Replacing the row restarts the clock, so opening the same training again before
        // finishing it loses the time already played.
        c.Db.Exec("INSERT OR REPLACE INTO claims (user_id, key, at) VALUES ($u, $k, $t)", ("$u", c.UserId), ("$k", StartKey(character.CharacterId, attribute)), ("$t", c.Now));
        return new JObject { ["level"] = level, ["target"] = target };
    }

    /// <summary>
    /// Key "{attribute}_{check}": a training started here and played long enough for its target. The target is
    /// the stored level's, never the client's: it becomes experience, with a fixed coin reward, and the level
    /// goes up by one. Each start pays once, and only so many trainings a day.
    /// </summary>
    private static object Training(ApiContext c)
    {
        var character = UserStore.RequireCharacter(c, c.Fields.Int("character_id"));
        string key = c.Fields.Text("key", 32);
        var parts = key.Split('_');
        // NumberStyles.None takes bare digits only, so "1_-5", "1_ 5" and "1_" are refused, as is
        // a key with a second underscore.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int attribute)
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long check))
            throw ApiException.Validation("key", TrainingBadKey, "The training key is not valid.");
        // Called only for its refusal; the returned attribute is the one already held.
        TrainingAttribute(attribute);
        var (entry, _, target) = TrainingLevel(character, attribute);
        // For Power at target 12 the number is (7919 + 1256748 + 4099) % 1000003 = 268763, so the
        // key is "1_268763". Once the level rises, the target becomes 14 and that key no longer
        // fits.
        if (check != TrainingCheck.Number(attribute, target)) throw ApiException.Validation("key", TrainingBadKey, "The training key is not valid.");
        SeedData.TrainingRules rules = c.Seed.Training;
        string startKey = StartKey(character.CharacterId, attribute);
        var started = c.Db.Query("SELECT at FROM claims WHERE user_id = $u AND key = $k", r => r.GetInt64(0), ("$u", c.UserId), ("$k", startKey));
        // The time needed is rounded up to whole seconds: at 0.55 seconds a point, a target of 12
        // takes 6.6 and so needs 7.
        if (started.Count == 0 || c.Now - started[0] < (long)Math.Ceiling(target * rules.MinSecondsPerPoint))
            throw ApiException.Validation("key", TrainingNotPlayed, "The training was not played.");
        // Comes after all other checks, so a bad key or a completion that is too quick never
        // reaches the day's count. The counter's name holds no character or attribute, so they all
        // draw on one limit.
        if (!UserStore.Count(c, "training", c.Day, rules.DailyLimit)) throw ApiException.Validation("key", TrainingDailyLimit, "No more trainings today.");
        // With the start gone, another completion is refused as not played until trainingStart is
        // called again.
        c.Db.Exec("DELETE FROM claims WHERE user_id = $u AND key = $k", ("$u", c.UserId), ("$k", startKey));
        if (entry == null) character.TrainingInventories.Add(new CharacterRecord.TrainingInventory { TrainingId = attribute, TrainingIndex = 1 });
        else entry.TrainingIndex++;
        // Saved before Grant, which gets only the character's id and not this object. Saving
        // afterwards could put this older copy over what Grant stores.
        UserStore.SaveCharacter(c, character);
        UserStore.AddCoins(c, rules.RewardCoinId, rules.RewardCoinAmount);
        UserStore.Grant(c, new SeedData.Reward { Experience = target }, character.CharacterId);
        // The character is read again instead of taken from the local copy, so that the reply
        // shows the record as it stands after Grant.
        return new JObject
        {
            ["user_character"] = Json.From(UserStore.RequireCharacter(c, character.CharacterId)),
            ["coins"] = UserStore.Coins(c),
            ["user_statistics"] = Json.From(UserStore.Statistics(c)),
        };
    }
}
