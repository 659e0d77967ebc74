using Kelvorn.Backend;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.Backend.Requests;

/// <summary>
/// The real backend on loopback with its shipped data, changed only where a test needs certainty: chest loot
/// always drops (cards from the wooden chest, the storm drake from the pet egg), battle-pass steps are cheap, and the
/// first basic step grants a character. Its clock moves only when a test moves it.
/// </summary>
public sealed class RequestBackend : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kelvorn-requests-" + Guid.NewGuid().ToString("N"));
    private readonly BackendServer _server = new();

    public ServerClock Clock { get; } = new();

    public string Url { get; }

    public RequestBackend() : this(false) { }

    /// <summary>A backend serving the shipped data as it stands, without the changes above.</summary>
    public static RequestBackend Shipped() => new(true);

    private RequestBackend(bool shipped)
    {
        Directory.CreateDirectory(_dir);
        string seedPath = Path.Combine(_dir, "seed.json");
        File.WriteAllText(seedPath, (shipped ? ShippedSeed() : TestSeed()).ToString());
        Url = _server.Start(0, Path.Combine(_dir, "db.sqlite"),
            new BackendOptions { DevelopmentMode = true, Clock = Clock, SeedPath = seedPath, RandomSeed = 7, ServerKey = ServerKey });
    }

    private static JObject ShippedSeed()
    {
        using var stream = typeof(BackendServer).Assembly.GetManifestResourceStream("Kelvorn.Backend.seed.json")!;
        using var reader = new StreamReader(stream);
        return JObject.Parse(reader.ReadToEnd());
    }

    private static JObject TestSeed()
    {
        var seed = ShippedSeed();
        var chests = (JArray)seed["chests"]!;
        var wooden = chests.Single(c => (int)c["id"]! == 1);
        foreach (var drop in wooden["cards"]!) drop["chance"] = 1;
        wooden["pets"] = new JArray();
        var egg = chests.Single(c => (int)c["id"]! == 3);
        egg["pets"] = new JArray(new JObject { ["pet_id"] = 3, ["chance"] = 1 });
        // Card prices low enough for one chest's cards.
        var characters = (JArray)seed["characters"]!;
        var card = new JObject { ["card_id"] = 102, ["price"] = 1 };
        characters.Single(c => (int)c["id"]! == 2)["card_price"] = card.DeepClone();
        var first = characters.Single(c => (int)c["id"]! == 1);
        first["skins"]!.Single(k => (int)k["skin_id"]! == 12)["card_price"] = card.DeepClone();
        first["transformations"]!.Single(t => (int)t["transformation_id"]! == 2)["properties"]!
            .Single(p => (int)p["transformation_index"]! == 0)["card_price"] = card.DeepClone();
        // No level asked for skins and steps: the client tests buy them with fresh characters (the backend's own tests keep the gates).
        foreach (var gated in seed.SelectTokens("characters[*].skins[*].required_level").Concat(seed.SelectTokens("characters[*].transformations[*].properties[*].required_level")).ToList())
            ((JValue)gated).Value = 0;
        var pass = seed["battle_pass"]!;
        pass["experience_per_step"] = 10000;
        pass["rewards"]!.Single(r => (int)r["license"]! == 1 && (int)r["step"]! == 1)["settings"]!["characters"] = new JArray(2);
        return seed;
    }

    public RequestSession NewSession() => new(Url, Clock);

    /// <summary>The key a game server of this backend writes with.</summary>
    public const string ServerKey = "the-server-key-of-the-request-tests";

    /// <summary>A write a game server makes (an event of play); the reply's status.</summary>
    public System.Net.HttpStatusCode ServerWrite(string path, JObject body)
    {
        using var http = new System.Net.Http.HttpClient { BaseAddress = new Uri(Url) };
        using var request = new System.Net.Http.HttpRequestMessage(System.Net.Http.HttpMethod.Post, path)
        {
            Content = new System.Net.Http.StringContent(body.ToString(), System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Server-Key", ServerKey);
        using var reply = http.Send(request);
        return reply.StatusCode;
    }

    /// <summary>Experience for a user's character, written as a game server writes a match's results.</summary>
    public void RecordExperience(long userId, int characterId, int experience) => RecordMatch(userId, characterId, experience, "free");

    /// <summary>A team match the user played to its end with character 1, as its game server reports it (what "finish a match" missions wait for).</summary>
    public void RecordFinishedMatch(long userId) => RecordMatch(userId, 1, 0, "teams");

    private void RecordMatch(long userId, int characterId, int experience, string kind)
    {
        using var http = new HttpClient { BaseAddress = new Uri(Url) };
        var body = new Newtonsoft.Json.Linq.JObject
        {
            ["match_id"] = "x" + Guid.NewGuid().ToString("N"),
            ["kind"] = kind,
            ["players"] = new Newtonsoft.Json.Linq.JArray(new Newtonsoft.Json.Linq.JObject
            {
                ["user_id"] = userId, ["character_id"] = characterId, ["experience"] = experience, ["kills"] = 0, ["deaths"] = 0, ["ranked_points"] = 0,
            }),
        };
        using var request = new HttpRequestMessage(HttpMethod.Post, "server/recordMatch") { Content = new StringContent(body.ToString(), System.Text.Encoding.UTF8, "application/json") };
        request.Headers.Add("X-Server-Key", ServerKey);
        using var response = http.Send(request);
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException("the match was not recorded: " + response.StatusCode);
    }

    public void Dispose()
    {
        _server.Stop();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>A server clock that moves only when a test says so.</summary>
public sealed class ServerClock : TimeProvider
{
    private DateTimeOffset _now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}
