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

    /// <summary>Statistics, daily missions, battle pass progress, the asked character and the coins.</summary>
    public static object Reply(ApiContext c)
    {
        var rows = Read(c, UserDataSql, c.Fields.Int("character_id"));
        if (rows.Characters.Count == 0) throw ApiException.Validation("character_id", UserStore.CodeNotOwned, "Character not owned.");
        var (_, characterId, stored) = rows.Characters[0];
        string character = UserStore.SendableCharacter(c, characterId, stored)
                           ?? throw ApiException.Validation("character_id", UserStore.CodeStoredDamaged, "The stored character could not be read.");
        return JsonReply.Write(w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("user_statistics");
            WriteStatistics(w, c, rows);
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

    private static void WriteStatistics(JsonWriter w, ApiContext c, Rows rows)
    {
        string? stored = rows.Statistics;
        if (stored == null)
        {
            Json.Serializer.Serialize(w, UserStore.ReadStatistics(c, null));
            return;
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
                return;
            }
            sent = Json.Write(stats);
            if (SentStatistics.Count >= MaxSentStatistics) SentStatistics.Clear();
            SentStatistics.TryAdd(stored, sent);
        }
        w.WriteRawValue(sent);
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
