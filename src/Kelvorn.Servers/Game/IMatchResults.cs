using Newtonsoft.Json.Linq;

namespace Kelvorn.Servers.Game;

/// <summary>Where the results of the matches a game server ran are written: the backend, with the server's own key.</summary>
public interface IMatchResults
{
    /// <summary>False when this server has no key to write with; its matches then give nothing.</summary>
    bool CanRecord { get; }

    /// <summary>Writes one match; the backend's reply (each player's level and experience after it), or null when not written.</summary>
    Task<JObject?> RecordAsync(MatchReport report, CancellationToken cancel);
}

/// <summary>The backend refused a match's results (a second write of the match, a wrong key).</summary>
public sealed class MatchNotRecordedException(int status) : Exception($"The backend refused the match results ({status}).")
{
    public int Status { get; } = status;
}

/// <summary>One match's results as the server decided them.</summary>
public sealed record MatchReport(string MatchId, string Kind, IReadOnlyList<MatchReport.Line> Players)
{
    public sealed record Line(long UserId, int CharacterId, int Experience, int Kills, int Deaths, int RankedPoints);

    /// <summary>
    /// One line an account: should an account have played the match on two connections (the second replaced
    /// the first), its lines are one, so the backend never refuses the whole report for a player named twice.
    /// </summary>
    public IReadOnlyList<Line> Players { get; } = Distinct(Players);

    private static IReadOnlyList<Line> Distinct(IReadOnlyList<Line> lines)
    {
        if (lines.Select(l => l.UserId).Distinct().Count() == lines.Count) return lines;
        return lines.GroupBy(l => l.UserId)
            .Select(g => g.Skip(1).Aggregate(g.First(), (a, l) => a with
            {
                Experience = Math.Max(a.Experience, l.Experience),
                Kills = a.Kills + l.Kills,
                Deaths = a.Deaths + l.Deaths,
                RankedPoints = Math.Max(a.RankedPoints, l.RankedPoints),
            }))
            .ToList();
    }

    public JObject ToJson() => new()
    {
        ["match_id"] = MatchId,
        ["kind"] = Kind,
        ["players"] = new JArray(Players.Select(p => new JObject
        {
            ["user_id"] = p.UserId,
            ["character_id"] = p.CharacterId,
            ["experience"] = p.Experience,
            ["kills"] = p.Kills,
            ["deaths"] = p.Deaths,
            ["ranked_points"] = p.RankedPoints,
        })),
    };
}
