using System.Security.Cryptography;
using Kelvorn.Backend.Http;
using Kelvorn.Backend.Model;
using Kelvorn.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Endpoints;

/// <summary>Login by platform player id, nickname registration and the user-data reads.</summary>
public static class AuthEndpoints
{
    public const string TestLoginPrefix = "mockPilot";

    public static void Map(ApiRouter r)
    {
        r.Post("auth/loginWithGoogle", Login, auth: false);
        r.Get("user/getCharacters", c => new JObject { ["characters"] = UserStore.CharactersJson(c) });
        r.Get("user/getUpdatedUserData", UserDataRead.Reply);
    }

    private static object Login(ApiContext c)
    {
        string platformId = c.Fields.Text("token_google", BackendLimits.MaxPlatformIdLength);
        if (platformId.Length == 0 || platformId.Any(char.IsControl))
            throw ApiException.Validation("token_google", 1, "The player id is invalid.");
        if (platformId.StartsWith(TestLoginPrefix, StringComparison.Ordinal) && !c.State.Options.DevelopmentMode)
            throw ApiException.Forbidden("Test logins are disabled on this server.");

        // Every write runs on the single writer thread and holds up the logins queued behind it, so a login takes
        // as few statements as it can: the user row with its gift day in one read, nickname and gift day in one update.
        var row = c.Db.Query("SELECT id, nickname, daily_gift_day FROM users WHERE platform_id = $p",
            r => (Id: r.GetInt64(0), Nickname: r.IsDBNull(1) ? null : r.GetString(1), GiftDay: r.GetInt64(2)), ("$p", platformId));
        long userId;
        string? nickname;
        long giftDay;
        if (row.Count == 0)
        {
            userId = CreateAccount(c, platformId);
            nickname = null;
            giftDay = NoGiftYet;
        }
        else
        {
            (userId, nickname, giftDay) = row[0];
        }
        var user = new ApiContext(c.State, c.Http, c.Fields, userId, c.Db);

        string? newNickname = null;
        if (nickname == null)
        {
            string? wanted = c.Fields.Optional("nickname");
            if (wanted == null)
            {
                // The account exists (its possessions are kept) but needs a name before it can play.
                return Commit422(c, "nickname", 1, "The account has no nickname yet.");
            }
            int code = NicknameCode(wanted);
            if (code != 0) throw ApiException.Validation("nickname", code, "The nickname is not valid.");
            newNickname = wanted;
        }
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
                throw ApiException.Validation("nickname", 3, "The nickname is not valid.");
            }
        }
        var (token, hash) = IssueToken(user);
        var gift = giftDue ? DailyGift(user) : new JArray();
        // The reply is a plain read of what was just committed: build it outside the write lock. The token is known
        // good from here on, so its first use need not look it up.
        return new ThenRead(userId, reader =>
        {
            reader.State.TokenCache[hash] = userId;
            return UserDataRead.LoginReply(reader, token, gift);
        });
    }

    /// <summary>SQLite's extended result code for a broken UNIQUE constraint; only the nickname is unique in that update.</summary>
    private const int UniqueConstraintFailed = 2067;

    /// <summary>The gift day of an account never given one (the column's default).</summary>
    private const long NoGiftYet = -1;

    /// <summary>Grants the daily gift's coins; the caller records the day.</summary>
    private static JArray DailyGift(ApiContext c)
    {
        var gift = new JArray();
        foreach (var coin in c.Seed.DailyGift)
        {
            UserStore.AddCoins(c, coin.CoinId, coin.Amount);
            gift.Add(new JObject { ["coin_id"] = coin.CoinId, ["amount"] = coin.Amount });
        }
        return gift;
    }

    /// <summary>The new account is kept even though the reply is a refusal, so the nickname step finds it.</summary>
    private static object Commit422(ApiContext c, string field, int code, string message)
    {
        return new DeferredError(ApiException.Validation(field, code, message));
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

    private static long CreateAccount(ApiContext c, string platformId)
    {
        // Every write here runs on the single writer thread and holds up the other logins queued behind it, so the
        // new account is made with as few statements as it can: its defaults in the user row, its coins in one insert
        // and its characters from their text made once.
        var seed = c.Seed;
        int equipped = seed.StartingCharacters.Count > 0 ? seed.StartingCharacters[0] : -1;
        // The first hourly reward waits one full interval.
        long id = c.Db.Scalar<long>("INSERT INTO users (platform_id, created_at, statistics, equipped_character, last_hours_reward) VALUES ($p, $t, $s, $e, $t) RETURNING id",
            ("$p", platformId), ("$t", c.Now), ("$s", NewStatistics), ("$e", equipped));
        if (seed.StartingCoins.Count > 0)
        {
            var args = new (string, object?)[seed.StartingCoins.Count * 2 + 1];
            args[0] = ("$u", id);
            for (int i = 0; i < seed.StartingCoins.Count; i++)
            {
                args[1 + i * 2] = (CoinParameters[i].Coin, seed.StartingCoins[i].CoinId);
                args[2 + i * 2] = (CoinParameters[i].Amount, seed.StartingCoins[i].Amount);
            }
            c.Db.Exec(StartingCoinsSql(seed.StartingCoins.Count), args);
        }
        foreach (int ch in seed.StartingCharacters.Distinct())
            c.Db.Exec("INSERT INTO characters (user_id, character_id, data) VALUES ($u, $c, $d)", ("$u", id), ("$c", ch), ("$d", UserStore.NewCharacterJson(seed, ch)));
        return id;
    }

    private static readonly string NewStatistics = Json.Write(new UserStatistics());

    private static readonly (string Coin, string Amount)[] CoinParameters =
        Enumerable.Range(0, 64).Select(i => ("$c" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "$a" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> CoinsSql = new();

    /// <summary>One insert of n coin rows of the new user; only its parameter names depend on n.</summary>
    private static string StartingCoinsSql(int n)
    {
        if (n > CoinParameters.Length) throw new InvalidOperationException("Too many starting coins in the seed.");
        return CoinsSql.GetOrAdd(n, k => "INSERT INTO coins (user_id, coin_id, amount) VALUES " +
                                         string.Join(", ", CoinParameters.Take(k).Select(p => $"($u, {p.Coin}, {p.Amount})")));
    }

    /// <summary>A new random bearer token, stored only as its hash; returns the token and that hash (hex).</summary>
    private static (string Token, string Hash) IssueToken(ApiContext c)
    {
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        string hash = ApiRouter.HashToken(token);
        c.Db.Exec("INSERT INTO tokens (hash, user_id, created_at) VALUES ($h, $u, $t)",
            ("$h", Convert.FromHexString(hash)), ("$u", c.UserId), ("$t", c.Now));
        return (token, hash);
    }
}
