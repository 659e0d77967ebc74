using System.Diagnostics;
using System.Net.Http;
using Kelvorn.Backend;
using Kelvorn.Engine;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Net;
using Kelvorn.Servers.Game;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.Net;

/// <summary>
/// The real backend and the real game server on loopback, and headless game clients, each an engine host
/// with its own connection object, stepped together. The game server's room clock is the fixture's own:
/// it advances one frame per step, so hit intervals and spawn protection pass the same way every run.
/// </summary>
public sealed class LiveGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kelvorn-live-" + Guid.NewGuid().ToString("N"));
    private readonly List<Player> _players = new();
    private readonly List<string> _log = new();
    private readonly Action<string> _onLine;
    private readonly HttpClient _http;
    private int _accounts;
    private readonly bool _realFighters;

    /// <param name="realFighters">Whether clients build the full fighters (body, physics, controllers) or only their network parts.</param>
    /// <param name="seed">Changes to the backend's catalogue for this run (the shipped one when null).</param>
    public LiveGame(Func<GameServerOptions, GameServerOptions>? options = null, bool realFighters = false, Action<JObject>? seed = null)
    {
        _realFighters = realFighters;
        Log.WriteToConsole = false;
        _onLine = line => { lock (_log) _log.Add(line); };
        Log.Line += _onLine;
        Directory.CreateDirectory(_dir);
        Backend = new BackendServer();
        string? seedPath = null;
        if (seed != null)
        {
            using var shipped = typeof(BackendServer).Assembly.GetManifestResourceStream("Kelvorn.Backend.seed.json")!;
            var catalogue = JObject.Parse(new StreamReader(shipped).ReadToEnd());
            seed(catalogue);
            seedPath = Path.Combine(_dir, "seed.json");
            File.WriteAllText(seedPath, catalogue.ToString());
        }
        string url = Backend.Start(0, Path.Combine(_dir, "backend.db"), new BackendOptions { DevelopmentMode = true, ServerKey = ServerKey, SeedPath = seedPath });
        _http = new HttpClient { BaseAddress = new Uri(url) };
        Directory_ = new BackendPlayerDirectory(url, ServerKey);
        var o = new GameServerOptions();
        Server = new GameServer(options?.Invoke(o) ?? o, Directory_, () => Clock);
        Server.Start();
    }

    /// <summary>The clients' content folder (none by default: the fighters draw nothing from it).</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The key the game server writes match results with, made for this run.</summary>
    public string ServerKey { get; } = Guid.NewGuid().ToString("N");

    /// <summary>The backend's client, for reading what the servers wrote.</summary>
    public HttpClient BackendHttp => _http;

    public BackendServer Backend { get; }
    public BackendPlayerDirectory Directory_ { get; }
    public GameServer Server { get; }

    /// <summary>The game server's room time, in seconds.</summary>
    public double Clock { get; private set; }

    public IReadOnlyList<string> LogLines { get { lock (_log) return _log.ToArray(); } }

    public bool Logged(string fragment) => LogLines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>One client: its engine host, its connection object, and its backend account.</summary>
    public sealed class Player
    {
        public required EngineHost Host { get; init; }
        public required NetworkClient Client { get; init; }
        public required string Token { get; init; }
        public required int CharacterId { get; init; }

        /// <summary>The account's nickname on the backend (rankings list players by it).</summary>
        public string AccountName { get; init; } = "";
        public bool Failed { get; set; }

        public Room? Room => Host.Scenes.FindFirstActive<Room>();

        /// <summary>This client's copy of the fighter of the given network id.</summary>
        public OnInstantiate? Fighter(int networkId) =>
            Host.Scenes.FindAllActive<OnInstantiate>().FirstOrDefault(f => f.NetworkId == networkId && !f.IsDestroyed);

        public OnInstantiate? Own => Fighter(Client.NetworkId);
    }

    /// <summary>A new backend account, signed in; returns its token and first character.</summary>
    public (string Token, int CharacterId) NewAccount(string nickname)
    {
        string id = "player-" + Guid.NewGuid().ToString("N");
        Post("auth/loginWithGoogle", ("token_google", id));
        var reply = Post("auth/loginWithGoogle", ("token_google", id), ("nickname", nickname));
        string token = (string)reply["token"]!;
        var request = new HttpRequestMessage(HttpMethod.Get, "user/getCharacters");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        var characters = JObject.Parse(_http.Send(request).Content.ReadAsStringAsync().Result)["characters"] as JArray;
        int characterId = (int?)characters?.FirstOrDefault()?["character_id"] ?? 0;
        return (token, characterId);
    }

    private JObject Post(string path, params (string, string)[] fields)
    {
        var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        var text = _http.PostAsync(path, content).Result.Content.ReadAsStringAsync().Result;
        return text.Length == 0 ? new JObject() : JObject.Parse(text);
    }

    /// <summary>A client connected and logged in (the backend confirmed its token).</summary>
    public Player Join(string nickname, Action<EngineHost>? setUp = null, string? token = null, int? port = null)
    {
        // The account gets a plain name; the login carries whatever nickname the test gives.
        string accountName = new string(nickname.Where(char.IsLetterOrDigit).TakeLast(10).ToArray()) + _players.Count;
        var (realToken, character) = NewAccount(accountName);
        var host = new EngineHost(new EngineOptions { ContentRoot = ContentRoot ?? Path.GetTempPath() });
        host.MakeCurrent();
        setUp?.Invoke(host);
        var holder = new SceneObject("Holder");
        var client = holder.AddComponent<NetworkClient>();
        SceneObject.KeepAcrossLoads(holder);
        if (_realFighters)
        {
            // Full fighters fall: each client's world gets the floor a map would give them (top at y 0).
            var floor = new SceneObject("floor") { Layer = Kelvorn.Game.Fighter.FighterLayers.Ground };
            floor.Transform.Position = new System.Numerics.Vector2(0, -0.5f);
            floor.AddComponent<Kelvorn.Engine.Physics.BoxCollider2D>().Size = new System.Numerics.Vector2(40, 1);
        }
        else
        {
            client.Transport!.Templates.Register(Kelvorn.Protocol.Game.GameWire.OwnerFighterTemplate, () => NetTemplates.BuildNetworkOnlyFighter(true));
            client.Transport.Templates.Register(Kelvorn.Protocol.Game.GameWire.ProxyFighterTemplate, () => NetTemplates.BuildNetworkOnlyFighter(false));
        }
        int n = Interlocked.Increment(ref _accounts);
        // The player logs in as the real client does: with a one-time ticket for the server, never the login token.
        client.Profile = () => new LoginProfile(nickname, token ?? Ticket(realToken), n);
        var player = new Player { Host = host, Client = client, Token = realToken, CharacterId = character, AccountName = accountName };
        _players.Add(player);
        client.Connect("127.0.0.1", port ?? Server.Port, null, () => player.Failed = true);
        return player;
    }

    public Player JoinedZone(string nickname, int? port = null, string? token = null)
    {
        var p = Join(nickname, port: port, token: token);
        Assert.True(RunUntil(() => p.Client.NetworkId > 0), $"{nickname} was not confirmed");
        p.Client.ConnectOnFirstRoom("spawn");
        Assert.True(RunUntil(() => p.Room is { Initialized: true } && p.Client.IsPlaying), $"{nickname} did not get into the zone");
        return p;
    }

    /// <summary>Asks for the player's fighter and waits until every client has its copy.</summary>
    public void Spawn(Player p, float x = 0, float y = 2)
    {
        p.Room!.Respaw(SpawnRequest(p, x, y));
        int id = p.Client.NetworkId;
        Assert.True(RunUntil(() => _players.Where(o => o.Room != null).All(o => o.Fighter(id)?.Data != null)), "the fighter did not spawn everywhere");
    }

    /// <summary>A game-server ticket of the token's player, as the client asks for one before it connects.</summary>
    public string Ticket(string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, NetworkClient.TicketPath);
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var reply = _http.Send(request);
        return (string)JObject.Parse(reply.Content.ReadAsStringAsync().Result)["ticket"]!;
    }

    /// <summary>A backend read with the player's own token.</summary>
    public JObject Read(string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var reply = _http.Send(request);
        return JObject.Parse(reply.Content.ReadAsStringAsync().Result);
    }

    /// <summary>The stored experience of the player's first character.</summary>
    public int Experience(Player p) =>
        (int)((JArray)Read("user/getCharacters", p.Token)["characters"]!).First(c => (int?)c["character_id"] == p.CharacterId)["experience"]!;

    /// <summary>The player's ranked points as the ranking sums them; null before any were written.</summary>
    public long? RankedPoints(Player p)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "ranking/getUserRanking?type=Ranked&interval=Global");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", p.Token);
        using var reply = _http.Send(request);
        var rows = JToken.Parse(reply.Content.ReadAsStringAsync().Result) as JArray;
        return rows?.FirstOrDefault(r => (string?)r["nickname"] == p.AccountName) is { } me ? (long?)me["score"] : null;
    }

    private int _castSequence;

    /// <summary>
    /// The player's fighter announces one of its equipped techniques where it stands, as a cast does: the
    /// server counts technique hits only of a fighter that cast lately.
    /// </summary>
    public void Cast(Player p)
    {
        var at = Server.Player(p.Client.NetworkId)!.Fighter!.Position;
        p.Own!.SceneObject.GetComponent<RPCS>()!.SyncTechnique(1, ++_castSequence, at, System.Numerics.Vector2.UnitX, 0, 1, 0, "[]", -1, false);
        RunFor(0.05);
    }

    /// <summary>A plain respawn request of the player's first character, standing at the given place.</summary>
    public static RespawnRequest SpawnRequest(Player p, float x, float y) => new()
    {
        CharacterName = "Rook",
        CharacterId = p.CharacterId,
        OutfitJson = "{\"Item1\":1,\"Item2\":[]}",
        SpawnSettings = new Kelvorn.Protocol.Records.RespawSettings(x, y),
        Level = 99,
    };

    /// <summary>Polls the server and steps every host one frame, advancing the room clock a frame, until the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < timeoutSeconds)
        {
            if (condition()) return true;
            Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Steps for the given room time.</summary>
    public void RunFor(double seconds)
    {
        double until = Clock + seconds;
        RunUntil(() => Clock >= until, seconds * 20 + 5);
    }

    /// <summary>Steps at sixty frames a second of real time (for runs over a delaying transport); perFrame runs before each step.</summary>
    public void RunPaced(double seconds, Action<int> perFrame)
    {
        var sw = Stopwatch.StartNew();
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            perFrame(frame);
            Step();
            double wait = (frame + 1) * Frame - sw.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }

    public void Step()
    {
        Clock += Frame;
        Server.Tick();
        foreach (var p in _players) p.Host.Step(Frame);
        Server.Tick();
    }

    public void Dispose()
    {
        foreach (var p in _players)
        {
            p.Client.Transport?.Dispose();
            p.Host.Dispose();
        }
        Server.Dispose();
        Directory_.Dispose();
        Backend.Dispose();
        _http.Dispose();
        Log.Line -= _onLine;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
