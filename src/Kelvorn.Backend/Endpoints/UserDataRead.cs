using Kelvorn.Backend.Http;
using Kelvorn.Backend.Model;
using Kelvorn.Backend.Storage;
using Newtonsoft.Json;

namespace Kelvorn.Backend.Endpoints;

/// <summary>
/// The user-data read the client repeats most: every row it needs comes from one statement (one arm per table,
/// told apart by the first column), and the reply is written from those rows as they are.
/// </summary>
internal static class UserDataRead
{
    private const int KindStatistics = 0, KindCharacter = 1, KindPass = 2, KindCoin = 3, KindLicense = 4, KindClaim = 5, KindMission = 6;

    // Columns: kind, a, b, c, d, text. Each arm reads by its table's key, so the statement costs what the separate
    // reads did less their per-statement overhead.
    private const string Sql =
        "SELECT 0, NULL, NULL, NULL, NULL, statistics FROM users WHERE id = $u " +
        "UNION ALL SELECT 1, NULL, NULL, NULL, NULL, data FROM characters WHERE user_id = $u AND character_id = $c " +
        "UNION ALL SELECT 2, experience, NULL, NULL, NULL, NULL FROM battle_pass WHERE user_id = $u AND battle_pass_id = $b " +
        "UNION ALL SELECT 3, coin_id, amount, NULL, NULL, NULL FROM coins WHERE user_id = $u " +
        "UNION ALL SELECT 4, license, NULL, NULL, NULL, NULL FROM battle_pass_licenses WHERE user_id = $u AND battle_pass_id = $b " +
        "UNION ALL SELECT 5, at, NULL, NULL, NULL, key FROM claims WHERE user_id = $u AND key >= $from AND key < $to " +
        "UNION ALL SELECT 6, mission_id, step, completed, period, NULL FROM missions WHERE user_id = $u AND character_id = 0";

    private sealed class Rows
    {
        public string? Statistics;
        public string? Character;
        public long PassExperience;
        public readonly List<(int Id, long Amount)> Coins = new(8);
        public readonly List<int> Licenses = new(4);
        public readonly List<(long At, string Key)> Claims = new(8);
        public readonly Dictionary<int, (int Step, bool Completed, long Period)> Missions = new();
    }

    public static object Reply(ApiContext c)
    {
        int characterId = c.Fields.Int("character_id");
        var pass = c.Seed.BattlePass;
        // Without a running pass its arms look for an id no pass has.
        int passId = pass?.Id ?? int.MinValue;
        string prefix = BattlePassEndpoints.ClaimPrefix(passId);
        var rows = new Rows();
        c.Db.Query(Sql, r =>
        {
            switch (r.GetInt32(0))
            {
                case KindStatistics: rows.Statistics = r.IsDBNull(5) ? null : r.GetString(5); break;
                case KindCharacter: rows.Character = r.GetString(5); break;
                case KindPass: rows.PassExperience = r.GetInt64(1); break;
                case KindCoin: rows.Coins.Add((r.GetInt32(1), r.GetInt64(2))); break;
                case KindLicense: rows.Licenses.Add(r.GetInt32(1)); break;
                case KindClaim: rows.Claims.Add((r.GetInt64(1), r.GetString(5))); break;
                case KindMission: rows.Missions[r.GetInt32(1)] = (r.GetInt32(2), r.GetInt32(3) != 0, r.GetInt64(4)); break;
            }
            return 0;
        }, ("$u", c.UserId), ("$c", characterId), ("$b", passId), ("$from", prefix), ("$to", BattlePassEndpoints.ClaimPrefixEnd(prefix)));
        if (rows.Character == null) throw ApiException.Validation("character_id", UserStore.CodeNotOwned, "Character not owned.");
        // The same orders as the reads of each table on their own.
        rows.Coins.Sort((x, y) => x.Id.CompareTo(y.Id));
        rows.Licenses.Sort();
        rows.Claims.Sort((x, y) => x.At != y.At ? x.At.CompareTo(y.At) : string.CompareOrdinal(x.Key, y.Key));

        return JsonReply.Write(w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("user_statistics");
            Json.Serializer.Serialize(w, Json.Read<UserStatistics>(rows.Statistics ?? "{}"));
            w.WritePropertyName("daily_missions");
            MissionEndpoints.WriteDaily(w, c, rows.Missions);
            w.WritePropertyName("user_battle_pass_data");
            if (pass == null) w.WriteNull();
            else BattlePassEndpoints.WriteUserData(w, pass, rows.PassExperience, rows.Licenses, rows.Claims.Select(x => x.Key));
            w.WritePropertyName("character");
            w.WriteRawValue(rows.Character);
            w.WritePropertyName("coins");
            UserStore.WriteCoins(w, c.Seed, rows.Coins);
            w.WriteEndObject();
        });
    }
}
