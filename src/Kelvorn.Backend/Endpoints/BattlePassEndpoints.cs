/*
 * Serves the price, purchase and reward-claim requests of the one battle pass held in the seed,
 * and builds the pass sections that other replies include. What the pass offers comes from the
 * seed, while a user's state lives in three tables: experience in battle_pass, bought tiers in
 * battle_pass_licenses and taken rewards in claims. The level is not stored but computed from the
 * experience on each read. A claim checks ownership and level, then records a key naming pass,
 * license and step; the progress builders take those keys apart again, so the key's format binds
 * the writing and the reading side.
 */
using Kelvorn.Backend.Http;
using Kelvorn.Backend.Model;
using Kelvorn.Backend.Seed;
using Kelvorn.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Endpoints;

/// <summary>
/// The running battle pass: licenses, progress from missions and the rewards of each step. Every tier, the basic one
/// too, is bought at its own price, and a step's reward is paid only to an owner of its tier.
/// </summary>
public static class BattlePassEndpoints
{
    /// <summary>
    /// Only CatalogueData uses this, to pick the prices it shows at the top level. It gives no
    /// ownership: HasLicense looks for a stored row for this id as for any other.
    /// </summary>
    public const int BasicLicense = 1;

    /// <summary>A claim of a tier the user does not own (field "license_id").</summary>
    public const int CodeLicenseNotOwned = 1;

    public static void Map(ApiRouter r)
    {
        // Needs both battle_pass_id and license_id, and looks at neither ownership nor the end of
        // the pass.
        r.Get(BackendPaths.BattlePassPrices, c =>
        {
            var (_, license) = License(c);
            return new JObject { ["prices"] = UserStore.Prices(license.Prices) };
        });
        r.Post(BackendPaths.BattlePassPurchase, Purchase);
        r.Post(BackendPaths.BattlePassRewards, ClaimReward);
    }

    /// <summary>
    /// The common first step of the three handlers: it resolves the request's ids against the seed,
    /// so the code after it works with a known pass and tier. A seed without a pass is answered
    /// like a wrong pass id.
    /// </summary>
    private static (SeedData.BattlePassOffer, SeedData.License) License(ApiContext c)
    {
        var pass = c.Seed.BattlePass;
        int id = c.Fields.Int("battle_pass_id");
        int licenseId = c.Fields.Int("license_id");
        if (pass == null || pass.Id != id) throw ApiException.Validation("battle_pass_id", 1, "Unknown battle pass.");
        var license = pass.Licenses.Find(l => l.LicenseId == licenseId) ?? throw ApiException.Validation("license_id", 1, "Unknown license.");
        return (pass, license);
    }

    /// <summary>
    /// The nullable type matters: a missing row comes back as null, where a plain long could not
    /// tell it apart from a value.
    /// </summary>
    private static bool HasLicense(ApiContext c, int passId, int license)
        => c.Db.Scalar<long?>("SELECT 1 FROM battle_pass_licenses WHERE user_id = $u AND battle_pass_id = $b AND license = $l",
            ("$u", c.UserId), ("$b", passId), ("$l", license)) != null;

    /// <summary>
    /// Each refusal made here comes before Pay, and the reply is built after the insert, so it
    /// already shows the new license and the coins left.
    /// </summary>
    private static object Purchase(ApiContext c)
    {
        var (pass, license) = License(c);
        int coinId = c.Fields.Int("coin_id");
        // The end second itself counts as over: with an end at 1000, a purchase at 999 goes
        // through and one at 1000 is refused. ClaimReward has no such check, so reached steps can
        // still be claimed after the end while the seed holds the pass.
        if (pass.EndsAtUnix <= c.Now) throw ApiException.Validation("battle_pass_id", 1, "The battle pass is over.");
        if (HasLicense(c, pass.Id, license.LicenseId)) throw ApiException.Validation("license_id", 2, "License already owned.");
        UserStore.Pay(c, license.Prices, coinId);
        c.Db.Exec("INSERT INTO battle_pass_licenses (user_id, battle_pass_id, license) VALUES ($u, $b, $l)", ("$u", c.UserId), ("$b", pass.Id), ("$l", license.LicenseId));
        return new JObject { ["user_battle_pass_data"] = UserData(c), ["coins"] = UserStore.Coins(c) };
    }

    private static object ClaimReward(ApiContext c)
    {
        var (pass, license) = License(c);
        int step = c.Fields.Int("step");
        var reward = pass.Rewards.Find(r => r.License == license.LicenseId && r.Step == step) ?? throw ApiException.Validation("step", 1, "Unknown step.");
        if (!HasLicense(c, pass.Id, license.LicenseId)) throw ApiException.Validation("license_id", CodeLicenseNotOwned, "License not owned.");
        // With 100 experience per step, 250 gives level 2, so step 2 can be claimed and step 3 is
        // refused until 300.
        if (Level(pass, Experience(c, pass.Id)) < step) throw ApiException.Validation("step", 2, "Step not reached.");
        // Comes after the other checks because it takes the key: a claim refused earlier must
        // leave the step open for later. Pass 1, license 2, step 5 gives "bp:1:2:5", the form that
        // ClaimPrefix and ParseClaim rely on.
        if (!UserStore.Claim(c, $"bp:{pass.Id}:{license.LicenseId}:{step}")) throw ApiException.Validation("step", 3, "Reward already taken.");
        UserStore.Grant(c, reward.Settings);
        return new JObject
        {
            ["user_battle_pass_data"] = UserData(c),
            ["coins"] = UserStore.Coins(c),
            ["characters"] = reward.Settings.Characters.Count > 0 ? UserStore.CharactersJson(c) : new JArray(),
        };
    }

    /// <summary>
    /// A user has no row until AddExperience first stores one, which counts as 0.
    /// </summary>
    private static long Experience(ApiContext c, int passId)
        => c.Db.Scalar<long?>("SELECT experience FROM battle_pass WHERE user_id = $u AND battle_pass_id = $b", ("$u", c.UserId), ("$b", passId)) ?? 0;

    /// <summary>
    /// Whole steps only, capped at the pass's last one: with 10 steps of 100, 250 gives 2 and 5000
    /// gives 10. The inner Max prevents a division by zero, and the cap is applied before the cast,
    /// so a large experience cannot overflow the int.
    /// </summary>
    private static int Level(SeedData.BattlePassOffer pass, long experience)
        => (int)Math.Min(pass.Steps, experience / Math.Max(1, pass.ExperiencePerStep));

    /// <summary>The experience gathered inside the current level (what the pass bar fills with); 0 once the pass is complete.</summary>
    private static long InLevel(SeedData.BattlePassOffer pass, long experience)
    {
        // With 10 steps of 100, 250 leaves 50, while 1030 gives 0 rather than 30 because the level
        // is already 10.
        int per = Math.Max(1, pass.ExperiencePerStep);
        return Level(pass, experience) >= pass.Steps ? 0 : experience % per;
    }

    /// <summary>
    /// Does nothing, without an error, when there is no pass, the amount is not positive or the
    /// pass is over. Otherwise the first gain creates the row and later ones add to it: 50 stored
    /// and 30 gained make 80. The stored sum may pass the last step, as Level does the capping.
    /// </summary>
    public static void AddExperience(ApiContext c, int amount)
    {
        var pass = c.Seed.BattlePass;
        if (pass == null || amount <= 0 || pass.EndsAtUnix <= c.Now) return;
        c.Db.Exec("INSERT INTO battle_pass (user_id, battle_pass_id, experience) VALUES ($u, $b, $e) ON CONFLICT(user_id, battle_pass_id) DO UPDATE SET experience = experience + excluded.experience",
            ("$u", c.UserId), ("$b", pass.Id), ("$e", amount));
    }

    /// <summary>The user's progress, the licenses bought and the rewards taken.</summary>
    public static JToken UserData(ApiContext c)
    {
        var pass = c.Seed.BattlePass;
        if (pass == null) return JValue.CreateNull();
        long xp = Experience(c, pass.Id);
        var licenses = new JArray();
        foreach (var l in c.Db.Query("SELECT license FROM battle_pass_licenses WHERE user_id = $u AND battle_pass_id = $b ORDER BY license",
                     r => r.GetInt32(0), ("$u", c.UserId), ("$b", pass.Id)))
            licenses.Add(new JObject { ["battle_pass_licenses_id"] = l });
        var taken = new JArray();
        // The keys of this pass as a range ("bp:1:" up to "bp:1;", ';' following ':'): a LIKE on a bound pattern
        // makes SQLite prepare the statement again on every run.
        string prefix = ClaimPrefix(pass.Id);
        // The colon that ends the prefix keeps pass 12 out of pass 1's range. Keys with an equal
        // "at" sort as text, so step 10 comes before step 2.
        foreach (var key in c.Db.Query("SELECT key FROM claims WHERE user_id = $u AND key >= $from AND key < $to ORDER BY at, key", r => r.GetString(0),
                     ("$u", c.UserId), ("$from", prefix), ("$to", ClaimPrefixEnd(prefix))))
        {
            var (license, step) = ParseClaim(key);
            taken.Add(new JObject { ["battle_pass_licenses_id"] = license, ["step"] = step });
        }
        return new JObject
        {
            ["user_progress"] = new JObject { ["experience"] = InLevel(pass, xp), ["level"] = Level(pass, xp) },
            ["unlocked_licenses"] = licenses,
            ["taken_rewards"] = taken,
        };
    }

    /// <summary>The start of the claim keys of one pass's rewards.</summary>
    internal static string ClaimPrefix(int passId) => $"bp:{passId.ToString(System.Globalization.CultureInfo.InvariantCulture)}:";

    /// <summary>The first key after those that start with the prefix.</summary>
    internal static string ClaimPrefixEnd(string prefix) => prefix[..^1] + ";";

    /// <summary>
    /// Splitting "bp:1:2:5" gives "bp", "1", "2", "5", hence indexes 2 and 3. It expects a key in
    /// the form ClaimReward writes; one with fewer parts or no numbers there throws.
    /// </summary>
    private static (int License, int Step) ParseClaim(string key)
    {
        var parts = key.Split(':');
        return (int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The same record as UserData, written from rows already read (licenses and claim keys in their order).</summary>
    internal static void WriteUserData(Newtonsoft.Json.JsonWriter w, SeedData.BattlePassOffer pass, long xp, IEnumerable<int> licenses, IEnumerable<string> claimKeys)
    {
        // Property names and nesting are repeated by hand from UserData, so a change to one must
        // be made in the other. Nothing is filtered here: the caller must pass only this pass's
        // keys, since ParseClaim drops the pass id.
        w.WriteStartObject();
        w.WritePropertyName("user_progress");
        w.WriteStartObject();
        w.WritePropertyName("experience");
        w.WriteValue(InLevel(pass, xp));
        w.WritePropertyName("level");
        w.WriteValue(Level(pass, xp));
        w.WriteEndObject();
        w.WritePropertyName("unlocked_licenses");
        w.WriteStartArray();
        foreach (int l in licenses) WriteLicense(w, l);
        w.WriteEndArray();
        w.WritePropertyName("taken_rewards");
        w.WriteStartArray();
        foreach (var key in claimKeys)
        {
            var (license, step) = ParseClaim(key);
            w.WriteStartObject();
            w.WritePropertyName("battle_pass_licenses_id");
            w.WriteValue(license);
            w.WritePropertyName("step");
            w.WriteValue(step);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteLicense(Newtonsoft.Json.JsonWriter w, int license)
    {
        w.WriteStartObject();
        w.WritePropertyName("battle_pass_licenses_id");
        w.WriteValue(license);
        w.WriteEndObject();
    }

    /// <summary>
    /// A step's reward as the pass window lists it: one name key, icon key and amount (its first currency, else its
    /// first character).
    /// </summary>
    private static JObject RewardJson(SeedData.BattlePassReward reward)
    {
        var r = reward.Settings;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // Coins win over characters, and experience is the last resort. 500 of coin 3 becomes
        // "c_3", "coin_3" and 500. Further coins or characters are not listed, although
        // ClaimReward passes the whole settings on to Grant.
        JObject settings = r.Coins.Count > 0
            ? new JObject { ["name_hash"] = "c_" + r.Coins[0].CoinId.ToString(inv), ["icon_hash"] = "coin_" + r.Coins[0].CoinId.ToString(inv), ["amount"] = r.Coins[0].Amount }
            : r.Characters.Count > 0
                ? new JObject { ["name_hash"] = "ch_" + r.Characters[0].ToString(inv), ["icon_hash"] = "char_" + r.Characters[0].ToString(inv), ["amount"] = 0 }
                : new JObject { ["name_hash"] = "a193", ["icon_hash"] = "", ["amount"] = r.Experience };
        return new JObject { ["battle_pass_licenses_id"] = reward.License, ["step"] = reward.Step, ["settings"] = settings };
    }

    /// <summary>
    /// Describes the offer and holds nothing about the user: the values come from the seed and the
    /// current time, while ownership and progress are in UserData.
    /// </summary>
    public static JToken CatalogueData(ApiContext c)
    {
        var pass = c.Seed.BattlePass;
        if (pass == null) return JValue.CreateNull();
        // A seed without the basic tier gives an empty price list instead of failing the whole
        // catalogue.
        var basic = pass.Licenses.Find(l => l.LicenseId == BasicLicense)?.Prices ?? new List<SeedData.CoinPrice>();
        return new JObject
        {
            ["battle_pass"] = new JObject
            {
                ["id"] = pass.Id,
                ["name"] = pass.Name,
                ["steps"] = pass.Steps,
                ["rewards"] = new JArray(pass.Rewards.Select(RewardJson)),
            },
            ["time_left"] = UserStore.Time(pass.EndsAtUnix - c.Now),
            // The basic tier's prices, which the pass window buys with; every tier's under "license_prices".
            ["prices"] = UserStore.Prices(basic),
            ["license_prices"] = new JArray(pass.Licenses.Select(l => new JObject
            {
                ["battle_pass_licenses_id"] = l.LicenseId,
                ["prices"] = UserStore.Prices(l.Prices),
            })),
        };
    }
}
