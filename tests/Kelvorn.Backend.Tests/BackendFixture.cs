/*
 * Starts a real backend server in-process for the tests and talks to it over HTTP. The public ways
 * to create a fixture lead to one private constructor, which makes the directory, starts the
 * server and then builds the client on the address that Start returned. Requests go through Send,
 * which turns the answer into a Reply with its status and parsed JSON, and NewAccount uses it to
 * register a player. The Set helpers skip HTTP and write to the running server's own database, so
 * a test can reach a state without playing up to it. Time comes from the fixture's ManualClock.
 */
using System.Net;
using System.Net.Http.Headers;
using Kelvorn.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Tests;

/// <summary>The real backend on a free loopback port with a temporary database, and a small client for it.</summary>
public sealed class BackendFixture : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kelvorn-backend-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Numbers the default nicknames (pilot1, pilot2 and so on); raised with Interlocked, so
    /// concurrent NewAccount calls get different numbers.
    /// </summary>
    private int _accounts;

    public BackendFixture() : this(clock => new BackendOptions { DevelopmentMode = true, Clock = clock, RandomSeed = 7 }, 0) { }

    /// <summary>A server without the development setting.</summary>
    public static BackendFixture Production() => new(clock => new BackendOptions { Clock = clock, RandomSeed = 7 }, 0);

    /// <summary>A server with settings of the test's own, on the fixture's clock.</summary>
    public static BackendFixture With(Func<ManualClock, BackendOptions> options) => new(options, 0);

    /// <summary>A second server on the same PostgreSQL database as <paramref name="first"/> (which drops it at its end).</summary>
    public static BackendFixture Beside(BackendFixture first, Func<ManualClock, BackendOptions> options) => new(options, first.Store);

    /// <summary>
    /// The int is ignored: passing 0 only selects this overload, which creates a database and owns
    /// it. Passing a store string selects the one below, which borrows it.
    /// </summary>
    private BackendFixture(Func<ManualClock, BackendOptions> options, int _) : this(options, TestStore.NewDatabase(), owns: true) { }

    private BackendFixture(Func<ManualClock, BackendOptions> options, string? store, bool owns = false)
    {
        // SQLite does not create missing directories, so this comes before the server starts.
        Directory.CreateDirectory(_dir);
        Store = store;
        _ownsStore = owns;
        Server = new BackendServer();
        // Attached before Start, so lines raised during startup are kept too.
        Server.Log += line => LogLines.Enqueue(line);
        var settings = options(Clock);
        // With a store of its own, the fixture overrides whatever store the test's options named;
        // otherwise the options pass through unchanged.
        BaseUrl = Server.Start(0, DatabasePath, Store == null ? settings : settings with { Store = Store });
        Http = new HttpClient { BaseAddress = new Uri(BaseUrl), Timeout = TimeSpan.FromSeconds(30) };
    }

    public string DatabasePath => Path.Combine(_dir, "backend.db");

    /// <summary>The PostgreSQL database of this fixture, or null on SQLite (see <see cref="TestStore"/>).</summary>
    public string? Store { get; }

    /// <summary>
    /// False for a fixture made with Beside, so that the shared database is dropped once, by the
    /// fixture that created it.
    /// </summary>
    private readonly bool _ownsStore;


    /// <summary>The server's log lines, as it raised them.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> LogLines { get; } = new();

    public BackendServer Server { get; }
    public string BaseUrl { get; }
    public HttpClient Http { get; }
    public ManualClock Clock { get; } = new();

    public Database Database => Server.State!.Database;

    public sealed record Reply(HttpStatusCode Status, JToken Body)
    {
        /// <summary>
        /// Throws when the body is a JSON array; use Body for those answers.
        /// </summary>
        public JObject Obj => (JObject)Body;
        /// <summary>
        /// Gives -1 when there is no errors list, no entry for the field or no code in it. With
        /// errors [{"field":"mission_id","code":4}], "mission_id" gives 4 and "guild_tag" gives -1.
        /// </summary>
        public int FirstFieldCode(string field) => (int?)Body["errors"]?.FirstOrDefault(e => (string?)e["field"] == field)?["code"] ?? -1;
    }

    /// <summary>
    /// For GET the fields become an escaped query string. For POST, json wins over fields, and an
    /// empty json string still counts as a JSON body; with neither, an empty form is sent.
    /// </summary>
    public async Task<Reply> Send(HttpMethod method, string path, string? token, IEnumerable<KeyValuePair<string, string>>? fields = null, string? json = null)
    {
        string url = path;
        HttpContent? content = null;
        if (method == HttpMethod.Get && fields != null)
            url += "?" + string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));
        else if (json != null)
            content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        else if (method == HttpMethod.Post)
            content = new FormUrlEncodedContent(fields ?? Array.Empty<KeyValuePair<string, string>>());
        using var request = new HttpRequestMessage(method, url) { Content = content };
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        // An empty answer becomes an empty object, because parsing empty text would throw.
        return new Reply(response.StatusCode, text.Length == 0 ? new JObject() : JToken.Parse(text));
    }

    public static KeyValuePair<string, string>[] F(params (string Key, object Value)[] fields)
        => fields.Select(f => new KeyValuePair<string, string>(f.Key, Convert.ToString(f.Value, System.Globalization.CultureInfo.InvariantCulture)!)).ToArray();

    public Task<Reply> Post(string path, string? token, params (string, object)[] fields) => Send(HttpMethod.Post, path, token, F(fields));

    public Task<Reply> Get(string path, string? token, params (string, object)[] fields) => Send(HttpMethod.Get, path, token, F(fields));

    /// <summary>A fresh registered account: returns its token and the whole login reply.</summary>
    public async Task<(string Token, JObject Login)> NewAccount(string? nickname = null)
    {
        int n = Interlocked.Increment(ref _accounts);
        string id = "player-" + Guid.NewGuid().ToString("N");
        // An unknown id without a nickname must be refused with 422; the same id with a nickname
        // then registers.
        var first = await Post("auth/loginWithGoogle", null, ("token_google", id));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, first.Status);
        var reply = await Post("auth/loginWithGoogle", null, ("token_google", id), ("nickname", nickname ?? $"pilot{n}"));
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        return ((string)reply.Body["token"]!, reply.Obj);
    }

    public long UserId(JObject login) => (long)login["userData"]!["id"]!;

    /// <summary>
    /// Replaces the amount instead of adding to it: setting 100 and then 30 leaves 30.
    /// </summary>
    public Task SetCoins(long userId, int coinId, long amount) => Database.WriteAsync(db =>
        db.Exec("INSERT INTO coins (user_id, coin_id, amount) VALUES ($u, $c, $a) ON CONFLICT(user_id, coin_id) DO UPDATE SET amount = excluded.amount",
            ("$u", userId), ("$c", coinId), ("$a", amount)));

    public Task SetCards(long userId, int cardId, long amount) => Database.WriteAsync(db =>
        db.Exec("INSERT INTO cards (user_id, card_id, amount) VALUES ($u, $c, $a) ON CONFLICT(user_id, card_id) DO UPDATE SET amount = excluded.amount",
            ("$u", userId), ("$c", cardId), ("$a", amount)));

    /// <summary>Puts an owned character at a level, as its experience would have.</summary>
    public Task SetCharacterLevel(long userId, int characterId, int level) => Database.WriteAsync(db =>
    {
        // The character must already be owned: without a row there is no JSON to parse and the
        // call throws. Only the level changes; the rest of the record is written back as it was.
        var text = db.Scalar<string>("SELECT data FROM characters WHERE user_id = $u AND character_id = $c", ("$u", userId), ("$c", characterId))!;
        var record = JObject.Parse(text);
        record["statistics"]!["level"] = level;
        return db.Exec("UPDATE characters SET data = $d WHERE user_id = $u AND character_id = $c", ("$d", record.ToString(Newtonsoft.Json.Formatting.None)), ("$u", userId), ("$c", characterId));
    });

    /// <summary>Puts an account at a level, as its experience would have.</summary>
    public Task SetAccountLevel(long userId, int level) => Database.WriteAsync(db =>
    {
        var stats = JObject.Parse(db.Scalar<string>("SELECT statistics FROM users WHERE id = $u", ("$u", userId))!);
        stats["level"] = level;
        return db.Exec("UPDATE users SET statistics = $s WHERE id = $u", ("$s", stats.ToString(Newtonsoft.Json.Formatting.None)), ("$u", userId));
    });

    /// <summary>
    /// A coin missing from the list counts as 0.
    /// </summary>
    public static long Coin(JToken coins, int coinId) => (long?)coins.FirstOrDefault(c => (int)c["coin_id"]! == coinId)?["amount"] ?? 0;

    public void Dispose()
    {
        // The client goes first, then the server, and only then the database and files it was
        // using.
        Http.Dispose();
        Server.Stop();
        if (_ownsStore) TestStore.Drop(Store);
        // A file still in use leaves the temporary directory behind instead of failing the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
