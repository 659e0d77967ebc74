/*
 * Starts two backend processes on one freshly made PostgreSQL database and checks that they share
 * logins, coins and purchase counts. StartBackend launches a process and returns the address it
 * prints; Post and Send talk to it over HTTP, while Sql reads and sets rows directly in the shared
 * database. The database has to exist before either backend starts, and Dispose ends the processes
 * before dropping it. All of this depends on KELVORN_TEST_PG, which also decides whether the test
 * is skipped.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Npgsql;

namespace Kelvorn.Servers.Tests;

/// <summary>
/// Two backend processes of the servers program on one PostgreSQL database (KELVORN_TEST_PG names the server; without
/// it the tests are skipped and say so): one player's requests split across them are served as one backend would.
/// </summary>
public sealed class SharedStoreProcessTests : IDisposable
{
    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Kelvorn.Servers.dll");
    /// <summary>
    /// An empty variable counts as unset, so both give null and skip the test.
    /// </summary>
    private static string? Url => Environment.GetEnvironmentVariable("KELVORN_TEST_PG") is { Length: > 0 } u ? u : null;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kelvorn-shared-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// 10 characters of prefix and 16 hex digits make 26, within PostgreSQL's 63-byte limit for
    /// names. All are lower-case letters, digits or underscores, so the name needs no quotes in the
    /// SQL below.
    /// </summary>
    private readonly string _database = "kelvorn_p_" + Guid.NewGuid().ToString("N")[..16];
    private readonly List<Process> _processes = new();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public sealed class PostgresFactAttribute : FactAttribute
    {
        public PostgresFactAttribute()
        {
            if (Url == null) Skip = "no PostgreSQL to test on (set KELVORN_TEST_PG to postgres://USER@HOST:PORT/DB)";
        }
    }

    [PostgresFact]
    public async Task TwoBackendProcessesSellEachCoinOnceAndAcceptEachOthersTokens()
    {
        Admin($"CREATE DATABASE {_database}");
        string store = new UriBuilder(Url!) { Path = "/" + _database }.Uri.ToString().TrimEnd('/');
        // Both start at the same moment on an empty database, each with its own data directory, so
        // the database is what they have in common.
        var urls = await Task.WhenAll(StartBackend(store, "a"), StartBackend(store, "b"));

        string id = "player-" + Guid.NewGuid().ToString("N");
        // A first login without a nickname is refused with 422; the same id with a nickname then
        // gets its account.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await Post(urls[0], "auth/loginWithGoogle", null, ("token_google", id))).Status);
        var login = await Post(urls[0], "auth/loginWithGoogle", null, ("token_google", id), ("nickname", "twoproc"));
        Assert.Equal(HttpStatusCode.OK, login.Status);
        string token = (string)login.Body["token"]!;
        long user = (long)login.Body["userData"]!["id"]!;

        // Made on the first, good on the second.
        var read = await Send(urls[1], HttpMethod.Get, "user/getUpdatedUserData?character_id=1", token, null);
        Assert.Equal(HttpStatusCode.OK, read.Status);

        Sql(store, "UPDATE coins SET amount = 27000 WHERE user_id = @u AND coin_id = 1", user); // item 3 costs 450: 60 of them
        // Even requests go to the first backend and odd ones to the second, 100 each and all in
        // flight together, so the two compete for the same coin row.
        var replies = await Task.WhenAll(Enumerable.Range(0, 200).Select(i =>
            Post(urls[i % 2], "item/purchaseItem", token, ("item_id", "3"), ("coin_id", "1"), ("amount", "1"))));
        // 27000 / 450 = 60 purchases can be paid for. The other 140 must be refused with 422, so a
        // server error from a clash would fail the test.
        Assert.Equal(60, replies.Count(r => r.Status == HttpStatusCode.OK));
        Assert.All(replies.Where(r => r.Status != HttpStatusCode.OK), r => Assert.Equal(HttpStatusCode.UnprocessableEntity, r.Status));
        // Needs at least one sale by the second backend; otherwise the first alone could have made
        // up the 60.
        Assert.Contains(replies.Where((_, i) => i % 2 == 1), r => r.Status == HttpStatusCode.OK);
        Assert.Equal(0L, Sql(store, "SELECT amount FROM coins WHERE user_id = @u AND coin_id = 1", user));
        // The counter must agree with the coins spent, so a sale that was charged but not recorded
        // would show here.
        Assert.Equal(60L, Sql(store, "SELECT count FROM counters WHERE user_id = @u AND key = 'item:3'", user));
    }

    private async Task<string> StartBackend(string store, string name)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Program);
        // Port 0 lets each process take a free port, so the real address has to be read from its
        // output.
        foreach (var a in new[] { "backend", "--urls", "http://127.0.0.1:0", "--data", Path.Combine(_dir, name), "--db", store }) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        lock (_processes) _processes.Add(process);
        // Keeps the code awaiting this task from running on the thread that delivers the process's
        // output.
        var started = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            // Null data means the error stream closed. Before the address was seen this fails the
            // start; afterwards TrySetException changes nothing.
            if (e.Data == null) { started.TrySetException(new InvalidOperationException("the backend ended: " + output)); return; }
            lock (output) output.AppendLine(e.Data);
            if (Regex.Match(e.Data, @"Backend on (http://\S+)") is { Success: true } m) started.TrySetResult(m.Groups[1].Value);
        };
        // The text is not used, but the stream must be read, or a full pipe could block the
        // backend.
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        var first = await Task.WhenAny(started.Task, Task.Delay(TimeSpan.FromSeconds(30)));
        Assert.True(first == started.Task, "the backend did not start: " + output);
        // WhenAny does not rethrow, so this await is what raises the failure if the backend ended
        // early.
        return await started.Task;
    }

    private sealed record Reply(HttpStatusCode Status, JObject Body);

    private Task<Reply> Post(string root, string path, string? token, params (string Key, string Value)[] fields)
        => Send(root, HttpMethod.Post, path, token, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))));

    private async Task<Reply> Send(string root, HttpMethod method, string path, string? token, HttpContent? content)
    {
        // Root and path are joined as they are, so the address a backend prints has to end in a
        // slash.
        using var request = new HttpRequestMessage(method, root + path) { Content = content };
        if (token != null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var response = await _http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        // A body that is not a JSON object becomes an empty one, so a caller can still check the
        // status, and a missing field reads as null.
        return new Reply(response.StatusCode, text.Length > 0 && text[0] == '{' ? JObject.Parse(text) : new JObject());
    }

    private static object? Sql(string store, string sql, long user)
    {
        using var c = new NpgsqlConnection(Kelvorn.Backend.Storage.StoreSetting.Parse(store, "").ConnectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("u", user);
        return cmd.ExecuteScalar();
    }

    private static void Admin(string sql)
    {
        // Connects to the database named in KELVORN_TEST_PG, since the test's own one cannot be
        // the current database while it is created or dropped.
        using var c = new NpgsqlConnection(Kelvorn.Backend.Storage.StoreSetting.Parse(Url, "").ConnectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        // The backends go first because they hold connections to the database; FORCE then ends any
        // that remain.
        foreach (var p in _processes)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
            p.Dispose();
        }
        _http.Dispose();
        if (Url != null)
        {
            try { Admin($"DROP DATABASE IF EXISTS {_database} WITH (FORCE)"); } catch (NpgsqlException) { }
        }
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
