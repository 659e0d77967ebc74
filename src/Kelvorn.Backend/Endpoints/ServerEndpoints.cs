using System.Security.Cryptography;
using System.Text;
using Kelvorn.Backend.Http;
using Kelvorn.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Endpoints;

/// <summary>
/// What game servers write: the results of a match they ran. Players never reach these paths; a request counts only
/// with the server key of the backend's settings, and a match is written once, by its id.
/// </summary>
public static class ServerEndpoints
{
    public const string KeyHeader = "X-Server-Key";

    /// <summary>The most a match may give one player, and the ranked points it may move.</summary>
    public const int MaxExperience = 10_000, MaxRankedPoints = 100, MaxPlayers = 64;

    public static void Map(ApiRouter r)
    {
        r.Post("server/recordMatch", RecordMatch, auth: false);
        // A player's ticket for a game server, and the server's trade of it for the player's characters.
        r.PostReadFirst("auth/gameTicket", c =>
        {
            if (!c.State.TicketsByAccount.TrySpend(c.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture))) throw ApiException.TooMany();
            return new JObject
            {
                ["ticket"] = c.State.Tickets.Issue(c.UserId, c.Now),
                ["expires_in"] = c.State.Tickets.LifetimeSeconds,
            };
        });
        r.PostReadFirst("server/redeemTicket", RedeemTicket, auth: false);
    }

    /// <summary>The ticket's player as a game server needs them (account, characters, privilege, wearable pieces); a ticket is good once.</summary>
    private static object RedeemTicket(ApiContext c)
    {
        RequireServerKey(c);
        string ticket = c.Fields.Optional("ticket") ?? "";
        if (c.State.Tickets.Redeem(ticket, c.Now) is not long userId) throw ApiException.NotFound("No such ticket.");
        return new ThenRead(userId, PlayerStanding.ForGameServer);
    }

    /// <summary>The key check: constant time, over digests so the length of the key tells nothing either.</summary>
    internal static void RequireServerKey(ApiContext c)
    {
        string expected = c.State.Options.ServerKey;
        if (expected.Length == 0) throw ApiException.Forbidden("Server writes are off.");
        string given = c.Http.Request.Headers[KeyHeader].ToString();
        if (!CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(expected))))
            throw ApiException.Forbidden("Not a game server of this backend.");
    }

    /// <summary>
    /// A match's results: {match_id, kind, players: [{user_id, character_id, experience, kills, deaths, ranked_points}]}.
    /// Each player gets the experience on the character and the account, the kills and deaths, and the ranked points
    /// as a score of their own; the reply carries each one's level and experience after it.
    /// </summary>
    private static object RecordMatch(ApiContext c)
    {
        RequireServerKey(c);
        if (c.Fields.Json is not JObject body) throw ApiException.BadRequest("A JSON object body is required.");
        string matchId = (string?)body["match_id"] ?? "";
        if (matchId.Length is 0 or > 64 || !matchId.All(char.IsAsciiLetterOrDigit)) throw ApiException.Validation("match_id", 1, "A match id of letters and digits is required.");
        string kind = (string?)body["kind"] ?? "";
        if (kind is not ("ranked" or "free" or "teams" or "hunt" or "battle_royale")) throw ApiException.Validation("kind", 1, "Unknown match kind.");
        if (body["players"] is not JArray players || players.Count is 0 or > MaxPlayers) throw ApiException.Validation("players", 1, "The players are required.");
        var lines = players.Select(Line).ToList();
        if (lines.Select(l => l.UserId).Distinct().Count() != lines.Count) throw ApiException.Validation("players", 2, "A player is listed twice.");

        // The id is the match's one-time mark: a second write of it changes nothing.
        if (c.Db.Exec("INSERT OR IGNORE INTO match_results (match_id, kind, at) VALUES ($m, $k, $t)", ("$m", matchId), ("$k", kind), ("$t", c.Now)) != 1)
            throw new ApiException(409, 409, "This match is already recorded.");

        var reply = new JArray();
        foreach (var line in lines)
        {
            if (c.Db.Scalar<long?>("SELECT id FROM users WHERE id = $u", ("$u", line.UserId)) == null)
                throw ApiException.Validation("players", 3, "Unknown player.");
            var player = new ApiContext(c.State, c.Http, c.Fields, line.UserId, c.Db);
            int? characterId = UserStore.Character(player, line.CharacterId) != null ? line.CharacterId : null;
            var levelUp = UserStore.Grant(player, new Seed.SeedData.Reward { Experience = line.Experience }, characterId);
            var stats = UserStore.Statistics(player);
            stats.Kill += line.Kills;
            stats.Death += line.Deaths;
            stats.TotalPlayedTimes++;
            UserStore.SaveStatistics(player, stats);
            if (line.Kills > 0) UserStore.RecordScore(player, line.CharacterId, "Kill", line.Kills);
            if (line.Deaths > 0) UserStore.RecordScore(player, line.CharacterId, "Death", line.Deaths);
            if (line.RankedPoints != 0) UserStore.RecordScore(player, line.CharacterId, "Ranked", line.RankedPoints);
            // A match with an end (not a free room's stay) counts for the missions that ask for one.
            if (kind is "ranked" or "teams" or "battle_royale")
                MissionEndpoints.CountObjective(player, characterId ?? 0, ServerRewardEndpoints.MatchObjective, 0, 1);
            var character = characterId is int id ? UserStore.Character(player, id) : null;
            reply.Add(new JObject
            {
                ["user_id"] = line.UserId,
                ["character_id"] = line.CharacterId,
                ["level"] = character?.Level ?? stats.Level,
                ["experience"] = character?.Experience ?? stats.Experience,
                ["account_level"] = stats.Level,
                ["level_up"] = levelUp ?? (JToken)JValue.CreateNull(),
            });
        }
        c.State.Log.Write($"match {matchId} ({kind}) recorded for {lines.Count} players");
        return new JObject { ["match_id"] = matchId, ["players"] = reply };
    }

    private readonly record struct PlayerLine(long UserId, int CharacterId, int Experience, int Kills, int Deaths, int RankedPoints);

    private static PlayerLine Line(JToken token)
    {
        if (token is not JObject p) throw ApiException.Validation("players", 1, "A player line is an object.");
        static int In(JObject p, string name, int min, int max)
        {
            var v = p[name];
            if (v == null || v.Type == JTokenType.Null) return 0;
            if (v.Type != JTokenType.Integer) throw ApiException.Validation(name, 1, $"{name} is a whole number.");
            long n = (long)v;
            if (n < min || n > max) throw ApiException.Validation(name, 2, $"{name} is out of range.");
            return (int)n;
        }
        long userId = p["user_id"]?.Type == JTokenType.Integer ? (long)p["user_id"]! : 0;
        if (userId <= 0) throw ApiException.Validation("user_id", 1, "A user id is required.");
        return new PlayerLine(userId, In(p, "character_id", 0, int.MaxValue), In(p, "experience", 0, MaxExperience),
            In(p, "kills", 0, 10_000), In(p, "deaths", 0, 10_000), In(p, "ranked_points", -MaxRankedPoints, MaxRankedPoints));
    }
}
