/*
 * Runs a player's chests from gain to loot, keeping their state in rows of the chests table.
 * AddChest creates a row, Start gives it a ready time, Boost brings that time closer, and Open
 * pays the loot and deletes the row. No state is stored as such: Progress works it out from
 * ready_at and the server's clock at each request. Slot limits count the rows, and daily limits go
 * through UserStore.Count with the current day.
 */
using System.Security.Cryptography;
using Kelvorn.Backend.Http;
using Kelvorn.Backend.Model;
using Kelvorn.Backend.Seed;
using Kelvorn.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Endpoints;

/// <summary>Chest slots with timers kept by the server: list, start, boost, open, buy and the ad chest.</summary>
public static class ChestEndpoints
{
    public const int AdChestsPerDay = 3;
    public const int AdChestId = 1;
    public const int AdBoostsPerDay = 5;
    /// <summary>
    /// 1800 seconds, in the same unit as ready_at and c.Now.
    /// </summary>
    public const long AdBoostSeconds = 30 * 60;

    public static void Map(ApiRouter r)
    {
        r.Get(BackendPaths.GetChests, List);
        r.Post(BackendPaths.InitializeChests, Start);
        r.Post(BackendPaths.OpenChests, c =>
        {
            var slot = Slot(c);
            // Open does not test readiness itself, so its callers must do so first.
            if (Progress(c, slot) != 3) throw ApiException.Validation("code", 2, "The chest is not ready.");
            return Open(c, slot);
        });
        r.Post(BackendPaths.BoostChest, Boost);
        r.Post(BackendPaths.PurchaseChest, Purchase);
        r.Post(BackendPaths.InsertChest, InsertAdChest);
        // Chests without prices are left out, matching Purchase, which refuses them.
        r.Get(BackendPaths.ShopChests, c => new JArray(c.Seed.Chests.Where(x => x.Prices.Count > 0)
            .Select(x => new JObject { ["id"] = x.Id, ["prices"] = UserStore.Prices(x.Prices) })));
    }

    /// <summary>
    /// One row of the chests table. Both times are null until the chest is started.
    /// </summary>
    private sealed record ChestSlot(string Code, int ChestId, long? StartedAt, long? ReadyAt);

    /// <summary>
    /// Ordered by created_seq, so chests are listed in the order they were gained.
    /// </summary>
    private static List<ChestSlot> Slots(ApiContext c)
        => c.Db.Query("SELECT code, chest_id, started_at, ready_at FROM chests WHERE user_id = $u ORDER BY created_seq",
            r => new ChestSlot(r.GetString(0), r.GetInt32(1), r.IsDBNull(2) ? null : r.GetInt64(2), r.IsDBNull(3) ? null : r.GetInt64(3)), ("$u", c.UserId));

    private static ChestSlot Slot(ApiContext c)
    {
        string code = c.Fields.Text("code", 64);
        // Searches only the caller's own chests, so another player's code is answered as unknown.
        return Slots(c).Find(s => s.Code == code) ?? throw ApiException.Validation("code", 1, "Unknown chest.");
    }

    /// <summary>1 waiting, 2 unlocking, 3 ready.</summary>
    private static int Progress(ApiContext c, ChestSlot s) => s.ReadyAt == null ? 1 : (c.Now < s.ReadyAt ? 2 : 3);

    private static JArray List(ApiContext c)
    {
        var list = new JArray();
        foreach (var s in Slots(c))
        {
            // A started chest shows the time remaining, never below 0; a waiting one shows its
            // full duration from the seed. With 130 seconds left, the reply has time_left 2 and
            // seconds 10.
            long left = s.ReadyAt is long ready ? Math.Max(0, ready - c.Now) : (c.Seed.GetChest(s.ChestId)?.Minutes ?? 0) * 60L;
            list.Add(new JObject
            {
                ["chest_id"] = s.ChestId,
                ["time_left"] = left / 60,
                ["seconds"] = left % 60,
                ["code"] = s.Code,
                ["progress"] = Progress(c, s),
            });
        }
        return list;
    }

    private static object Start(ApiContext c)
    {
        var slot = Slot(c);
        if (Progress(c, slot) != 1) throw ApiException.Validation("code", 3, "The chest is already started.");
        // One timer runs at a time. Chests that are ready but unopened have progress 3 and do not
        // block a new start.
        if (Slots(c).Any(s => Progress(c, s) == 2)) throw ApiException.Validation("code", 4, "Another chest is unlocking.");
        var chest = c.Seed.GetChest(slot.ChestId)!;
        // The ready time is fixed here and stored, so later reads need only compare it with the
        // clock.
        c.Db.Exec("UPDATE chests SET started_at = $t, ready_at = $r WHERE code = $c AND user_id = $u",
            ("$t", c.Now), ("$r", c.Now + chest.Minutes * 60L), ("$c", slot.Code), ("$u", c.UserId));
        return List(c);
    }

    /// <summary>
    /// The reward of a watched advertisement: an unlocking chest loses <see cref="AdBoostSeconds"/> of its time,
    /// and one with no more than that left opens at once. A ready chest opens without using a boost.
    /// Codes: 1 unknown chest, 3 not started, 5 no boosts left today.
    /// </summary>
    private static object Boost(ApiContext c)
    {
        var slot = Slot(c);
        int progress = Progress(c, slot);
        if (progress == 3) return Open(c, slot, boost: true);
        if (progress == 1) throw ApiException.Validation("code", 3, "Start the chest first.");
        // The client says it showed an advertisement; nothing here can check that, so the day's boosts are few.
        if (!UserStore.Count(c, "chest_boost", c.Day, AdBoostsPerDay)) throw ApiException.Validation("code", 5, "No more boosts today.");
        long left = slot.ReadyAt!.Value - c.Now;
        // With 2700 seconds left, a boost leaves 900 and the chest keeps unlocking; with 1800 or
        // fewer it opens now.
        if (left <= AdBoostSeconds) return Open(c, slot, boost: true);
        c.Db.Exec("UPDATE chests SET ready_at = ready_at - $b WHERE code = $c AND user_id = $u",
            ("$b", AdBoostSeconds), ("$c", slot.Code), ("$u", c.UserId));
        return new JObject { ["type"] = "boost", ["chests"] = List(c) };
    }

    private static JObject Open(ApiContext c, ChestSlot slot, bool boost = false)
    {
        var chest = c.Seed.GetChest(slot.ChestId)!;
        var lootPets = new JArray();
        var pets = new List<int>();
        // Pets are tried in order and the first hit ends the loop, so a chest gives one pet at
        // most. With chances 0.2 and 0.5, the second is tried only when the first misses, which
        // makes it 0.4 overall.
        foreach (var p in chest.Pets)
        {
            if (c.State.NextDouble() < p.Chance) { pets.Add(p.PetId); break; }
        }
        // Checked before coins or cards are added and before the row is deleted, so a refusal here
        // keeps the chest and pays nothing.
        if (pets.Count > 0 && PetNpcEndpoints.PetCount(c) + pets.Count > BackendLimits.PetLimit)
            throw ApiException.Validation("pet", 1, "The pet limit is reached.");
        var lootCoins = new JArray();
        foreach (var coin in chest.Coins)
        {
            // Each coin entry is rolled on its own, so a chest may pay several currencies or none.
            if (c.State.NextDouble() >= coin.Chance) continue;
            int amount = c.State.Next(coin.Min, coin.Max);
            UserStore.AddCoins(c, coin.Id, amount);
            lootCoins.Add(new JObject { ["coin_id"] = coin.Id, ["amount"] = amount, ["property"] = new JObject { ["id"] = coin.Id, ["name"] = c.Seed.Currencies.Find(x => x.Id == coin.Id)?.Name ?? "" } });
        }
        var lootCards = new JArray();
        foreach (var card in chest.Cards)
        {
            if (c.State.NextDouble() >= card.Chance) continue;
            int amount = c.State.Next(card.Min, card.Max);
            UserStore.AddCards(c, card.Id, amount);
            lootCards.Add(new JObject { ["card_id"] = card.Id, ["amount"] = amount });
        }
        foreach (var petId in pets)
        {
            int classification = c.State.Next(1, 4);
            PetNpcEndpoints.AddPet(c, petId, classification);
            lootPets.Add(new JObject { ["pet_id"] = petId, ["pet_classification"] = classification });
        }
        // Removing the row frees the slot and makes the code unknown to later requests, so the
        // chest cannot be opened again.
        c.Db.Exec("DELETE FROM chests WHERE code = $c AND user_id = $u", ("$c", slot.Code), ("$u", c.UserId));
        var reply = new JObject
        {
            ["chest_id"] = slot.ChestId,
            ["loot_cards"] = lootCards,
            ["loot_coins"] = lootCoins,
            ["loot_pets"] = lootPets,
            ["inventory_cards"] = UserStore.Cards(c),
            ["inventory_coins"] = UserStore.Coins(c),
        };
        // Lets the client tell the two outcomes of a boost apart: "loot" when the chest opened,
        // "boost" when only time was taken off.
        if (boost) reply["type"] = "loot";
        return reply;
    }

    public static void AddChest(ApiContext c, int chestId)
    {
        // Twelve random bytes become 24 lowercase hex characters, the exact text that Slot
        // compares.
        string code = Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();
        // MAX is null when the player has no chests, which gives 1. With rows 2 and 5 left, the
        // next is 6, so a new chest sorts last.
        long seq = (c.Db.Scalar<long?>("SELECT MAX(created_seq) FROM chests WHERE user_id = $u", ("$u", c.UserId)) ?? 0) + 1;
        c.Db.Exec("INSERT INTO chests (user_id, code, chest_id, created_seq) VALUES ($u, $c, $i, $s)", ("$u", c.UserId), ("$c", code), ("$i", chestId), ("$s", seq));
    }

    public static int SlotCount(ApiContext c) => c.Db.Scalar<int>("SELECT COUNT(*) FROM chests WHERE user_id = $u", ("$u", c.UserId));

    /// <summary>Codes: 1 unknown chest, 2 not on sale, 3 not enough coins, 4 every slot taken.</summary>
    private static object Purchase(ApiContext c)
    {
        int chestId = c.Fields.Int("chest_id");
        int coinId = c.Fields.Int("coin_id");
        var chest = c.Seed.GetChest(chestId) ?? throw ApiException.Validation("chest_id", 1, "Unknown chest.");
        var price = chest.Prices.Find(p => p.CoinId == coinId) ?? throw ApiException.Validation("chest_id", 2, "Not on sale for this currency.");
        // Refused before the coins are taken, so full slots cost nothing.
        if (SlotCount(c) >= BackendLimits.ChestSlots) throw ApiException.Validation("chest_id", 4, "Every chest slot is taken.");
        // The balance test and the deduction are one statement, so the amount cannot drop below
        // zero. No row changes when the coins are too few or the player has no row for that
        // currency.
        if (c.Db.Exec("UPDATE coins SET amount = amount - $a WHERE user_id = $u AND coin_id = $c AND amount >= $a", ("$a", price.Price), ("$u", c.UserId), ("$c", coinId)) == 0)
            throw ApiException.Validation("coin_id", 3, "Not enough coins.");
        AddChest(c, chestId);
        return new JObject { ["inventory_coins"] = UserStore.Coins(c) };
    }

    private static object InsertAdChest(ApiContext c)
    {
        // Slots are checked before the daily count, so a player with full slots does not lose one
        // of the day's chests.
        if (SlotCount(c) >= BackendLimits.ChestSlots) throw ApiException.Validation("chest_id", 4, "Every chest slot is taken.");
        if (!UserStore.Count(c, "ad_chest", c.Day, AdChestsPerDay)) throw ApiException.Validation("chest_id", 5, "No more chests today.");
        AddChest(c, AdChestId);
        return List(c);
    }
}
