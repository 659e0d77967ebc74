using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Kelvorn.Bench.Backend;

/// <summary>
/// The backend's baseline: a plain minimal API on the same host kind (slim builder, Kestrel on loopback,
/// no logging) with one GET that answers a JSON body of the size asked for, made once per size. What it
/// costs is what any endpoint costs before it reads a row. Beside it a plain login on a SQLite file of its own
/// (WAL, the same sync setting as the backend): a player without a nickname is looked up and asked for one; with
/// one, the account, its coins, its character (a text as long as the backend's) and a token hash are inserted in
/// one transaction on one connection that the writes take in turn, the textbook way, with a new command per
/// statement. It answers a body of the size asked for. A plain purchase and a plain equip on those accounts do the
/// backend's work the same textbook way, in one transaction each on that connection: the purchase takes the price
/// when the gold suffices, counts the item and answers the coins; the equip reads the character into the backend's own
/// record type, checks and sets the skin, stores it and answers it. The bearer header carries the player id.
/// </summary>
public sealed class PlainApi : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<int, byte[]> _bodies = new();

    private readonly string? _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);
    private readonly string _characterText;

    private PlainApi(WebApplication app, string? databasePath, string characterText)
    {
        _app = app;
        _characterText = characterText;
        if (databasePath == null) return;
        _connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = true, DefaultTimeout = 30 }.ToString();
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL;" +
                          "CREATE TABLE users (id INTEGER PRIMARY KEY, platform_id TEXT NOT NULL UNIQUE, nickname TEXT UNIQUE COLLATE NOCASE, created_at INTEGER NOT NULL);" +
                          "CREATE TABLE coins (user_id INTEGER NOT NULL, coin_id INTEGER NOT NULL, amount INTEGER NOT NULL, PRIMARY KEY (user_id, coin_id)) WITHOUT ROWID;" +
                          "CREATE TABLE characters (user_id INTEGER NOT NULL, character_id INTEGER NOT NULL, data TEXT NOT NULL, PRIMARY KEY (user_id, character_id));" +
                          "CREATE TABLE tokens (hash BLOB PRIMARY KEY, user_id INTEGER NOT NULL, created_at INTEGER NOT NULL) WITHOUT ROWID;" +
                          "CREATE TABLE counters (user_id INTEGER NOT NULL, key TEXT NOT NULL, count INTEGER NOT NULL, PRIMARY KEY (user_id, key));";
        cmd.ExecuteNonQuery();
    }

    /// <summary>A connection from the library's pool; one that writes is set to the backend's sync setting.</summary>
    private SqliteConnection Open(bool writes = true)
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        if (!writes) return c;
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous=NORMAL;";
        cmd.ExecuteNonQuery();
        return c;
    }

    public string Url { get; private set; } = "";

    /// <summary>Starts the plain API; with a database path it answers the plain login, purchase and equip too, a new account's character being the text given.</summary>
    public static PlainApi Start(string? databasePath = null, string characterText = "{}")
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, 0);
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        var api = new PlainApi(app, databasePath, characterText);
        app.MapGet("/plain", (HttpContext context) =>
        {
            int size = int.TryParse(context.Request.Query["size"], out int s) ? Math.Clamp(s, 2, 1 << 20) : 2;
            var body = api._bodies.GetOrAdd(size, Body);
            context.Response.ContentType = "application/json";
            context.Response.ContentLength = body.Length;
            return context.Response.Body.WriteAsync(body).AsTask();
        });
        if (databasePath != null)
        {
            app.MapPost("/plain/login", api.Login);
            app.MapPost("/plain/buy", api.Buy);
            app.MapPost("/plain/equip", api.Equip);
        }
        app.StartAsync().GetAwaiter().GetResult();
        api.Url = app.Urls.First();
        return api;
    }

    private async Task Login(HttpContext context)
    {
        var form = await context.Request.ReadFormAsync();
        string id = form["token_google"].ToString();
        string? nickname = form.TryGetValue("nickname", out var n) ? n.ToString() : null;
        int size = int.TryParse(context.Request.Query["size"], out int s) ? Math.Clamp(s, 2, 1 << 20) : 2;
        if (nickname == null)
        {
            using var c = Open(writes: false);
            using var look = c.CreateCommand();
            look.CommandText = "SELECT nickname FROM users WHERE platform_id = $p";
            look.Parameters.AddWithValue("$p", id);
            if (look.ExecuteScalar() is not string)
            {
                context.Response.StatusCode = 422;
                await Write(context, 64);
                return;
            }
        }
        else
        {
            await _writer.WaitAsync();
            try
            {
                using var c = Open();
                using var tx = c.BeginTransaction(deferred: false);
                long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
                using var user = c.CreateCommand();
                user.CommandText = "INSERT INTO users (platform_id, nickname, created_at) VALUES ($p, $n, $t) RETURNING id";
                user.Parameters.AddWithValue("$p", id);
                user.Parameters.AddWithValue("$n", nickname);
                user.Parameters.AddWithValue("$t", now);
                long userId = (long)user.ExecuteScalar()!;
                using var coins = c.CreateCommand();
                // Gold enough for every plain purchase the bench makes, so that they succeed.
                coins.CommandText = "INSERT INTO coins (user_id, coin_id, amount) VALUES ($u, 1, 10000000), ($u, 2, 200), ($u, 3, 0), ($u, 4, 0)";
                coins.Parameters.AddWithValue("$u", userId);
                coins.ExecuteNonQuery();
                using var character = c.CreateCommand();
                character.CommandText = "INSERT INTO characters (user_id, character_id, data) VALUES ($u, 1, $d)";
                character.Parameters.AddWithValue("$u", userId);
                character.Parameters.AddWithValue("$d", _characterText);
                character.ExecuteNonQuery();
                using var token = c.CreateCommand();
                token.CommandText = "INSERT INTO tokens (hash, user_id, created_at) VALUES ($h, $u, $t)";
                token.Parameters.AddWithValue("$h", System.Security.Cryptography.SHA256.HashData(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)));
                token.Parameters.AddWithValue("$u", userId);
                token.Parameters.AddWithValue("$t", now);
                token.ExecuteNonQuery();
                tx.Commit();
            }
            finally
            {
                _writer.Release();
            }
        }
        await Write(context, size);
    }

    private const long ItemPrice = 150;

    private async Task Buy(HttpContext context)
    {
        var form = await context.Request.ReadFormAsync();
        string player = Player(context);
        int amount = int.Parse(form["amount"].ToString(), System.Globalization.CultureInfo.InvariantCulture);
        string? reply = await OnWriter(c =>
        {
            long userId = UserId(c, player);
            using var spend = c.CreateCommand();
            spend.CommandText = "UPDATE coins SET amount = amount - $p WHERE user_id = $u AND coin_id = 1 AND amount >= $p";
            spend.Parameters.AddWithValue("$p", ItemPrice * amount);
            spend.Parameters.AddWithValue("$u", userId);
            if (spend.ExecuteNonQuery() == 0) return null;
            using var count = c.CreateCommand();
            count.CommandText = "INSERT INTO counters (user_id, key, count) VALUES ($u, $k, $n) ON CONFLICT(user_id, key) DO UPDATE SET count = count + excluded.count";
            count.Parameters.AddWithValue("$u", userId);
            count.Parameters.AddWithValue("$k", "item:" + form["item_id"].ToString());
            count.Parameters.AddWithValue("$n", amount);
            count.ExecuteNonQuery();
            using var coins = c.CreateCommand();
            coins.CommandText = "SELECT coin_id, amount FROM coins WHERE user_id = $u ORDER BY coin_id";
            coins.Parameters.AddWithValue("$u", userId);
            var list = new Newtonsoft.Json.Linq.JArray();
            using (var r = coins.ExecuteReader())
                while (r.Read()) list.Add(new Newtonsoft.Json.Linq.JObject { ["coin_id"] = r.GetInt32(0), ["amount"] = r.GetInt64(1) });
            return new Newtonsoft.Json.Linq.JObject { ["coins"] = list }.ToString(Newtonsoft.Json.Formatting.None);
        });
        await Answer(context, reply);
    }

    private async Task Equip(HttpContext context)
    {
        var form = await context.Request.ReadFormAsync();
        string player = Player(context);
        int skinId = int.Parse(form["skin_id"].ToString(), System.Globalization.CultureInfo.InvariantCulture);
        string? reply = await OnWriter(c =>
        {
            long userId = UserId(c, player);
            using var read = c.CreateCommand();
            read.CommandText = "SELECT data FROM characters WHERE user_id = $u AND character_id = 1";
            read.Parameters.AddWithValue("$u", userId);
            var character = Kelvorn.Backend.Model.Json.Read<Kelvorn.Backend.Model.CharacterRecord>((string)read.ExecuteScalar()!);
            if (!character.HasSkin(skinId)) return null;
            character.SkinId = skinId;
            string data = Kelvorn.Backend.Model.Json.Write(character);
            using var store = c.CreateCommand();
            store.CommandText = "UPDATE characters SET data = $d WHERE user_id = $u AND character_id = 1";
            store.Parameters.AddWithValue("$d", data);
            store.Parameters.AddWithValue("$u", userId);
            store.ExecuteNonQuery();
            return data;
        });
        await Answer(context, reply);
    }

    private static string Player(HttpContext context) => context.Request.Headers.Authorization.ToString()["Bearer ".Length..];

    private static long UserId(SqliteConnection c, string player)
    {
        using var look = c.CreateCommand();
        look.CommandText = "SELECT id FROM users WHERE platform_id = $p";
        look.Parameters.AddWithValue("$p", player);
        return (long)look.ExecuteScalar()!;
    }

    /// <summary>One transaction on the connection the writes take in turn; null from the work is a refusal and changes nothing.</summary>
    private async Task<string?> OnWriter(Func<SqliteConnection, string?> work)
    {
        await _writer.WaitAsync();
        try
        {
            using var c = Open();
            using var tx = c.BeginTransaction(deferred: false);
            string? reply = work(c);
            if (reply != null) tx.Commit();
            return reply;
        }
        finally
        {
            _writer.Release();
        }
    }

    private static Task Answer(HttpContext context, string? reply)
    {
        context.Response.StatusCode = reply == null ? 422 : 200;
        context.Response.ContentType = "application/json";
        return context.Response.WriteAsync(reply ?? "{}");
    }

    private Task Write(HttpContext context, int size)
    {
        var body = _bodies.GetOrAdd(size, Body);
        context.Response.ContentType = "application/json";
        context.Response.ContentLength = body.Length;
        return context.Response.Body.WriteAsync(body).AsTask();
    }

    /// <summary>A JSON object of exactly <paramref name="size"/> bytes: {"pad":"xxxx…"} cut or filled to size.</summary>
    private static byte[] Body(int size)
    {
        var body = new byte[size];
        body.AsSpan().Fill((byte)'x');
        body[0] = (byte)'{';
        body[^1] = (byte)'}';
        if (size >= 10) "\"pad\":\""u8.CopyTo(body.AsSpan(1));
        if (size >= 10) body[^2] = (byte)'"';
        return body;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _writer.Dispose();
    }
}
