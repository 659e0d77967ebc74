/*
 * Starts the backend as child processes, one group per store, and measures them over HTTP from
 * this process. Run builds a Setup for each store, which prepares the database, starts the
 * processes, logs the players in and raises their gold. Phase then runs all clients of one store
 * for a fixed time, and Run adds its samples to that Setup round by round. The setups stay up
 * together until the end, because the rounds alternate between them, and the finally block
 * disposes of them.
 */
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
    /// <summary>
    /// The servers program must lie in the bench's own output folder; it is started through the
    /// dotnet command.
    /// </summary>
    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Kelvorn.Servers.dll");

    public static async Task<int> Run(string[] args)
    {
        Report.Machine("start");
        int clients = Option(args, "--clients", 100);
        int rounds = Option(args, "--rounds", 3);
        var seconds = TimeSpan.FromSeconds(Option(args, "--seconds", 3));
        // An empty KELVORN_BENCH_PG counts as unset and falls through to the second variable.
        string? pg = Environment.GetEnvironmentVariable("KELVORN_BENCH_PG") is { Length: > 0 } b ? b : Environment.GetEnvironmentVariable("KELVORN_TEST_PG");
        Console.WriteLine($"backend stores bench: {clients} clients, {rounds} rounds of {seconds.TotalSeconds:F0} s per phase and store; {Environment.ProcessorCount} cores");
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512 }) { Timeout = TimeSpan.FromSeconds(60) };
        // Declared outside the try, so that stores already added are disposed of when a later one
        // fails to start.
        var stores = new List<Setup>();
        try
        {
            stores.Add(await Setup.Start(http, "sqlite", null, 1, clients));
            if (pg == null)
            {
                Report.Note("no PostgreSQL (set KELVORN_BENCH_PG=postgres://USER@HOST:PORT/DB): the PostgreSQL figures were skipped");
            }
            else
            {
                stores.Add(await Setup.Start(http, "postgres, 1 process", pg, 1, clients));
                stores.Add(await Setup.Start(http, "postgres, 2 processes", pg, 2, clients));
            }
            // Warm-up, then the rounds: every store in turn, in an order that changes each round, so that the
            // machine's load of the moment (other work on it) weighs on each alike.
            foreach (var store in stores)
            {
                // The samples returned here are dropped; only those of the rounds below reach the
                // report.
                await Phase(http, store, read: true, TimeSpan.FromSeconds(2));
                await Phase(http, store, read: false, TimeSpan.FromSeconds(2));
            }
            // Rounds 0 and 2 run the list forwards, round 1 backwards. Enumerable.Reverse is
            // called by name because the list's own Reverse would reorder it in place, and the
            // ratio below relies on positions 1 and 2.
            for (int r = 0; r < rounds; r++)
                foreach (var store in r % 2 == 0 ? stores : Enumerable.Reverse(stores))
                {
                    store.Reads.AddRange(await Phase(http, store, read: true, seconds));
                    store.Buys.AddRange(await Phase(http, store, read: false, seconds));
                }
            // Reads and purchases each get this much time per store: 3 rounds of 3 s make 9 s, so
            // 18000 reads are 2000/s.
            double measured = rounds * seconds.TotalSeconds;
            foreach (var store in stores)
            {
                Report.Heading($"{store.Label}:");
                Report.Part("user-data reads", $"{store.Reads.Count / measured:F0}/s, " + store.Reads.Describe("ms", "F2"));
                Report.Part("purchases", $"{store.Buys.Count / measured:F0}/s, " + store.Buys.Describe("ms", "F2"));
            }
            // Plain counts can be compared since both stores were measured for equal time: 1000
            // purchases on one process call for 1600 on two.
            if (stores.Count == 3)
                Report.Ratio("stores", "purchases, 2 processes / 1 (postgres)", stores[2].Buys.Count, stores[1].Buys.Count, Target.AtLeast, 1.6);
        }
        finally
        {
            foreach (var store in stores) store.Dispose();
        }
        Report.Machine("end");
        return Report.ExitCode;
    }

    /// <summary>
    /// The value is the argument after the name; without one the fallback applies, and text that is
    /// no integer throws.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>One store with its backend processes and its players, each given gold enough for the whole run.</summary>
    private sealed class Setup : IDisposable
    {
        /// <summary>
        /// Only a path here; it is handed to each process as its data folder and removed in
        /// Dispose.
        /// </summary>
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "kelvorn-stores-" + Guid.NewGuid().ToString("N"));
        private readonly List<Process> _running = new();
        /// <summary>
        /// Both stay null on SQLite, which is how Dispose knows that there is no database to drop.
        /// </summary>
        private string? _admin, _database;

        public required string Label { get; init; }
        public List<string> Urls { get; } = new();
        /// <summary>
        /// Slot i belongs to client i. Start and Phase both pick the URL by i modulo the number of
        /// URLs, so a player keeps to the process that logged it in.
        /// </summary>
        public string[] Tokens { get; private set; } = [];
        public Samples Reads { get; } = new(100_000);
        public Samples Buys { get; } = new(100_000);

        /// <summary>
        /// The order matters: the database must exist before the processes open it, and the gold
        /// comes last because it only updates coin rows that the logins have made.
        /// </summary>
        public static async Task<Setup> Start(HttpClient http, string label, string? pg, int processes, int clients)
        {
            var setup = new Setup { Label = label };
            string? store = null;
            if (pg != null)
            {
                setup._admin = pg;
                // Lower-case letters, digits and underscores only, so the name can stand unquoted
                // in the SQL, where a database name cannot be a parameter.
                setup._database = "kelvorn_b_" + Guid.NewGuid().ToString("N")[..16];
                Admin(pg, $"CREATE DATABASE {setup._database}");
                // Keeps the server and user of the given URL and swaps the path, so /main becomes
                // /kelvorn_b_ and 16 hex digits.
                store = new UriBuilder(pg) { Path = "/" + setup._database }.Uri.ToString().TrimEnd('/');
            }
            // One data folder: on SQLite the one process keeps its file there.
            for (int p = 0; p < processes; p++) setup.Urls.Add(StoreBench.Start(setup._running, setup._dir, store));
            // The logins run in parallel, but each writes only its own slot, so no lock is needed
            // and the order stays that of the clients.
            var tokens = new string[clients];
            await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
            {
                string id = "bench-" + Guid.NewGuid().ToString("N");
                string url = setup.Urls[i % setup.Urls.Count];
                await Post(http, url + "auth/loginWithGoogle", null, ("token_google", id));
                // The index keeps nicknames apart within a store; the next store has a database of
                // its own and can use the same ones.
                var login = await Post(http, url + "auth/loginWithGoogle", null, ("token_google", id), ("nickname", "bench" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                // A reply without a token stops the run here, before anything is measured with a
                // player missing.
                tokens[i] = Newtonsoft.Json.Linq.JObject.Parse(login.Body)["token"]?.ToString() ?? throw new InvalidOperationException("a login was refused: " + login.Body);
            }));
            setup.Tokens = tokens;
            Gold(store, Path.Combine(setup._dir, "backend", "kelvorn.sqlite"));
            return setup;
        }

        public void Dispose()
        {
            // The processes end before the database and folder go, because they hold connections
            // and files there. The wait is limited to 5 s for each.
            foreach (var p in _running)
            {
                try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                p.WaitForExit(5000);
                p.Dispose();
            }
            // PostgreSQL refuses to drop a database with sessions on it; FORCE ends those still
            // open, such as pooled ones.
            if (_admin != null) Admin(_admin, $"DROP DATABASE IF EXISTS {_database} WITH (FORCE)");
            try { Directory.Delete(_dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Gold enough that no purchase of the run is refused.</summary>
    private static void Gold(string? store, string sqlitePath)
    {
        // Coin 1 is the one Phase pays with. The amount stays below the 32-bit limit of
        // 2147483647.
        const string sql = "UPDATE coins SET amount = 2000000000 WHERE coin_id = 1";
        if (store != null)
        {
            using var c = new NpgsqlConnection(Kelvorn.Backend.Storage.StoreSetting.Parse(store, "").ConnectionString);
            c.Open();
            using var cmd = new NpgsqlCommand(sql, c);
            cmd.ExecuteNonQuery();
            return;
        }
        // The backend already has this file open, so the timeout lets the update wait for a lock.
        // Without pooling the file is closed on dispose and does not hinder deleting the folder.
        using var s = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={sqlitePath};Default Timeout=30;Pooling=False");
        s.Open();
        using var update = s.CreateCommand();
        update.CommandText = sql;
        update.ExecuteNonQuery();
    }

    /// <summary>
    /// Runs one loop per token, each sending its next request only after the last reply, so the
    /// rate follows from the response times. The deadline is tested before a request, so the last
    /// replies may come in after it.
    /// </summary>
    private static async Task<Samples> Phase(HttpClient http, Setup store, bool read, TimeSpan duration)
    {
        var urls = store.Urls;
        var tokens = store.Tokens;
        var all = new Samples(100_000);
        var until = Stopwatch.StartNew();
        var perClient = await Task.WhenAll(tokens.Select(async (token, i) =>
        {
            // Each client fills its own buffer, and they are merged only after all loops have
            // ended, so adding needs no lock.
            var mine = new Samples(4096);
            string url = urls[i % urls.Count];
            while (until.Elapsed < duration)
            {
                long t = Stopwatch.GetTimestamp();
                var reply = read
                    ? await Send(http, HttpMethod.Get, url + "user/getUpdatedUserData?character_id=1", token, null)
                    : await Post(http, url + "item/purchaseItem", token, ("item_id", "3"), ("coin_id", "1"), ("amount", "1"));
                // Only 200 replies are counted, so rates and percentiles describe successful
                // requests.
                if (reply.Status == HttpStatusCode.OK) mine.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            return mine;
        }));
        foreach (var s in perClient) all.AddRange(s);
        return all;
    }

    /// <summary>
    /// Starts one backend process, reads its error stream until the line that tells its address,
    /// and returns that address. Callers append paths without a slash, so it has to end with one.
    /// </summary>
    private static string Start(List<Process> running, string dir, string? store)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Program);
        // Port 0 lets the system choose a free port, so several processes can run at once; the
        // real one is known only from the log.
        foreach (var a in new[] { "backend", "--urls", "http://127.0.0.1:0", "--data", dir }) info.ArgumentList.Add(a);
        if (store != null) { info.ArgumentList.Add("--db"); info.ArgumentList.Add(store); }
        // Set in the child's environment only, so the bench's own garbage collector is unaffected.
        info.Environment["DOTNET_gcServer"] = "1";
        var process = Process.Start(info)!;
        running.Add(process);
        var until = Stopwatch.StartNew();
        while (until.Elapsed < TimeSpan.FromSeconds(30))
        {
            string? line = process.StandardError.ReadLine();
            // Null means the stream has closed, as when the process exits early; the loop ends and
            // the throw below reports it.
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

    /// <summary>
    /// Reads the whole body before the response is disposed, so times taken around it cover the
    /// full reply. Error statuses are returned, not thrown; a null token sends no Authorization
    /// header.
    /// </summary>
    private static async Task<Reply> Send(HttpClient http, HttpMethod method, string url, string? token, HttpContent? content)
    {
        using var request = new HttpRequestMessage(method, url) { Content = content };
        if (token != null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Runs one statement outside a transaction, as PostgreSQL demands for CREATE and DROP
    /// DATABASE. The URL must name another database than the one dropped, since a session cannot
    /// drop its own.
    /// </summary>
    private static void Admin(string url, string sql)
    {
        using var c = new NpgsqlConnection(Kelvorn.Backend.Storage.StoreSetting.Parse(url, "").ConnectionString);
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }
}
