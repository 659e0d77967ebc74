/*
 * Pays out the event rewards of an account: the hourly reward, gacha prizes, wheel spins, redeem
 * codes and advertising coins. Map ties each route to a handler, which looks the offer up in
 * c.Seed, applies its price or limit, pays through UserStore and answers with balances read
 * afterwards. Cooldowns live in two columns of the users row, while daily caps are counted per
 * c.Day under a text key. Keep the limit ahead of the payment when changing a handler, since
 * nothing after the payment checks it again.
 */
using Kelvorn.Backend.Http;
using Kelvorn.Backend.Model;
using Kelvorn.Backend.Seed;
using Kelvorn.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Endpoints;

/// <summary>Hourly reward, gacha, lucky wheels, redeem codes and advertising rewards, each limited by the server's clock.</summary>
public static class EventEndpoints
{
    /// <summary>
    /// Counts only spins sent as "ads"; the free spin has its own timer and does not use up this
    /// number.
    /// </summary>
    public const int WheelAdSpinsPerDay = 5;
    /// <summary>
    /// A second cap beside the claim tied to each collected reward: an ad request has to pass both
    /// before it is paid.
    /// </summary>
    public const int HoursRewardAdClaimsPerDay = 5;

    public static void Map(ApiRouter r)
    {
        // This route is registered with GetWrite because the handler pays a reward and updates the
        // users row.
        r.GetWrite("userEvents/rewards/getHoursReward", HoursReward);
        r.Post("userEvents/gacha/play", Gacha);
        // The time is the due moment minus now, so it is zero or negative once the free spin is
        // ready.
        r.Get("userEvents/getLuckyWheels", c => new JObject
        {
            ["time_to_free_spin"] = UserStore.Time(NextFreeSpin(c) - c.Now),
            ["lucky_wheels"] = new JArray(c.Seed.LuckyWheels.Select(w => new JObject
            {
                ["id"] = w.Id,
                ["name"] = w.Name,
                ["rewards"] = new JArray(w.Rewards.Select(WheelRewardJson)),
            })),
        });
        r.Post("userEvents/startLuckyWheel", SpinWheel);
        r.Post("codes/rescueCode", RescueCode);
        r.Post("advertising/getReward", AdvertisingReward);
    }

    private static object HoursReward(ApiContext c)
    {
        // Unix seconds of the last collected reward. 0 stands for never collected, which makes the
        // first reward due at once and rules out doubling.
        long last = c.Db.Scalar<long>("SELECT last_hours_reward FROM users WHERE id = $u", ("$u", c.UserId));
        long interval = (long)BackendLimits.HourlyReward.TotalSeconds;
        var coinsRewards = new JArray();
        var xpRewards = new JArray();
        // Both branches below pay through this function, which fills the two lists as it grants.
        // When nothing is due they stay empty, and the answer still carries the countdown.
        void Pay()
        {
            var reward = c.Seed.HoursReward;
            UserStore.Grant(c, reward);
            foreach (var coin in reward.Coins) coinsRewards.Add(new JObject { ["coin_id"] = coin.CoinId, ["amount"] = coin.Amount });
            if (reward.Experience > 0) xpRewards.Add(new JObject { ["amount"] = reward.Experience });
        }
        if (c.Fields.Optional("ads") == "1")
        {
            // The reward once more after a rewarded video: only for the reward of this hour, once, and a few
            // times a day, since the server cannot see the video. It leaves the hour's countdown as it was.
            if (last == 0 || c.Now - last >= interval) throw ApiException.Validation("ads", 1, "Collect the reward first.");
            // The claim key holds the time of the collected reward, so a reward collected at 7200
            // gives "hours_ad:7200". The next collection changes the time and with it the key,
            // which opens one new doubling.
            if (!UserStore.Claim(c, "hours_ad:" + last.ToString(System.Globalization.CultureInfo.InvariantCulture))) throw ApiException.Validation("ads", 2, "This reward was already doubled.");
            if (!UserStore.Count(c, "hours_ad", c.Day, HoursRewardAdClaimsPerDay)) throw ApiException.Validation("ads", 3, "No more today.");
            Pay();
        }
        else if (c.Now - last >= interval)
        {
            Pay();
            c.Db.Exec("UPDATE users SET last_hours_reward = $t WHERE id = $u", ("$t", c.Now), ("$u", c.UserId));
            // Moves the local copy along with the row, so the countdown in the answer starts from
            // the full interval.
            last = c.Now;
        }
        // Asking too early is not an error: the reward lists are empty and the time tells how long
        // to wait. With an interval of 3600, a last collection at 1000 and now at 1600, that is
        // 3000 seconds.
        return new JObject
        {
            ["data"] = new JObject
            {
                ["user_statistics"] = Json.From(UserStore.Statistics(c)),
                ["coins"] = UserStore.Coins(c),
                ["rewards"] = new JObject { ["coins_rewards"] = coinsRewards, ["experience_rewards"] = xpRewards },
            },
            ["time_left_to_next_reward"] = UserStore.Time(last + interval - c.Now),
        };
    }

    private static object Gacha(ApiContext c)
    {
        int id = c.Fields.Int("gacha_id");
        var gacha = c.Seed.Gachas.Find(g => g.Id == id) ?? throw ApiException.Validation("gacha_id", 1, "Unknown gacha.");
        // The price is taken before the draw, so no prize is picked or granted until Spend has
        // returned.
        UserStore.Spend(c, gacha.Price.CoinId, gacha.Price.Price);
        double total = gacha.Prizes.Sum(p => p.Weight);
        double roll = c.State.NextDouble() * total;
        // Weighted draw: each prize takes its weight off the roll until the roll falls inside one.
        // Weights 1, 3 and 6 with a roll of 3.5 leave 2.5 after the first, which is below 3, so
        // the second wins. The last prize is the fallback when rounding lets the roll slip past
        // them all; an empty list throws here.
        var prize = gacha.Prizes[^1];
        foreach (var p in gacha.Prizes)
        {
            if (roll < p.Weight) { prize = p; break; }
            roll -= p.Weight;
        }
        // Copied because gold for owned characters is appended below, and that must not end up in
        // the catalogue's prize.
        var coins = prize.Reward.Coins.Select(x => new SeedData.CoinAmount { CoinId = x.CoinId, Amount = x.Amount }).ToList();
        var characters = new List<int>();
        foreach (var ch in prize.Reward.Characters)
        {
            // A character already owned turns into gold, so a prize is never lost.
            if (UserStore.GrantCharacter(c, ch)) characters.Add(ch);
            else coins.Add(new SeedData.CoinAmount { CoinId = 1, Amount = 500 });
        }
        // Pays the prize's own coins and the gold for duplicates together, so the list sent back
        // matches what was added.
        foreach (var coin in coins) UserStore.AddCoins(c, coin.CoinId, coin.Amount);
        return new JObject
        {
            ["rewards"] = new JObject { ["coins"] = Json.From(coins), ["characters"] = new JArray(characters.Select(x => new JObject { ["id"] = x, ["name"] = c.Seed.Character(x)?.Name })) },
            ["coins"] = UserStore.Coins(c),
            ["characters"] = UserStore.CharactersJson(c),
        };
    }

    /// <summary>
    /// Read from the row on each call, so SpinWheel gets the old due time when it checks and the
    /// new one when it answers. A stored 0 lies far in the past and makes the spin ready.
    /// </summary>
    private static long NextFreeSpin(ApiContext c)
        => c.Db.Scalar<long>("SELECT last_free_spin FROM users WHERE id = $u", ("$u", c.UserId)) + (long)BackendLimits.FreeSpin.TotalSeconds;

    private static JObject WheelRewardJson(SeedData.WheelReward w) => new()
    {
        ["index"] = w.Index, ["icon_hash"] = w.IconHash, ["probability"] = w.Probability, ["name"] = w.Name, ["amount"] = w.Amount,
    };

    /// <summary>
    /// Serves both as the sector amount to look for and as the amount paid when the wheel has no
    /// gold sector. Gacha holds its own number for duplicates.
    /// </summary>
    public const int OwnedCharacterGoldAmount = 500;

    /// <summary>
    /// What a wheel pays in place of a character the player owns: its sector of 500 gold, else its richest gold
    /// sector, else 500 gold shown on no sector of its own.
    /// </summary>
    public static SeedData.WheelReward OwnedCharacterGold(SeedData.LuckyWheel wheel)
    {
        // Reward type 2 pays coins, and coin 1 is the gold. With gold sectors of 200 and 1000 and
        // none of 500, the 1000 one is chosen.
        var gold = wheel.Rewards.Where(w => w.RewardType == 2 && w.CoinId == 1).ToList();
        return gold.Find(w => w.Amount == OwnedCharacterGoldAmount)
            ?? gold.OrderByDescending(w => w.Amount).FirstOrDefault()
            ?? new SeedData.WheelReward { Index = -1, IconHash = "coin_1", Name = "Gold", Amount = OwnedCharacterGoldAmount, RewardType = 2, CoinId = 1 };
    }

    private static object SpinWheel(ApiContext c)
    {
        int wheelId = c.Fields.Int("wheel_id");
        string hash = c.Fields.Text("spin_hash", 32);
        var wheel = c.Seed.LuckyWheels.Find(w => w.Id == wheelId) ?? throw ApiException.Validation("wheel_id", 1, "Unknown wheel.");
        if (hash == "freeSpin")
        {
            if (c.Now < NextFreeSpin(c)) throw ApiException.Validation("spin_hash", 2, "The free spin is not ready.");
            // The wait restarts from the moment of use and not from when the spin fell due, so
            // unused free spins do not pile up.
            c.Db.Exec("UPDATE users SET last_free_spin = $t WHERE id = $u", ("$t", c.Now), ("$u", c.UserId));
        }
        else if (hash == "ads")
        {
            // Leaves last_free_spin alone, so a spin for an ad does not push the free one back.
            if (!UserStore.Count(c, "wheel_ads", c.Day, WheelAdSpinsPerDay)) throw ApiException.Validation("spin_hash", 3, "No more spins today.");
        }
        else
        {
            throw ApiException.Validation("spin_hash", 1, "Unknown spin.");
        }
        // The roll is scaled by the sum, so the probabilities need not add up to 1. The loop below
        // picks the sector the same way as the prize draw in Gacha.
        double total = wheel.Rewards.Sum(w => w.Probability);
        double roll = c.State.NextDouble() * total;
        var reward = wheel.Rewards[^1];
        foreach (var w in wheel.Rewards)
        {
            if (roll < w.Probability) { reward = w; break; }
            roll -= w.Probability;
        }
        // A character already owned turns into the wheel's gold sector: the wheel stops where the pay is.
        if (reward.RewardType == 1 && !UserStore.GrantCharacter(c, reward.CharacterId)) reward = OwnedCharacterGold(wheel);
        // Has to come after the swap above: the gold sector that replaces an owned character is of
        // type 2 and gets paid here.
        if (reward.RewardType == 2) UserStore.AddCoins(c, reward.CoinId, reward.Amount);
        // Read after the swap too, so the client is sent coins when a character turned into gold,
        // and characters only when one was really granted.
        int type = reward.RewardType;
        JToken data = type == 1 ? UserStore.CharactersJson(c) : UserStore.Coins(c);
        return new JObject
        {
            ["time_to_free_spin"] = UserStore.Time(NextFreeSpin(c) - c.Now),
            ["reward"] = WheelRewardJson(reward),
            ["update_required"] = true,
            ["updated_data"] = new JObject { ["reward_type"] = type, ["data"] = data },
        };
    }

    /// <summary>
    /// Codes: 1 unknown, 2 expired, 3 already used, 4 too many refused attempts of late (for the account or its address).
    /// </summary>
    private static object RescueCode(ApiContext c)
    {
        string code = c.Fields.Text("code_hash", 64).Trim();
        string account = c.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string? address = c.State.AddressKey(c.Http);
        var byAccount = c.State.FailedRedeemsByAccount;
        var byAddress = c.State.FailedRedeemsByAddress;
        // Only looks at the limits without spending, so a request refused here does not add to the
        // count. Without an address key the account's limit alone decides.
        if (!byAccount.Allows(account) || (address != null && !byAddress.Allows(address)))
            return new DeferredError(ApiException.Validation("code_hash", 4, "Too many attempts."));
        DeferredError Refused(int fieldCode, string message)
        {
            // Guessing is what the limit is for: only refused codes count against it.
            byAccount.TrySpend(account);
            if (address != null) byAddress.TrySpend(address);
            return new DeferredError(ApiException.Validation("code_hash", fieldCode, message));
        }
        // Letter case is ignored, and the text was trimmed above, so " abc " finds the code "ABC".
        var entry = c.Seed.RedeemCodes.Find(x => string.Equals(x.Code, code, StringComparison.OrdinalIgnoreCase));
        if (entry == null) return Refused(1, "Unknown code.");
        // An expiry of 0 or less means the code does not run out; one equal to the current second
        // has already expired.
        if (entry.ExpiresAtUnix > 0 && entry.ExpiresAtUnix <= c.Now) return Refused(2, "Code expired.");
        // Claimed under the catalogue's code in upper case, so spelling it differently does not
        // open a second claim. It comes after the expiry check, so an expired code is not marked
        // as used.
        if (!UserStore.Claim(c, "code:" + entry.Code.ToUpperInvariant())) return Refused(3, "Code already used.");
        UserStore.Grant(c, entry.Reward);
        return new JObject
        {
            ["user_coins"] = UserStore.Coins(c),
            ["user_characters"] = entry.Reward.Characters.Count > 0 ? UserStore.CharactersJson(c) : new JArray(),
        };
    }

    private static object AdvertisingReward(ApiContext c)
    {
        int coinId = c.Fields.Int("coin_id");
        var reward = c.Seed.Advertising.Find(a => a.CoinId == coinId) ?? throw ApiException.Validation("coin_id", 1, "No reward in this currency.");
        // One counter serves all currencies, so the daily number is shared between them. The
        // currency is looked up first, and an unknown one uses up nothing.
        if (!UserStore.Count(c, "ads", c.Day, BackendLimits.AdRewardsPerDay)) throw ApiException.Validation("coin_id", 2, "No more rewards today.");
        UserStore.AddCoins(c, reward.CoinId, reward.Amount);
        return UserStore.Coins(c);
    }
}
