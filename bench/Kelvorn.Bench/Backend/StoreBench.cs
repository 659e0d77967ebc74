using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Kelvorn.Bench.Common;
using Npgsql;

namespace Kelvorn.Bench.Backend;

/// <summary>
/// The backend on its stores side by side, in one run: on SQLite, on PostgreSQL with one process, and on PostgreSQL
/// with two processes of the servers program sharing one database (the clients split across them). Figures per store:
/// user-data reads per second with their p99, and purchase commits per second, each client buying for a player of its
/// own. PostgreSQL is the server KELVORN_BENCH_PG (or KELVORN_TEST_PG) names, a user who may make databases; without
/// one only SQLite runs, and the run says so.
/// </summary>
public static class StoreBench
{
    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Kelvorn.Servers.dll");

    public static async Task<int> Run(string[] args)
    {
        Report.Machine("start");
        int clients = Option(args, "--clients", 100);
        var seconds = TimeSpan.FromSeconds(Option(args, "--seconds", 5));
        string? pg = Environment.GetEnvironmentVariable("KELVORN_BENCH_PG") is { Length: > 0 } b ? b : Environment.GetEnvironmentVariable("KELVORN_TEST_PG");
        Console.WriteLine($"backend stores bench: {clients} clients, {seconds.TotalSeconds:F0} s per phase; {Environment.ProcessorCount} cores");
        var figures = new List<(string Store, double Reads, double P99, double Buys)>();
        figures.Add(await Measure("sqlite", null, 1, clients, seconds));
        if (pg == null)
        {
            Report.Note("no PostgreSQL (set KELVORN_BENCH_PG=postgres://USER@HOST:PORT/DB): the PostgreSQL figures were skipped");
        }
        else
        {
            figures.Add(await Measure("postgres, 1 process", pg, 1, clients, seconds));
            figures.Add(await Measure("postgres, 2 processes", pg, 2, clients, seconds));
        }
        Report.Heading("backend stores:");
        foreach (var f in figures)
            Report.Part(f.Store, $"reads {f.Reads:F0}/s (p99 {f.P99:F2} ms), purchases {f.Buys:F0}/s");
        if (figures.Count == 3)
            Report.Ratio("stores", "purchases, 2 processes / 1 (postgres)", figures[2].Buys, figures[1].Buys, Target.AtLeast, 1.6);
        Report.Machine("end");
        return Report.ExitCode;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
    }

    private static async Task<(string, double, double, double)> Measure(string label, string? pg, int processes, int clients, TimeSpan duration)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kelvorn-stores-" + Guid.NewGuid().ToString("N"));
        string? database = pg == null ? null : "kelvorn_b_" + Guid.NewGuid().ToString("N")[..16];
        string? store = null;
        if (pg != null)
        {
            Admin(pg, $"CREATE DATABASE {database}");
            store = new UriBuilder(pg) { Path = "/" + database }.Uri.ToString().TrimEnd('/');
        }
        var running = new List<Process>();
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512 }) { Timeout = TimeSpan.FromSeconds(60) };
        try
        {
            var urls = new List<string>();
            // One data folder: on SQLite the one process keeps its file there.
            for (int p = 0; p < processes; p++) urls.Add(Start(running, dir, store));
            var tokens = new string[clients];
            await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
            {
                string id = "bench-" + Guid.NewGuid().ToString("N");
                string url = urls[i % urls.Count];
                await Post(http, url + "auth/loginWithGoogle", null, ("token_google", id));
                var login = await Post(http, url + "auth/loginWithGoogle", null, ("token_google", id), ("nickname", "bench" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                tokens[i] = Newtonsoft.Json.Linq.JObject.Parse(login.Body)["token"]?.ToString() ?? throw new InvalidOperationException("a login was refused: " + login.Body);
            }));
            Gold(store, Path.Combine(dir, "backend", "kelvorn.sqlite"));
            // Warm-up on the same players, then the phases.
            await Phase(http, urls, tokens, read: true, TimeSpan.FromSeconds(2));
            await Phase(http, urls, tokens, read: false, TimeSpan.FromSeconds(2));
            var reads = await Phase(http, urls, tokens, read: true, duration);
            var buys = await Phase(http, urls, tokens, read: false, duration);
            Report.Heading($"{label}:");
            Report.Part("user-data reads", $"{reads.Count / duration.TotalSeconds:F0}/s, " + reads.Describe("ms", "F2"));
            Report.Part("purchases", $"{buys.Count / duration.TotalSeconds:F0}/s, " + buys.Describe("ms", "F2"));
            return (label, reads.Count / duration.TotalSeconds, reads.P99, buys.Count / duration.TotalSeconds);
        }
        finally
        {
            foreach (var p in running)
            {
                try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                p.WaitForExit(5000);
                p.Dispose();
            }
            if (pg != null) Admin(pg, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Gold enough that no purchase of the run is refused.</summary>
    private static void Gold(string? store, string sqlitePath)
    {
        const string sql = "UPDATE coins SET amount = 2000000000 WHERE coin_id = 1";
        if (store != null)
        {
            using var c = new NpgsqlConnection(Kelvorn.Backend.Storage.StoreSetting.Parse(store, "").ConnectionString);
            c.Open();
            using var cmd = new NpgsqlCommand(sql, c);
            cmd.ExecuteNonQuery();
            return;
        }
        using var s = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={sqlitePath};Default Timeout=30;Pooling=False");
        s.Open();
        using var update = s.CreateCommand();
        update.CommandText = sql;
        update.ExecuteNonQuery();
    }

    private static async Task<Samples> Phase(HttpClient http, List<string> urls, string[] tokens, bool read, TimeSpan duration)
    {
        var all = new Samples(100_000);
        var until = Stopwatch.StartNew();
        var perClient = await Task.WhenAll(tokens.Select(async (token, i) =>
        {
            var mine = new Samples(4096);
            string url = urls[i % urls.Count];
            while (until.Elapsed < duration)
            {
                long t = Stopwatch.GetTimestamp();
                var reply = read
                    ? await Send(http, HttpMethod.Get, url + "user/getUpdatedUserData?character_id=1", token, null)
                    : await Post(http, url + "item/purchaseItem", token, ("item_id", "3"), ("coin_id", "1"), ("amount", "1"));
                if (reply.Status == HttpStatusCode.OK) mine.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            return mine;
        }));
        foreach (var s in perClient) all.AddRange(s);
        return all;
    }

    private static string Start(List<Process> running, string dir, string? store)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Program);
        foreach (var a in new[] { "backend", "--urls", "http://127.0.0.1:0", "--data", dir }) info.ArgumentList.Add(a);
        if (store != null) { info.ArgumentList.Add("--db"); info.ArgumentList.Add(store); }
        info.Environment["DOTNET_gcServer"] = "1";
        var process = Process.Start(info)!;
        running.Add(process);
        var until = Stopwatch.StartNew();
        while (until.Elapsed < TimeSpan.FromSeconds(30))
        {
            string? line = process.StandardError.ReadLine();
            if (line == null) break;
            if (Regex.Match(line, @"Backend on (http://\S+)") is { Success: true } m)
            {
                // The rest of its log is read and dropped, so that the process never blocks on a full pipe.
                _ = process.StandardError.ReadToEndAsync();
                _ = process.StandardOutput.ReadToEndAsync();
                return m.Groups[1].Value;
            }
        }
        throw new InvalidOperationException("a backend process did not start");
    }

    private sealed record Reply(HttpStatusCode Status, string Body);

    private static Task<Reply> Post(HttpClient http, string url, string? token, params (string Key, string Value)[] fields)
        => Send(http, HttpMethod.Post, url, token, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))));

    private static async Task<Reply> Send(HttpClient http, HttpMethod method, string url, string? token, HttpContent? content)
    {
        using var request = new HttpRequestMessage(method, url) { Content = content };
        if (token != null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private static void Admin(string url, string sql)
    {
        using var c = new NpgsqlConnection(Kelvorn.Backend.Storage.StoreSetting.Parse(url, "").ConnectionString);
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }
}
