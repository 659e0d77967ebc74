using Kelvorn.Backend.Http;
using Kelvorn.Backend.Model;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Endpoints;

/// <summary>Rankings by a listed type and interval, as an array of rows; asking again too soon is answered 429.</summary>
public static class RankingEndpoints
{
    public const int Size = 50;
    private static readonly string[] Types = { "Kill", "Death", "Experience", "Ranked" };
    private static readonly string[] Intervals = { "Daily", "Week", "Month", "Global" };

    public static void Map(ApiRouter r)
    {
        r.Get("ranking/getCharacterRanking", c => Ranking(c, c.Fields.Int("character_id")));
        r.Get("ranking/getUserRanking", c => Ranking(c, null));
    }

    private static object Ranking(ApiContext c, int? characterId)
    {
        string type = c.Fields.Text("type", 16);
        string interval = c.Fields.Text("interval", 16);
        if (Array.IndexOf(Types, type) < 0) throw ApiException.Validation("type", 1, "Unknown ranking type.");
        if (Array.IndexOf(Intervals, interval) < 0) throw ApiException.Validation("interval", 1, "Unknown ranking interval.");
        if (characterId is int id && c.Seed.Character(id) == null) throw ApiException.Validation("character_id", 6, "Unknown character.");

        if (!c.State.Rankings.TrySpend(c.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture))) throw ApiException.TooMany();

        long since = interval switch
        {
            "Daily" => c.Day * 86400,
            "Week" => c.Now - 7 * 86400,
            "Month" => c.Now - 30 * 86400,
            _ => 0,
        };
        // Scores come from recorded events; the type is one of the listed names and travels as a parameter.
        var rows = c.Db.Query(
            "SELECT u.id, u.nickname, SUM(e.amount) AS score FROM score_events e JOIN users u ON u.id = e.user_id " +
            "WHERE e.kind = $k AND e.at >= $s AND ($c IS NULL OR e.character_id = $c) AND u.nickname IS NOT NULL " +
            "GROUP BY u.id ORDER BY score DESC, u.id LIMIT $n",
            r => (Id: r.GetInt64(0), Nick: r.GetString(1), Score: r.GetInt64(2)),
            ("$k", type), ("$s", since), ("$c", characterId), ("$n", Size));
        // The reply is the bare list of rows, best first, as the ranking window reads it.
        var list = new JArray();
        for (int i = 0; i < rows.Count; i++) list.Add(new JObject { ["position"] = i + 1, ["nickname"] = rows[i].Nick, ["score"] = rows[i].Score });
        return list;
    }
}
