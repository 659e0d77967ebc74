using System.Diagnostics;
using System.Net;
using System.Runtime;
using Kelvorn.Backend;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Bench.Backend;

/// <summary>The REST backend under many concurrent clients: throughput, tail latency and, for purchases, exact reconciliation.</summary>
public static class BackendBench
{
    private const string ServeFlag = "--serve";

    public static async Task<int> Run(string[] args)
    {
        if (args.Length == 2 && args[0] == ServeFlag) return await Serve(args[1]);
        // The server runs in a process of its own, so that the clients' work neither slows it nor hides in its
        // figures: the clients' latency is measured here, the server's CPU is read from its process.
        string dir = Path.Combine(Path.GetTempPath(), "kelvorn-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string dbPath = Path.Combine(dir, "bench.db");
        using var server = ServerProcess.Start(dbPath);
        Console.WriteLine($"backend bench: server process {server.Description}; clients {(GCSettings.IsServerGC ? "server" : "workstation")} GC; {Environment.ProcessorCount} cores");
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = new Uri(server.Url),
            Timeout = TimeSpan.FromSeconds(60),
        };
        int failures = 0;
        try
        {
            // Warm-up: the same load on other accounts, so that the 200 client connections and the server's connections
            // are open and the JIT has moved the hot code to its optimised tier: the figures are those of a running
            // server. The login code runs only twice per client and round, so its methods pass through the counting
            // and the profiling tiers slowly: measured here, the figures settle after about ten seconds of this load.
            // "--warmup S" sets its length in seconds.
            var warm = Stopwatch.StartNew();
            var warmFor = TimeSpan.FromSeconds(Option(args, "--warmup", 10));
            for (int w = 0; warm.Elapsed < warmFor; w++)
                failures += await LoginAndRead(http, server, clients: 200, reads: 20, firstNumber: 900000 + w * 200, print: false);
            GC.Collect();
            server.Collect();
            // "--rounds N" measures N rounds on fresh accounts (10 unless told), each printed, then all their
            // requests pooled: one round is 0.1 s, so a single stall of a shared machine decides its p99;
            // "--no-buy" leaves out the purchase phase.
            int rounds = Option(args, "--rounds", 10);
            // "--clients N" changes the number of concurrent clients of the measured rounds (200 is the target's).
            int clients = Option(args, "--clients", 200);
            var pooled = new List<double>();
            var pooledSecond = new List<double>();
            for (int round = 0; round < rounds; round++)
                failures += await LoginAndRead(http, server, clients, reads: 20, firstNumber: round * 1000, print: true, pooled, pooledSecond);
            if (rounds > 1)
            {
                pooled.Sort();
                pooledSecond.Sort();
                Console.WriteLine($"backend login+read, {rounds} rounds pooled: {pooled.Count} requests, p50 {Percentile(pooled, 0.5):F1} ms, p99 {Percentile(pooled, 0.99):F1} ms " +
                                  $"(logins with nickname p50 {Percentile(pooledSecond, 0.5):F1} ms, p99 {Percentile(pooledSecond, 0.99):F1} ms)");
            }
            if (!args.Contains("--no-buy")) failures += await BuyAndEquip(http, server, dbPath, clients: 100, duration: TimeSpan.FromSeconds(10));
        }
        finally
        {
            server.Stop();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return failures;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>The server side: runs the backend until its input ends, answering the parent's requests for its figures.</summary>
    private static async Task<int> Serve(string dbPath)
    {
        var server = new BackendServer();
        string url = server.Start(0, dbPath);
        Console.WriteLine("url " + url);
        Console.Out.Flush();
        string? line;
        while ((line = Console.ReadLine()) != null && line != "stop")
        {
            if (line == "collect") GC.Collect();
            var p = Process.GetCurrentProcess();
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"cpu {p.TotalProcessorTime.TotalMilliseconds:F1} {GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)}"));
            Console.Out.Flush();
        }
        await server.StopAsync();
        return 0;
    }

    /// <summary>The backend running in a child process with the server garbage collector, as an ASP.NET Core host has by default.</summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process _process;

        private ServerProcess(Process process, string url)
        {
            _process = process;
            Url = url;
        }

        public string Url { get; }

        public string Description => $"pid {_process.Id}, server GC";

        public static ServerProcess Start(string dbPath)
        {
            string host = Environment.ProcessPath ?? throw new InvalidOperationException("No process path.");
            var start = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true };
            // Run through the dotnet host, the program is its first argument; an app host is the program itself.
            if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(typeof(BackendBench).Assembly.Location);
            start.ArgumentList.Add("backend");
            start.ArgumentList.Add(ServeFlag);
            start.ArgumentList.Add(dbPath);
            start.Environment["DOTNET_gcServer"] = Environment.GetEnvironmentVariable("KELVORN_BENCH_SERVER_GC") ?? "1";
            var process = Process.Start(start) ?? throw new InvalidOperationException("The bench could not start the server.");
            string? line = process.StandardOutput.ReadLine();
            if (line == null || !line.StartsWith("url ", StringComparison.Ordinal))
            {
                process.Kill();
                throw new InvalidOperationException("The server process did not start: " + line);
            }
            return new ServerProcess(process, line[4..]);
        }

        /// <summary>The server's CPU time so far (ms) and its collections by generation.</summary>
        public (double CpuMs, int Gen0, int Gen1, int Gen2) Figures() => Ask("cpu");

        public void Collect() => Ask("collect");

        private (double, int, int, int) Ask(string command)
        {
            _process.StandardInput.WriteLine(command);
            _process.StandardInput.Flush();
            var parts = (_process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The server process ended.")).Split(' ');
            var ci = System.Globalization.CultureInfo.InvariantCulture;
            return (double.Parse(parts[1], ci), int.Parse(parts[2], ci), int.Parse(parts[3], ci), int.Parse(parts[4], ci));
        }

        public void Stop()
        {
            if (_process.HasExited) return;
            _process.StandardInput.WriteLine("stop");
            _process.StandardInput.Close();
            if (!_process.WaitForExit(TimeSpan.FromSeconds(20))) _process.Kill();
        }

        public void Dispose()
        {
            Stop();
            _process.Dispose();
        }
    }

    /// <summary>What the server and the clients spent on a phase, per request.</summary>
    private static string CpuText(ServerProcess server, (double CpuMs, int Gen0, int Gen1, int Gen2) before, TimeSpan clientCpuBefore, int requests, TimeSpan wall)
    {
        var after = server.Figures();
        double serverMs = after.CpuMs - before.CpuMs;
        double clientMs = (Process.GetCurrentProcess().TotalProcessorTime - clientCpuBefore).TotalMilliseconds;
        return $"server CPU {serverMs * 1000 / requests:F0} us/request ({serverMs / wall.TotalMilliseconds:F1} cores, GCs {after.Gen0 - before.Gen0}/{after.Gen1 - before.Gen1}/{after.Gen2 - before.Gen2}), " +
               $"clients CPU {clientMs * 1000 / requests:F0} us/request";
    }

    private static async Task<(HttpStatusCode, string)> Post(HttpClient http, string path, string? token, params (string, string)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))) };
        if (token != null) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        using var response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private static async Task<(HttpStatusCode, string)> Get(HttpClient http, string pathAndQuery, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, pathAndQuery);
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        using var response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>A GET whose body is read to its end and dropped: the read loop needs only the status, and the
    /// clients share the machine with the server, so they spend no more on a reply than receiving it.</summary>
    private static async Task<HttpStatusCode> GetStatus(HttpClient http, string pathAndQuery, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, pathAndQuery);
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        await using var body = await response.Content.ReadAsStreamAsync();
        await body.CopyToAsync(Stream.Null);
        return response.StatusCode;
    }

    private static Task<string> Register(HttpClient http, int n) => Register(http, n, null);

    /// <summary>A new account: the login that finds it without a nickname, then the login with one; each request's time goes to latencies.</summary>
    private static async Task<string> Register(HttpClient http, int n, List<double>? latencies)
    {
        string id = "bench-" + Guid.NewGuid().ToString("N");
        var sw = Stopwatch.StartNew();
        await Post(http, "auth/loginWithGoogle", null, ("token_google", id));
        latencies?.Add(sw.Elapsed.TotalMilliseconds);
        sw.Restart();
        var (status, body) = await Post(http, "auth/loginWithGoogle", null, ("token_google", id), ("nickname", "b" + n.ToString("D6", System.Globalization.CultureInfo.InvariantCulture)));
        latencies?.Add(sw.Elapsed.TotalMilliseconds);
        if (status != HttpStatusCode.OK) throw new InvalidOperationException("login failed: " + status);
        return (string)JObject.Parse(body)["token"]!;
    }

    private static double Percentile(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    private static async Task<int> LoginAndRead(HttpClient http, ServerProcess server, int clients, int reads, int firstNumber, bool print,
                                                List<double>? pooled = null, List<double>? pooledSecond = null)
    {
        var latencies = new List<double>[clients];
        int errors = 0;
        var serverBefore = server.Figures();
        var clientBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var total = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
        {
            var mine = latencies[i] = new List<double>(reads + 2);
            string token = await Register(http, firstNumber + i, mine);
            var sw = new Stopwatch();
            for (int r = 0; r < reads; r++)
            {
                sw.Restart();
                var status = await GetStatus(http, "user/getUpdatedUserData?character_id=1", token);
                mine.Add(sw.Elapsed.TotalMilliseconds);
                if (status != HttpStatusCode.OK) Interlocked.Increment(ref errors);
            }
        }));
        total.Stop();
        var all = latencies.SelectMany(l => l).OrderBy(x => x).ToList();
        double rps = all.Count / total.Elapsed.TotalSeconds;
        double p99 = Percentile(all, 0.99);
        var logins = latencies.SelectMany(l => l.Take(2)).OrderBy(x => x).ToList();
        var firstLogins = latencies.Select(l => l[0]).OrderBy(x => x).ToList();
        var secondLogins = latencies.Select(l => l[1]).OrderBy(x => x).ToList();
        var readsOnly = latencies.SelectMany(l => l.Skip(2)).OrderBy(x => x).ToList();
        pooled?.AddRange(all);
        pooledSecond?.AddRange(secondLogins);
        if (print)
            Console.WriteLine($"backend login+read: {clients} clients, {all.Count} requests in {total.Elapsed.TotalSeconds:F2} s: {rps:F0} req/s, p50 {Percentile(all, 0.5):F1} ms, p99 {p99:F1} ms, errors {errors} " +
                              $"(logins p99 {Percentile(logins, 0.99):F1} ms [first {Percentile(firstLogins, 0.5):F1}/{Percentile(firstLogins, 0.99):F1}, with nickname {Percentile(secondLogins, 0.5):F1}/{Percentile(secondLogins, 0.99):F1} p50/p99], reads p99 {Percentile(readsOnly, 0.99):F1} ms) (target >= 5000 req/s, p99 < 20 ms)\n  " +
                              CpuText(server, serverBefore, clientBefore, all.Count, total.Elapsed));
        return errors;
    }

    private static async Task<int> BuyAndEquip(HttpClient http, ServerProcess server, string dbPath, int clients, TimeSpan duration)
    {
        const int itemId = 1, itemPrice = 150;
        var tokens = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Register(http, 100000 + i)));
        // Known gold for every bench account, so that the end state can be checked exactly.
        foreach (var t in tokens) await Post(http, "advertising/getReward", t, ("coin_id", "1"));
        var startCoins = new long[clients];
        for (int i = 0; i < clients; i++)
        {
            var (_, body) = await Get(http, "user/getUpdatedUserData?character_id=1", tokens[i]);
            startCoins[i] = (long)JObject.Parse(body)["coins"]!.First(c => (int)c["coin_id"]! == 1)["amount"]!;
        }
        var bought = new int[clients];
        var latencies = new List<double>[clients];
        int errors = 0;
        var serverBefore = server.Figures();
        var clientBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var stop = DateTime.UtcNow + duration;
        var total = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
        {
            var mine = latencies[i] = new List<double>();
            var sw = new Stopwatch();
            bool buy = true;
            while (DateTime.UtcNow < stop)
            {
                sw.Restart();
                var (status, _) = buy
                    ? await Post(http, "item/purchaseItem", tokens[i], ("item_id", "1"), ("coin_id", "1"), ("amount", "1"))
                    : await Post(http, "skin/equipSkin", tokens[i], ("character_id", "1"), ("skin_id", "11"));
                mine.Add(sw.Elapsed.TotalMilliseconds);
                if (status == HttpStatusCode.OK) { if (buy) bought[i]++; }
                else if (!(buy && status == HttpStatusCode.UnprocessableEntity)) Interlocked.Increment(ref errors);
                buy = !buy;
            }
        }));
        total.Stop();
        int mismatches = 0;
        for (int i = 0; i < clients; i++)
        {
            var (_, body) = await Get(http, "user/getUpdatedUserData?character_id=1", tokens[i]);
            long gold = (long)JObject.Parse(body)["coins"]!.First(c => (int)c["coin_id"]! == 1)["amount"]!;
            if (gold != startCoins[i] - (long)bought[i] * itemPrice || gold < 0) mismatches++;
        }
        string cpu = CpuText(server, serverBefore, clientBefore, latencies.Sum(l => l.Count), total.Elapsed);
        long items = CountBought(dbPath, "item:" + itemId);
        if (items != bought.Sum()) mismatches++;
        var all = latencies.SelectMany(l => l).OrderBy(x => x).ToList();
        Console.WriteLine($"backend buy+equip: {clients} clients for {duration.TotalSeconds:F0} s: {all.Count / total.Elapsed.TotalSeconds:F0} tx/s, p50 {Percentile(all, 0.5):F1} ms, p99 {Percentile(all, 0.99):F1} ms, " +
                          $"{bought.Sum()} purchases, errors {errors}, reconcile mismatches {mismatches}\n  " + cpu);
        return errors + mismatches;
    }

    /// <summary>Counted purchases of one item, read from the server's file (WAL readers may share it with the server).</summary>
    private static long CountBought(string dbPath, string key)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = dbPath, Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT COALESCE(SUM(count), 0) FROM counters WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return (long)cmd.ExecuteScalar()!;
    }
}
