using Kelvorn.Backend.Http;
using Kelvorn.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Endpoints;

/// <summary>
/// What a game server saw its players earn in play: the count of a mission objective, a hunt drop caught, a hunt
/// mission finished. Only a game server with the backend's server key reaches these paths; players never do. Each
/// write names its event, and an event is written once: a second write of it changes nothing.
/// </summary>
public static class ServerRewardEndpoints
{
    /// <summary>The objectives a game server counts.</summary>
    public static readonly IReadOnlySet<string> ObjectiveKinds = new HashSet<string> { "ko", "mob_kill", "drop", "win" };

    /// <summary>An arena match played to its end: counted from the game servers' match reports alone.</summary>
    public const string MatchObjective = "match";

    /// <summary>The most one event may move a count.</summary>
    public const int MaxAmount = 100;

    public static void Map(ApiRouter r)
    {
        r.Post("server/missionProgress", MissionProgress, auth: false);
        r.Post("server/grantLoot", GrantLoot, auth: false);
        r.Post("server/completeHuntMission", CompleteHuntMission, auth: false);
    }

    /// <summary>{event_id, user_id, character_id, objective, target, amount}: the player's missions that count it move on.</summary>
    private static object MissionProgress(ApiContext c)
    {
        var (body, player) = Event(c, "progress");
        string kind = (string?)body["objective"] ?? "";
        if (!ObjectiveKinds.Contains(kind)) throw ApiException.Validation("objective", 1, "Unknown objective.");
        int target = Int(body, "target", 0, int.MaxValue);
        int amount = Int(body, "amount", 1, MaxAmount, 1);
        int characterId = Character(player, body);
        return new JObject { ["missions"] = MissionEndpoints.CountObjective(player, characterId, kind, target, amount) };
    }

    /// <summary>{event_id, user_id, loot_id}: the drop's coins, as the seed gives them for that loot, go to its catcher.</summary>
    private static object GrantLoot(ApiContext c)
    {
        var (body, player) = Event(c, "loot");
        int lootId = Int(body, "loot_id", 1, int.MaxValue);
        var loot = c.Seed.GetLoot(lootId) ?? throw ApiException.Validation("loot_id", 2, "Unknown loot.");
        foreach (var coin in loot.Coins) UserStore.AddCoins(player, coin.CoinId, coin.Amount);
        return new JObject
        {
            ["granted"] = new JArray(loot.Coins.Select(x => new JObject { ["coin_id"] = x.CoinId, ["amount"] = x.Amount })),
            ["coins"] = UserStore.Coins(player),
        };
    }

    /// <summary>{event_id, user_id, character_id, mission_id}: a hunt mission the server saw through gives its reward.</summary>
    private static object CompleteHuntMission(ApiContext c)
    {
        var (body, player) = Event(c, "hunt");
        int missionId = Int(body, "mission_id", 1, int.MaxValue);
        var m = c.Seed.GetMission(missionId);
        if (m is not { Kind: "hunt" }) throw ApiException.Validation("mission_id", 1, "Unknown hunt mission.");
        int characterId = Character(player, body);
        var levelUp = UserStore.Grant(player, m.Rewards, characterId > 0 ? characterId : null);
        var character = characterId > 0 ? UserStore.Character(player, characterId) : null;
        return new JObject
        {
            ["granted"] = new JObject
            {
                ["coins"] = new JArray(m.Rewards.Coins.Select(x => new JObject { ["coin_id"] = x.CoinId, ["amount"] = x.Amount })),
                ["experience"] = m.Rewards.Experience,
            },
            ["coins"] = UserStore.Coins(player),
            ["level"] = character?.Level ?? UserStore.Statistics(player).Level,
            ["experience"] = character?.Experience ?? UserStore.Statistics(player).Experience,
            ["level_up"] = (JToken?)levelUp ?? JValue.CreateNull(),
        };
    }

    /// <summary>
    /// The common checks of a server write: the key, a JSON object, a known player and an event id not written
    /// before (marked here, in the write's own transaction, so a refusal later in it marks nothing).
    /// </summary>
    private static (JObject Body, ApiContext Player) Event(ApiContext c, string kind)
    {
        ServerEndpoints.RequireServerKey(c);
        if (c.Fields.Json is not JObject body) throw ApiException.BadRequest("A JSON object body is required.");
        string eventId = (string?)body["event_id"] ?? "";
        if (eventId.Length is 0 or > 64 || !eventId.All(char.IsAsciiLetterOrDigit)) throw ApiException.Validation("event_id", 1, "An event id of letters and digits is required.");
        long userId = body["user_id"]?.Type == JTokenType.Integer ? (long)body["user_id"]! : 0;
        if (userId <= 0 || c.Db.Scalar<long?>("SELECT id FROM users WHERE id = $u", ("$u", userId)) == null)
            throw ApiException.Validation("user_id", 1, "Unknown player.");
        if (c.Db.Exec("INSERT OR IGNORE INTO server_events (event_id, kind, user_id, at) VALUES ($e, $k, $u, $t)",
                ("$e", eventId), ("$k", kind), ("$u", userId), ("$t", c.Now)) != 1)
            throw new ApiException(409, 409, "This event is already recorded.");
        return (body, new ApiContext(c.State, c.Http, c.Fields, userId, c.Db));
    }

    /// <summary>The body's character when the player owns it, else 0 (the account alone).</summary>
    private static int Character(ApiContext player, JObject body)
    {
        int id = Int(body, "character_id", 0, int.MaxValue);
        return id > 0 && UserStore.Character(player, id) != null ? id : 0;
    }

    private static int Int(JObject body, string name, int min, int max, int fallback = 0)
    {
        var v = body[name];
        if (v == null || v.Type == JTokenType.Null)
        {
            if (fallback >= min) return fallback;
            throw ApiException.Validation(name, 1, $"{name} is required.");
        }
        if (v.Type != JTokenType.Integer) throw ApiException.Validation(name, 1, $"{name} is a whole number.");
        long n = (long)v;
        if (n < min || n > max) throw ApiException.Validation(name, 2, $"{name} is out of range.");
        return (int)n;
    }
}
