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
/// statement. It answers a body of the size asked for.
/// </summary>
public sealed class PlainApi : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<int, byte[]> _bodies = new();

    private readonly string? _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);
    private readonly string _characterText;

    private PlainApi(WebApplication app, string? databasePath, int characterLength)
    {
        _app = app;
        _characterText = "{\"pad\":\"" + new string('x', Math.Max(0, characterLength - 10)) + "\"}";
        if (databasePath == null) return;
        _connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = true, DefaultTimeout = 30 }.ToString();
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL;" +
                          "CREATE TABLE users (id INTEGER PRIMARY KEY, platform_id TEXT NOT NULL UNIQUE, nickname TEXT UNIQUE COLLATE NOCASE, created_at INTEGER NOT NULL);" +
                          "CREATE TABLE coins (user_id INTEGER NOT NULL, coin_id INTEGER NOT NULL, amount INTEGER NOT NULL, PRIMARY KEY (user_id, coin_id)) WITHOUT ROWID;" +
                          "CREATE TABLE characters (user_id INTEGER NOT NULL, character_id INTEGER NOT NULL, data TEXT NOT NULL, PRIMARY KEY (user_id, character_id));" +
                          "CREATE TABLE tokens (hash BLOB PRIMARY KEY, user_id INTEGER NOT NULL, created_at INTEGER NOT NULL) WITHOUT ROWID;";
        cmd.ExecuteNonQuery();
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous=NORMAL;";
        cmd.ExecuteNonQuery();
        return c;
    }

    public string Url { get; private set; } = "";

    /// <summary>Starts the plain API; with a database path it answers the plain login too.</summary>
    public static PlainApi Start(string? databasePath = null, int characterLength = 0)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, 0);
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        var api = new PlainApi(app, databasePath, characterLength);
        app.MapGet("/plain", (HttpContext context) =>
        {
            int size = int.TryParse(context.Request.Query["size"], out int s) ? Math.Clamp(s, 2, 1 << 20) : 2;
            var body = api._bodies.GetOrAdd(size, Body);
            context.Response.ContentType = "application/json";
            context.Response.ContentLength = body.Length;
            return context.Response.Body.WriteAsync(body).AsTask();
        });
        if (databasePath != null) app.MapPost("/plain/login", api.Login);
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
            using var c = Open();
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
                coins.CommandText = "INSERT INTO coins (user_id, coin_id, amount) VALUES ($u, 1, 5100), ($u, 2, 200), ($u, 3, 0), ($u, 4, 0)";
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
