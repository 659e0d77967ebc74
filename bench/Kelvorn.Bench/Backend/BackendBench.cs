using System.Diagnostics;
using System.Net;
using System.Runtime;
using Kelvorn.Backend;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Bench.Backend;

/// <summary>The REST backend under many concurrent clients: throughput, tail latency and, for purchases, exact reconciliation.</summary>
public static class BackendBench
{
    public static async Task<int> Run()
    {
        // A backend serving many clients runs with the server garbage collector, as an ASP.NET Core host does by
        // default; a console process starts with the workstation one, so the bench starts itself again with it.
        // Setting DOTNET_gcServer (0 for the workstation collector) keeps this process as it is.
        if (!GCSettings.IsServerGC && Environment.GetEnvironmentVariable("DOTNET_gcServer") == null) return RunWithServerGc();
        Console.WriteLine($"backend bench: {(GCSettings.IsServerGC ? "server" : "workstation")} GC, {Environment.ProcessorCount} cores");
        string dir = Path.Combine(Path.GetTempPath(), "kelvorn-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var server = new BackendServer();
        string url = server.Start(0, Path.Combine(dir, "bench.db"));
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = new Uri(url),
            Timeout = TimeSpan.FromSeconds(60),
        };
        int failures = 0;
        try
        {
            // Warm-up: one whole round of the same load on other accounts, so that JIT, the 200 client connections
            // and the server's connections are ready and the figures are those of a running server.
            failures += await LoginAndRead(http, clients: 200, reads: 20, firstNumber: 900000, print: false);
            GC.Collect();
            failures += await LoginAndRead(http, clients: 200, reads: 20, firstNumber: 0, print: true);
            failures += await BuyAndEquip(http, server, clients: 100, duration: TimeSpan.FromSeconds(10));
        }
        finally
        {
            await server.StopAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return failures;
    }

    private static int RunWithServerGc()
    {
        string host = Environment.ProcessPath ?? throw new InvalidOperationException("No process path.");
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // Run through the dotnet host, the program is its first argument; an app host is the program itself.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(BackendBench).Assembly.Location);
        foreach (var a in Environment.GetCommandLineArgs().Skip(1)) start.ArgumentList.Add(a);
        start.Environment["DOTNET_gcServer"] = "1";
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The bench could not start itself again.");
        child.WaitForExit();
        return child.ExitCode;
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

    private static async Task<int> LoginAndRead(HttpClient http, int clients, int reads, int firstNumber, bool print)
    {
        var latencies = new List<double>[clients];
        int errors = 0;
        var total = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
        {
            var mine = latencies[i] = new List<double>(reads + 2);
            string token = await Register(http, firstNumber + i, mine);
            var sw = new Stopwatch();
            for (int r = 0; r < reads; r++)
            {
                sw.Restart();
                var (status, _) = await Get(http, "user/getUpdatedUserData?character_id=1", token);
                mine.Add(sw.Elapsed.TotalMilliseconds);
                if (status != HttpStatusCode.OK) Interlocked.Increment(ref errors);
            }
        }));
        total.Stop();
        var all = latencies.SelectMany(l => l).OrderBy(x => x).ToList();
        double rps = all.Count / total.Elapsed.TotalSeconds;
        double p99 = Percentile(all, 0.99);
        var logins = latencies.SelectMany(l => l.Take(2)).OrderBy(x => x).ToList();
        var readsOnly = latencies.SelectMany(l => l.Skip(2)).OrderBy(x => x).ToList();
        if (print)
            Console.WriteLine($"backend login+read: {clients} clients, {all.Count} requests in {total.Elapsed.TotalSeconds:F2} s: {rps:F0} req/s, p50 {Percentile(all, 0.5):F1} ms, p99 {p99:F1} ms, errors {errors} " +
                              $"(logins p99 {Percentile(logins, 0.99):F1} ms, reads p99 {Percentile(readsOnly, 0.99):F1} ms) (target >= 5000 req/s, p99 < 20 ms)");
        return errors;
    }

    private static async Task<int> BuyAndEquip(HttpClient http, BackendServer server, int clients, TimeSpan duration)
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
        long items = server.State!.Database.Read(db => db.Scalar<long>("SELECT COALESCE(SUM(count), 0) FROM counters WHERE key = $k", ("$k", "item:" + itemId)));
        if (items != bought.Sum()) mismatches++;
        var all = latencies.SelectMany(l => l).OrderBy(x => x).ToList();
        Console.WriteLine($"backend buy+equip: {clients} clients for {duration.TotalSeconds:F0} s: {all.Count / total.Elapsed.TotalSeconds:F0} tx/s, p50 {Percentile(all, 0.5):F1} ms, p99 {Percentile(all, 0.99):F1} ms, " +
                          $"{bought.Sum()} purchases, errors {errors}, reconcile mismatches {mismatches}");
        return errors + mismatches;
    }
}
