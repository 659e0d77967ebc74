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
        r.Post("upgrade/training", Training);
    }

    private sealed class UpgradeOffer
    {
        public int Id { get; set; }
        public int MaxUpgrades { get; set; }
        public List<UpgradePrice> Prices { get; set; } = new();
    }

    private sealed class UpgradePrice
    {
        public int CoinId { get; set; }
        public int UpgradeIndex { get; set; }
        public int RequiredCharacterLevel { get; set; }
        public int RequiredAccountLevel { get; set; }
        public int Price { get; set; }
    }

    private static UpgradeOffer Offer(ApiContext c, int upgradeId)
        => c.Seed.Upgrades.Find(u => (int?)u["id"] == upgradeId)?.ToObject<UpgradeOffer>(Json.Serializer)
           ?? throw ApiException.Validation("upgrade_id", UserStore.CodeNotAvailable, "Unknown upgrade.");

    private static object GetUpgradePrice(ApiContext c)
    {
        var character = UserStore.RequireCharacter(c, c.Fields.Int("character_id"));
        var offer = Offer(c, c.Fields.Int("upgrade_id"));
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
        var character = UserStore.Character(c, c.Fields.Int("character_id"))
                        ?? throw ApiException.Validation("character_id", UpgradeCharacterNotOwned, "Character not owned.");
        var offer = Offer(c, c.Fields.Int("upgrade_id"));
        int coinId = c.Fields.Int("coin_id");
        var entry = character.UpgradeInventories.Find(u => u.UpgradeId == offer.Id);
        int next = (entry?.UpgradeIndex ?? 0) + 1;
        if (next > offer.MaxUpgrades) throw ApiException.Validation("upgrade_id", UserStore.CodeNotAvailable, "Already at the last upgrade.");
        var steps = offer.Prices.Where(p => p.UpgradeIndex == next).ToList();
        var price = steps.Find(p => p.CoinId == coinId) ?? throw ApiException.Validation("coin_id", UpgradeNotForSaleInCurrency, "Not sold for this currency.");
        if (character.Statistics.Level < price.RequiredCharacterLevel || UserStore.Statistics(c).Level < price.RequiredAccountLevel)
            throw ApiException.Validation("upgrade_id", UserStore.CodeLevelTooLow, "Level too low.");
        try { UserStore.Spend(c, coinId, price.Price); }
        catch (ApiException e) when (e.Errors.Count > 0 && e.Errors[0].Code == UserStore.CodeNotEnough)
        {
            throw ApiException.Validation("coin_id", UpgradeNotEnough, "Not enough coins.");
        }
        if (entry == null) character.UpgradeInventories.Add(new CharacterRecord.UpgradeInventory { UpgradeId = offer.Id, UpgradeIndex = next });
        else entry.UpgradeIndex = next;
        UserStore.SaveCharacter(c, character);
        return new JObject { ["character"] = Json.From(character), ["coins"] = UserStore.Coins(c) };
    }

    /// <summary>Key "{attribute}_{target}": the target reached becomes experience (capped), plus a fixed coin reward.</summary>
    private static object Training(ApiContext c)
    {
        var character = UserStore.RequireCharacter(c, c.Fields.Int("character_id"));
        string key = c.Fields.Text("key", 32);
        var parts = key.Split('_');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int attribute)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int target)
            || attribute is < 1 or > 11 || target < 0)
            throw ApiException.Validation("key", 1, "The training key is not valid.");
        SeedData.TrainingRules rules = c.Seed.Training;
        target = Math.Min(target, rules.MaxTarget);
        var entry = character.TrainingInventories.Find(t => t.TrainingId == attribute);
        if ((entry?.TrainingIndex ?? 0) >= BackendLimits.TrainingLevelCap) throw ApiException.Validation("key", 3, "Training is at its last level.");
        if (!UserStore.Count(c, "training", c.Day, rules.DailyLimit)) throw ApiException.Validation("key", 2, "No more trainings today.");
        if (entry == null) character.TrainingInventories.Add(new CharacterRecord.TrainingInventory { TrainingId = attribute, TrainingIndex = 1 });
        else entry.TrainingIndex++;
        UserStore.SaveCharacter(c, character);
        UserStore.AddCoins(c, rules.RewardCoinId, rules.RewardCoinAmount);
        UserStore.Grant(c, new SeedData.Reward { Experience = target }, character.CharacterId);
        return new JObject
        {
            ["user_character"] = Json.From(UserStore.RequireCharacter(c, character.CharacterId)),
            ["coins"] = UserStore.Coins(c),
            ["user_statistics"] = Json.From(UserStore.Statistics(c)),
        };
    }
}
