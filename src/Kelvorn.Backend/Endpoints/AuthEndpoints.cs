using System.Security.Cryptography;
using Kelvorn.Backend.Guards;
using Kelvorn.Backend.Http;
using Kelvorn.Backend.Model;
using Kelvorn.Backend.Seed;
using Kelvorn.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Endpoints;

/// <summary>Login by platform player id, nickname registration and the user-data reads.</summary>
public static class AuthEndpoints
{
    public const string TestLoginPrefix = "mockPilot";

    public static void Map(ApiRouter r)
    {
        r.PostReadFirst("auth/loginWithGoogle", Login, auth: false);
        // What a game server reads of a player: the account's id (match results name players by it), the characters,
        // the privilege whose tag shows beside the name, and the outfit pieces each character may wear.
        r.Get("user/getCharacters", PlayerStanding.ForGameServer);
        r.Get("user/getUpdatedUserData", UserDataRead.Reply, UserDataRead.Kept);
    }

    /// <summary>
    /// The look on a read connection: a player without a named account who sends no nickname is asked for one
    /// without any write, so the first login of a new player costs the single writer nothing. Everything else
    /// goes on to the writer.
    /// </summary>
    private static object Login(ApiContext c)
    {
        string platformId = PlatformId(c);
        CheckLoginLimits(c, platformId);
        var row = c.Db.Query("SELECT nickname FROM users WHERE platform_id = $p", r => r.IsDBNull(0) ? null : r.GetString(0), ("$p", platformId));
        bool known = row.Count > 0;
        if ((!known || row[0] == null) && c.Fields.Optional("nickname") == null) return NeedsNickname();
        // The token is made here, so that the writer, which every login queues for, spends nothing on it.
        var token = NewToken();
        return new ThenWrite(w => LoginWrite(w, platformId, known, token));
    }

    /// <summary>Every login attempt spends one of its address's and one of its player id's; when either has none left, 429.</summary>
    private static void CheckLoginLimits(ApiContext c, string platformId)
    {
        if (c.State.AddressKey(c.Http) is { } address && !c.State.LoginsByAddress.TrySpend(address))
            throw new ApiException(429, 429, "Too many logins from this address.");
        if (!c.State.LoginsByAccount.TrySpend(platformId))
            throw new ApiException(429, 429, "Too many logins for this account.");
    }

    private static string PlatformId(ApiContext c)
    {
        string platformId = c.Fields.Text("token_google", BackendLimits.MaxPlatformIdLength);
        if (platformId.Length == 0 || platformId.Any(char.IsControl))
            throw ApiException.Validation("token_google", 1, "The player id is invalid.");
        if (platformId.StartsWith(TestLoginPrefix, StringComparison.Ordinal) && !c.State.Options.DevelopmentMode)
            throw ApiException.Forbidden("Test logins are disabled on this server.");
        return platformId;
    }

    /// <summary>
    /// The login on the writer. Every write runs there and holds up the logins queued behind it, so a login takes as
    /// few statements as it can: a new account with its name, gift day, coins (the day's gift included) and characters
    /// in three inserts without a look-up first, a known one's row read once and its name and gift day in one update.
    /// </summary>
    private static object LoginWrite(ApiContext c, string platformId, bool seenBefore, NewBearer token)
    {
        string? wanted = c.Fields.Optional("nickname");
        // A player the read did not find is most likely new: the account is made straight away, and the look-up runs
        // only when another login of the same player made it meanwhile.
        if (!seenBefore && wanted != null)
        {
            CheckNickname(wanted);
            if (CreateAccount(c, platformId, wanted) is long created) return SignedIn(c, created, token, GiftJson(c.Seed));
        }
        var row = c.Db.Query("SELECT id, nickname, daily_gift_day FROM users WHERE platform_id = $p",
            r => (Id: r.GetInt64(0), Nickname: r.IsDBNull(1) ? null : r.GetString(1), GiftDay: r.GetInt64(2)), ("$p", platformId));
        // Accounts are never deleted: one the read saw is here, and one made meanwhile is found.
        if (row.Count == 0) return NeedsNickname();
        var (userId, nickname, giftDay) = row[0];
        string? newNickname = null;
        if (nickname == null)
        {
            // An account stored without a name (files of earlier versions hold them) keeps what it has and gets one now.
            if (wanted == null) return NeedsNickname();
            CheckNickname(wanted);
            newNickname = wanted;
        }
        var user = new ApiContext(c.State, c.Http, c.Fields, userId, c.Db);
        // The first login of a day grants the daily gift.
        bool giftDue = giftDay != user.Day;
        if (newNickname != null || giftDue)
        {
            try
            {
                c.Db.Exec("UPDATE users SET nickname = COALESCE($n, nickname), daily_gift_day = $d WHERE id = $u",
                    ("$n", newNickname), ("$d", user.Day), ("$u", userId));
            }
            catch (Microsoft.Data.Sqlite.SqliteException e) when (e.SqliteExtendedErrorCode == UniqueConstraintFailed)
            {
                // The unique index (case-insensitive, as the names compare) is the check that the name is free.
                throw NicknameTaken();
            }
        }
        return SignedIn(c, userId, token, giftDue ? DailyGift(user) : new JArray());
    }

    /// <summary>Issues the token of a login and hands the reply to a read after the commit.</summary>
    private static ThenRead SignedIn(ApiContext c, long userId, NewBearer token, JArray gift)
    {
        IssueToken(c, userId, token.Hash);
        // The reply is a plain read of what was just committed: build it outside the write lock.
        return new ThenRead(userId, reader => UserDataRead.LoginReply(reader, token.Token, gift));
    }

    /// <summary>The refusal that sends the client to its nickname dialogue.</summary>
    private static DeferredError NeedsNickname() => new(ApiException.Validation("nickname", 1, "The account has no nickname yet."));

    private static ApiException NicknameTaken() => ApiException.Validation("nickname", 3, "The nickname is not valid.");

    private static void CheckNickname(string wanted)
    {
        int code = NicknameCode(wanted);
        if (code != 0) throw ApiException.Validation("nickname", code, "The nickname is not valid.");
    }

    /// <summary>SQLite's extended result code for a broken UNIQUE constraint.</summary>
    private const int UniqueConstraintFailed = 2067;

    /// <summary>Grants the daily gift's coins; the caller records the day.</summary>
    private static JArray DailyGift(ApiContext c)
    {
        foreach (var coin in c.Seed.DailyGift) UserStore.AddCoins(c, coin.CoinId, coin.Amount);
        return GiftJson(c.Seed);
    }

    /// <summary>The daily gift as the login reply lists it.</summary>
    private static JArray GiftJson(SeedData seed)
    {
        var gift = new JArray();
        foreach (var coin in seed.DailyGift) gift.Add(new JObject { ["coin_id"] = coin.CoinId, ["amount"] = coin.Amount });
        return gift;
    }

    /// <summary>0 when the nickname is acceptable, else its field code: 1 special characters, 2 empty, 4 too long, 5 too short.</summary>
    public static int NicknameCode(string nickname)
    {
        if (string.IsNullOrWhiteSpace(nickname)) return 2;
        if (!nickname.All(ch => ch is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_')) return 1;
        if (nickname.Length > BackendLimits.NicknameMax) return 4;
        if (nickname.Length < BackendLimits.NicknameMin) return 5;
        return 0;
    }

    /// <summary>The new account's id, or null when this player's account exists already.</summary>
    private static long? CreateAccount(ApiContext c, string platformId, string nickname)
    {
        var plan = NewAccountPlans.GetValue(c.Seed, NewAccountPlan.For);
        long id;
        try
        {
            // The first hourly reward waits one full interval; the daily gift of this first day is in the coins.
            id = c.Db.Insert("INSERT INTO users (platform_id, nickname, created_at, statistics, equipped_character, last_hours_reward, daily_gift_day) VALUES ($p, $n, $t, $s, $e, $t, $d)",
                ("$p", platformId), ("$n", nickname), ("$t", c.Now), ("$s", NewStatistics), ("$e", plan.EquippedCharacter), ("$d", c.Day));
        }
        catch (Microsoft.Data.Sqlite.SqliteException e) when (e.SqliteExtendedErrorCode == UniqueConstraintFailed)
        {
            // Two unique columns, and SQLite names only one of them: the player's account exists already, or else the
            // name is taken (case-insensitive, as names compare).
            if (c.Db.Scalar<long?>("SELECT 1 FROM users WHERE platform_id = $p", ("$p", platformId)) != null) return null;
            throw NicknameTaken();
        }
        if (plan.CoinsSql != null) c.Db.Exec(plan.CoinsSql, WithUser(id, plan.CoinArguments));
        if (plan.CharactersSql != null) c.Db.Exec(plan.CharactersSql, WithUser(id, plan.CharacterArguments));
        return id;
    }

    private static readonly string NewStatistics = Json.Write(new UserStatistics());

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SeedData, NewAccountPlan> NewAccountPlans = new();

    /// <summary>What every new account of a seed starts with, as one insert of coins and one of characters with their values.</summary>
    private sealed class NewAccountPlan
    {
        public int EquippedCharacter { get; private init; }
        public string? CoinsSql { get; private init; }
        public string? CharactersSql { get; private init; }
        public (string, object?)[] CoinArguments { get; private init; } = [];
        public (string, object?)[] CharacterArguments { get; private init; } = [];

        public static NewAccountPlan For(SeedData seed)
        {
            // Starting coins, then the first daily gift added to them (a coin listed twice is one row with the sum).
            var coins = new List<(int Coin, long Amount)>();
            void Add(int coin, long amount)
            {
                int i = coins.FindIndex(x => x.Coin == coin);
                if (i < 0) coins.Add((coin, amount));
                else coins[i] = (coin, coins[i].Amount + amount);
            }
            foreach (var coin in seed.StartingCoins) Add(coin.CoinId, coin.Amount);
            foreach (var coin in seed.DailyGift)
                if (coin.Amount > 0) Add(coin.CoinId, coin.Amount);
            var characters = seed.StartingCharacters.Distinct().ToList();
            var ci = System.Globalization.CultureInfo.InvariantCulture;
            return new NewAccountPlan
            {
                EquippedCharacter = seed.StartingCharacters.Count > 0 ? seed.StartingCharacters[0] : -1,
                CoinsSql = coins.Count == 0 ? null
                    : "INSERT INTO coins (user_id, coin_id, amount) VALUES " + string.Join(", ", coins.Select((_, i) => string.Create(ci, $"($u, $c{i}, $a{i})"))),
                CoinArguments = coins.SelectMany((x, i) => new (string, object?)[] { (string.Create(ci, $"$c{i}"), x.Coin), (string.Create(ci, $"$a{i}"), x.Amount) }).ToArray(),
                CharactersSql = characters.Count == 0 ? null
                    : "INSERT INTO characters (user_id, character_id, data) VALUES " + string.Join(", ", characters.Select((_, i) => string.Create(ci, $"($u, $c{i}, $d{i})"))),
                CharacterArguments = characters.SelectMany((ch, i) => new (string, object?)[] { (string.Create(ci, $"$c{i}"), ch), (string.Create(ci, $"$d{i}"), UserStore.NewCharacterJson(seed, ch)) }).ToArray(),
            };
        }

    }

    /// <summary>The new user's id followed by a plan's fixed values.</summary>
    private static (string, object?)[] WithUser(long userId, (string, object?)[] fixedValues)
    {
        var args = new (string, object?)[fixedValues.Length + 1];
        args[0] = ("$u", userId);
        fixedValues.CopyTo(args, 1);
        return args;
    }

    /// <summary>A new random bearer token (256 bits, URL-safe) and its hash, the only form in which it is stored.</summary>
    private readonly record struct NewBearer(string Token, byte[] Hash);

    private static NewBearer NewToken()
    {
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return new NewBearer(token, ApiRouter.HashToken(token));
    }

    /// <summary>
    /// Stores a new token's hash for the account. The account keeps its newest tokens up to the limit: the oldest beyond
    /// it end here, with any past their lifetime, so that logins, however many, leave a bounded number.
    /// </summary>
    private static void IssueToken(ApiContext c, long userId, byte[] hash)
    {
        var options = c.State.Options;
        c.Db.Exec("INSERT INTO tokens (hash, user_id, created_at) VALUES ($h, $u, $t)", ("$h", hash), ("$u", userId), ("$t", c.Now));
        // Found first and ended one by one: a DELETE with RETURNING over the same search costs SQLite over ten times
        // as much, and a login ends none or one.
        var ended = c.Db.Query(EndTokensSql, r => (byte[])r[0],
            ("$u", userId), ("$h", hash), ("$keep", Math.Max(1, options.TokensPerAccount)), ("$expired", c.Now - ApiRouter.LifetimeSeconds(options)));
        foreach (var h in ended) c.Db.Exec("DELETE FROM tokens WHERE hash = $h", ("$h", h));
        var cache = c.State.Tokens;
        foreach (var h in ended) cache.Remove(TokenHash.From(h));
        // Known good from here on, so its first use need not look it up. Added on the writer, so that a later login that
        // ends it (also on the writer) always runs after this.
        cache.Add(TokenHash.From(hash), new TokenCache.Entry(userId, ApiRouter.ExpiresAt(options, c.Now)));
    }

    /// <summary>The account's other tokens past the newest (limit - 1), newest first by issue time, and those expired.</summary>
    private const string EndTokensSql =
        "SELECT hash FROM (SELECT hash, created_at, ROW_NUMBER() OVER (ORDER BY created_at DESC, hash DESC) AS n " +
        "FROM tokens WHERE user_id = $u AND hash <> $h) AS ranked WHERE n >= $keep OR created_at <= $expired";
}
