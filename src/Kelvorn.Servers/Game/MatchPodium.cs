using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Servers.Game;

/// <summary>
/// The podium a match ends with, as the server decided it: one line per player, best first (score, then
/// fewer deaths, then who joined first), inside the play-mode end's {"users": [...]}.
/// </summary>
public static class MatchPodium
{
    public static List<DBNetworkScore> Order(IEnumerable<DBNetworkScore> lines) =>
        lines.OrderByDescending(l => l.score).ThenBy(l => l.deaths).ThenBy(l => l.network_id).ToList();

    public static string Json(IEnumerable<DBNetworkScore> lines) => "{\"users\":" + WireJson.Serialize(Order(lines)) + "}";

    /// <summary>A player's line: the score, kills and deaths of this match.</summary>
    public static DBNetworkScore Line(GamePlayer p, int characterId, int score, int kills, int deaths) => new()
    {
        network_id = p.NetworkId,
        score = score,
        nickname = p.Nickname,
        character_id = characterId,
        kills = kills,
        deaths = deaths,
    };
}
