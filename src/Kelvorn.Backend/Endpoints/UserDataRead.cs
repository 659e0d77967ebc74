using Kelvorn.Backend.Http;
using Kelvorn.Backend.Model;
using Kelvorn.Backend.Storage;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Endpoints;

/// <summary>
/// The user-data read the client repeats most, and the login reply: every row either needs comes from one
/// statement (one arm per table, told apart by the first column), and the reply is written from those rows as
/// they are instead of as a tree of tokens.
/// </summary>
internal static class UserDataRead
{
    private const int KindUser = 0, KindCharacter = 1, KindPass = 2, KindCoin = 3, KindLicense = 4, KindClaim = 5, KindMission = 6, KindCard = 7;

    // Columns: kind, a, b, c, d, text, text2. Each arm reads by its table's key, so the statement costs what the
    // separate reads did less their per-statement overhead. The arms that both replies read:
    private const string SharedArms =
        " UNION ALL SELECT 2, experience, NULL, NULL, NULL, NULL, NULL FROM battle_pass WHERE user_id = $u AND battle_pass_id = $b" +
        " UNION ALL SELECT 3, coin_id, amount, NULL, NULL, NULL, NULL FROM coins WHERE user_id = $u" +
        " UNION ALL SELECT 4, license, NULL, NULL, NULL, NULL, NULL FROM battle_pass_licenses WHERE user_id = $u AND battle_pass_id = $b" +
        " UNION ALL SELECT 5, at, NULL, NULL, NULL, key, NULL FROM claims WHERE user_id = $u AND key >= $from AND key < $to" +
        " UNION ALL SELECT 6, mission_id, step, completed, period, NULL, NULL FROM missions WHERE user_id = $u AND character_id = 0";

    private const string UserDataSql =
        "SELECT 0, NULL, NULL, NULL, NULL, statistics, NULL FROM users WHERE id = $u" +
        " UNION ALL SELECT 1, rowid, character_id, NULL, NULL, data, NULL FROM characters WHERE user_id = $u AND character_id = $c" + SharedArms;

    private const string LoginSql =
        "SELECT 0, enabled, equipped_character, equipped_pet, last_hours_reward, statistics, nickname FROM users WHERE id = $u" +
        " UNION ALL SELECT 1, rowid, character_id, NULL, NULL, data, NULL FROM characters WHERE user_id = $u" + SharedArms +
        " UNION ALL SELECT 7, card_id, amount, NULL, NULL, NULL, NULL FROM cards WHERE user_id = $u";

    private sealed class Rows
    {
        public bool UserFound;
        public bool Enabled;
        public int EquippedCharacter;
        public long? EquippedPet;
        public long LastHoursReward;
        public string? Statistics;
        public string? Nickname;
        public long PassExperience;
        public readonly List<(long RowId, int Id, string Data)> Characters = new(4);
        public readonly List<(int Id, long Amount)> Coins = new(8);
        public readonly List<(int Id, long Amount)> Cards = new(4);
        public readonly List<int> Licenses = new(4);
        public readonly List<(long At, string Key)> Claims = new(8);
        public readonly Dictionary<int, (int Step, bool Completed, long Period)> Missions = new();
    }

    private static Rows Read(ApiContext c, string sql, int characterId)
    {
        // Without a running pass its arms look for an id no pass has.
        int passId = c.Seed.BattlePass?.Id ?? int.MinValue;
        string prefix = BattlePassEndpoints.ClaimPrefix(passId);
        var rows = new Rows();
        c.Db.Query(sql, r =>
        {
            switch (r.GetInt32(0))
            {
                case KindUser:
                    rows.UserFound = true;
                    rows.Statistics = r.IsDBNull(5) ? null : r.GetString(5);
                    if (!r.IsDBNull(1)) rows.Enabled = r.GetInt32(1) != 0;
                    if (!r.IsDBNull(2)) rows.EquippedCharacter = r.GetInt32(2);
                    rows.EquippedPet = r.IsDBNull(3) ? null : r.GetInt64(3);
                    if (!r.IsDBNull(4)) rows.LastHoursReward = r.GetInt64(4);
                    rows.Nickname = r.IsDBNull(6) ? null : r.GetString(6);
                    break;
                case KindCharacter: rows.Characters.Add((r.GetInt64(1), r.GetInt32(2), r.GetString(5))); break;
                case KindPass: rows.PassExperience = r.GetInt64(1); break;
                case KindCoin: rows.Coins.Add((r.GetInt32(1), r.GetInt64(2))); break;
                case KindLicense: rows.Licenses.Add(r.GetInt32(1)); break;
                case KindClaim: rows.Claims.Add((r.GetInt64(1), r.GetString(5))); break;
                case KindMission: rows.Missions[r.GetInt32(1)] = (r.GetInt32(2), r.GetInt32(3) != 0, r.GetInt64(4)); break;
                case KindCard: rows.Cards.Add((r.GetInt32(1), r.GetInt64(2))); break;
            }
            return 0;
        }, ("$u", c.UserId), ("$c", characterId), ("$b", passId), ("$from", prefix), ("$to", BattlePassEndpoints.ClaimPrefixEnd(prefix)));
        // The same orders as the reads of each table on their own.
        rows.Characters.Sort((x, y) => x.RowId.CompareTo(y.RowId));
        rows.Coins.Sort((x, y) => x.Id.CompareTo(y.Id));
        rows.Cards.Sort((x, y) => x.Id.CompareTo(y.Id));
        rows.Licenses.Sort();
        rows.Claims.Sort((x, y) => x.At != y.At ? x.At.CompareTo(y.At) : string.CompareOrdinal(x.Key, y.Key));
        return rows;
    }

    /// <summary>
    /// Statistics, daily missions, battle pass progress, the asked character and the coins. A player reads this again
    /// and again while nothing of theirs changes, so the reply is kept (see <see cref="Kept"/>) under the account's mark,
    /// taken before the read sees any row: the first commit that changes a row of the account moves the mark, and the
    /// kept reply is never sent again.
    /// </summary>
    public static object Reply(ApiContext c)
    {
        var stamp = c.State.Database.Versions.Read(c.UserId);
        int asked = c.Fields.Int("character_id");
        var rows = Read(c, UserDataSql, asked);
        if (rows.Characters.Count == 0) throw ApiException.Validation("character_id", UserStore.CodeNotOwned, "Character not owned.");
        var (_, characterId, stored) = rows.Characters[0];
        string character = UserStore.SendableCharacter(c, characterId, stored)
                           ?? throw ApiException.Validation("character_id", UserStore.CodeStoredDamaged, "The stored character could not be read.");
        // Stored records that read only in part are read (and logged) on every request: such replies are not kept.
        bool clean = ReferenceEquals(character, stored);
        var reply = JsonReply.Write(w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("user_statistics");
            clean &= WriteStatistics(w, c, rows);
            w.WritePropertyName("daily_missions");
            MissionEndpoints.WriteDaily(w, c, rows.Missions);
            w.WritePropertyName("user_battle_pass_data");
            WritePass(w, c, rows);
            w.WritePropertyName("character");
            w.WriteRawValue(character);
            w.WritePropertyName("coins");
            UserStore.WriteCoins(w, c.Seed, rows.Coins);
            w.WriteEndObject();
        });
        if (clean) Keep(c, stamp, asked, reply);
        return reply;
    }

    /// <summary>
    /// The kept reply of the account's asked character, when its account's mark has not moved since it was made and
    /// the day has not turned (the daily missions restart with it); the time left of the day is written for now.
    /// Null sends the request on to the read.
    /// </summary>
    public static JsonReply? Kept(BackendState state, RequestFields fields, long userId)
    {
        if (fields.Optional("character_id") is not { } text ||
            !int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int characterId))
            return null;
        if (!state.UserDataReplies.TryGet(userId, characterId, out var kept)) return null;
        long now = state.Clock.GetUtcNow().ToUnixTimeSeconds();
        if (kept.Day != now / 86400 || kept.Stamp != state.Database.Versions.Read(userId)) return null;
        Span<byte> time = stackalloc byte[MaxTimeBytes];
        int length = WriteTimeLeft(time, now);
        return JsonReply.Concat(kept.Head, time[..length], kept.Tail);
    }

    private const int MaxTimeBytes = 96;
    private static ReadOnlySpan<byte> TimeKey => "\"time_to_expire\":"u8;

    /// <summary>
    /// Keeps a reply in two pieces, the bytes before and after the time left of the day: the one part of it that moves
    /// while the rows stand still. A reply in which that time is not found once, where the daily missions write it,
    /// is not kept.
    /// </summary>
    private static void Keep(ApiContext c, Storage.UserVersions.Stamp stamp, int characterId, JsonReply reply)
    {
        var bytes = reply.Span;
        Span<byte> marker = stackalloc byte[TimeKey.Length + MaxTimeBytes];
        TimeKey.CopyTo(marker);
        int length = TimeKey.Length + WriteTimeLeft(marker[TimeKey.Length..], c.Now);
        marker = marker[..length];
        int at = bytes.IndexOf(marker);
        if (at < 0 || bytes.LastIndexOf(marker) != at) return;
        int timeStart = at + TimeKey.Length, timeEnd = at + length;
        c.State.UserDataReplies.Put(c.UserId, characterId, new KeptReplies.Entry(stamp, c.Day, bytes[..timeStart].ToArray(), bytes[timeEnd..].ToArray()));
    }

    /// <summary>The time left of the server's day at <paramref name="now"/>, as the daily missions write it; returns its length.</summary>
    internal static int WriteTimeLeft(Span<byte> into, long now)
    {
        long seconds = Math.Max(0, (now / 86400 + 1) * 86400 - now);
        int at = Text(into, 0, "{\"days\":"u8);
        at = Number(into, at, (int)(seconds / 86400));
        at = Text(into, at, ",\"hours\":"u8);
        at = Number(into, at, (int)(seconds % 86400 / 3600));
        at = Text(into, at, ",\"minutes\":"u8);
        at = Number(into, at, (int)(seconds % 3600 / 60));
        at = Text(into, at, ",\"seconds\":"u8);
        at = Number(into, at, (int)(seconds % 60));
        at = Text(into, at, "}"u8);
        return at;
    }

    private static int Text(Span<byte> into, int at, ReadOnlySpan<byte> text)
    {
        text.CopyTo(into[at..]);
        return at + text.Length;
    }

    private static int Number(Span<byte> into, int at, int n)
    {
        System.Buffers.Text.Utf8Formatter.TryFormat(n, into[at..], out int written);
        return at + written;
    }

    /// <summary>The reply of a successful login: the whole signed-in state, the new token and the gift just granted.</summary>
    public static object LoginReply(ApiContext c, string token, JArray gift)
    {
        var rows = Read(c, LoginSql, 0);
        if (!rows.UserFound || rows.Nickname == null) throw new InvalidOperationException("The account just signed in is not stored.");
        // The pet is a rare extra with its own catalogue lookups: read as its own record.
        JToken? pet = rows.EquippedPet is long petId ? PetNpcEndpoints.PetJson(c, petId) : null;
        // A stored character that cannot be read at all is left out, so that the rest of the account still signs in.
        var characters = new List<string>(rows.Characters.Count);
        foreach (var (_, id, data) in rows.Characters)
            if (UserStore.SendableCharacter(c, id, data) is { } sendable) characters.Add(sendable);
        return JsonReply.Write(w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("userData");
            w.WriteStartObject();
            w.WritePropertyName("id");
            w.WriteValue(c.UserId);
            w.WritePropertyName("nickname");
            w.WriteValue(rows.Nickname);
            w.WritePropertyName("enabled");
            w.WriteValue(rows.Enabled);
            w.WriteEndObject();
            w.WritePropertyName("token");
            w.WriteValue(token);
            w.WritePropertyName("user_battle_pass_data");
            WritePass(w, c, rows);
            w.WritePropertyName("privileges");
            PlayerStanding.WriteLogin(w, c);
            w.WritePropertyName("ban");
            w.WriteStartArray();
            if (!rows.Enabled)
            {
                w.WriteStartObject();
                w.WritePropertyName("ban_reasons_id");
                w.WriteValue(1);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WritePropertyName("coins");
            UserStore.WriteCoins(w, c.Seed, rows.Coins);
            w.WritePropertyName("cards");
            w.WriteStartArray();
            foreach (var (id, amount) in rows.Cards)
            {
                w.WriteStartObject();
                w.WritePropertyName("id");
                w.WriteValue(id);
                w.WritePropertyName("amount");
                w.WriteValue(amount);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WritePropertyName("equippedCharacter");
            w.WriteStartObject();
            w.WritePropertyName("character_id");
            w.WriteValue(rows.EquippedCharacter);
            w.WriteEndObject();
            w.WritePropertyName("equipped_pet");
            if (pet == null) w.WriteNull();
            else pet.WriteTo(w);
            w.WritePropertyName("hours_rewards_data");
            w.WriteStartObject();
            w.WritePropertyName("time_left");
            UserStore.WriteTime(w, rows.LastHoursReward + (long)BackendLimits.HourlyReward.TotalSeconds - c.Now);
            w.WriteEndObject();
            w.WritePropertyName("user_statistics");
            WriteStatistics(w, c, rows);
            w.WritePropertyName("daily_gifts");
            w.WriteStartObject();
            w.WritePropertyName("coins");
            gift.WriteTo(w);
            w.WriteEndObject();
            w.WritePropertyName("user_storages");
            w.WriteStartArray();
            w.WriteEndArray();
            w.WritePropertyName("characters");
            w.WriteStartArray();
            foreach (var data in characters) w.WriteRawValue(data);
            w.WriteEndArray();
            w.WritePropertyName("daily_missions");
            MissionEndpoints.WriteDaily(w, c, rows.Missions);
            w.WriteEndObject();
        });
    }

    /// <summary>Writes the statistics; false when the stored text read only in part (and was logged).</summary>
    private static bool WriteStatistics(JsonWriter w, ApiContext c, Rows rows)
    {
        string? stored = rows.Statistics;
        if (stored == null)
        {
            Json.Serializer.Serialize(w, UserStore.ReadStatistics(c, null));
            return true;
        }
        // Statistics change only when a match or a reward saves them, so the same stored text is sent again and again:
        // its reply text is kept once made. Only a text that read cleanly is kept; a damaged one is read (and logged)
        // every time.
        if (!SentStatistics.TryGetValue(stored, out var sent))
        {
            var stats = StoredJson.Read<UserStatistics>(stored, out var damaged);
            if (stats == null || damaged != null)
            {
                Json.Serializer.Serialize(w, UserStore.ReadStatistics(c, stored));
                return false;
            }
            sent = Json.Write(stats);
            if (SentStatistics.Count >= MaxSentStatistics) SentStatistics.Clear();
            SentStatistics.TryAdd(stored, sent);
        }
        w.WriteRawValue(sent);
        return true;
    }

    private const int MaxSentStatistics = 8192;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> SentStatistics = new(StringComparer.Ordinal);

    private static void WritePass(JsonWriter w, ApiContext c, Rows rows)
    {
        var pass = c.Seed.BattlePass;
        if (pass == null) w.WriteNull();
        else BattlePassEndpoints.WriteUserData(w, pass, rows.PassExperience, rows.Licenses, rows.Claims.Select(x => x.Key));
    }
}

/// <summary>
/// User-data replies kept per account and character, each under the account's mark when it was made. Bounded by their
/// bytes: past the bound every kept reply is dropped at once (they are remade on the next read).
/// </summary>
internal sealed class KeptReplies
{
    private const long MaxBytes = 64L * 1024 * 1024;

    public sealed record Entry(Storage.UserVersions.Stamp Stamp, long Day, byte[] Head, byte[] Tail);

    private readonly System.Collections.Concurrent.ConcurrentDictionary<(long, int), Entry> _entries = new();
    private long _bytes;

    public int Count => _entries.Count;

    public bool TryGet(long userId, int characterId, out Entry entry) => _entries.TryGetValue((userId, characterId), out entry!);

    public void Put(long userId, int characterId, Entry entry)
    {
        long size = entry.Head.Length + entry.Tail.Length;
        if (Interlocked.Add(ref _bytes, size) > MaxBytes)
        {
            _entries.Clear();
            Interlocked.Exchange(ref _bytes, size);
        }
        _entries[(userId, characterId)] = entry;
    }
}
