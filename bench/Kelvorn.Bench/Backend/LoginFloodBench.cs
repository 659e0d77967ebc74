using System.Diagnostics;
using System.Globalization;
using System.Net;
using Kelvorn.Backend;

namespace Kelvorn.Bench.Backend;

/// <summary>
/// The backend under a login flood: what it keeps (managed heap after a full collection, working set, token rows and
/// cached tokens) and how large its WAL gets, sampled as the logins go by, beside the same figures right after start.
/// Phase one floods with the login limits off, so every login writes and only the token cap and the WAL bound hold
/// the server; phase two floods with the default limits (loopback clients are limited per account only). `-- loginflood [--seconds S] [--clients N] [--accounts N]`.
/// </summary>
public static class LoginFloodBench
{
    public static async Task<int> Run(string[] args)
    {
        int seconds = Option(args, "--seconds", 20);
        int clients = Option(args, "--clients", 64);
        int accounts = Option(args, "--accounts", 100);
        int failures = 0;
        failures += await Flood("limits off", new BackendOptions { LoginsPerAccount = RateLimit.None, LoginsPerAddress = RateLimit.None }, seconds, clients, accounts);
        failures += await Flood("default limits", new BackendOptions(), Math.Max(5, seconds / 2), clients, accounts);
        return failures;
    }

    private static async Task<int> Flood(string name, BackendOptions options, int seconds, int clients, int accounts)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kelvorn-flood-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var server = new BackendServer();
        string url = server.Start(0, Path.Combine(dir, "flood.db"), options);
        var state = server.State!;
        string walPath = Path.Combine(dir, "flood.db-wal");
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 }) { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(60) };
        int failures = 0;
        try
        {
            // The accounts exist before the flood (made while the limits allow it): the flood is of logins, not sign-ups.
            var ids = Enumerable.Range(0, accounts).Select(i => "flood-" + i.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]).ToList();
            foreach (var id in ids)
            {
                await Login(http, id, null);
                if (await Login(http, id, "F" + Guid.NewGuid().ToString("N")[..10]) != HttpStatusCode.OK) failures++;
            }
            var baseline = Sample(state, walPath);
            Console.WriteLine($"loginflood [{name}]: {accounts} accounts, {clients} clients, {seconds} s; after start: {baseline}");

            long ok = 0, limited = 0, other = 0;
            long largestWal = 0;
            var samples = new List<string>();
            var watch = Stopwatch.StartNew();
            var until = TimeSpan.FromSeconds(seconds);
            var sampler = Task.Run(async () =>
            {
                int next = 1;
                while (watch.Elapsed < until)
                {
                    await Task.Delay(100);
                    try { largestWal = Math.Max(largestWal, new FileInfo(walPath).Length); } catch (IOException) { }
                    if (watch.Elapsed.TotalSeconds >= next * seconds / 4.0 && next < 4)
                    {
                        samples.Add($"{watch.Elapsed.TotalSeconds:F0} s, {Interlocked.Read(ref ok)} logins: {Sample(state, walPath)}");
                        next++;
                    }
                }
            });
            var workers = Enumerable.Range(0, clients).Select(w => Task.Run(async () =>
            {
                int i = w;
                while (watch.Elapsed < until)
                {
                    var status = await Login(http, ids[i++ % ids.Count], null);
                    if (status == HttpStatusCode.OK) Interlocked.Increment(ref ok);
                    else if (status == HttpStatusCode.TooManyRequests) Interlocked.Increment(ref limited);
                    else Interlocked.Increment(ref other);
                }
            })).ToArray();
            await Task.WhenAll(workers);
            await sampler;
            double wall = watch.Elapsed.TotalSeconds;
            foreach (var s in samples) Console.WriteLine("  " + s);
            var end = Sample(state, walPath);
            Console.WriteLine($"  end: {end}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {ok} logins ({ok / wall:F0}/s), {limited} answered 429, {other} other; WAL largest {Mb(Math.Max(largestWal, state.Database.LargestWalBytes))} (limit {Mb(options.MaxWalBytes)}); " +
                $"token rows {TokenRows(state)} (cap {options.TokensPerAccount} x {accounts} accounts)"));
            if (other > 0) failures++;
            if (Math.Max(largestWal, state.Database.LargestWalBytes) > options.MaxWalBytes + 8L * 1024 * 1024) failures++;
            if (TokenRows(state) > (long)options.TokensPerAccount * accounts) failures++;
        }
        finally
        {
            await server.StopAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return failures;
    }

    private static long TokenRows(Kelvorn.Backend.Http.BackendState state)
        => state.Database.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM tokens"));

    private static string Sample(Kelvorn.Backend.Http.BackendState state, string walPath)
    {
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        long wal = File.Exists(walPath) ? new FileInfo(walPath).Length : 0;
        return $"managed heap {Mb(heap)}, working set {Mb(Environment.WorkingSet)}, WAL {Mb(wal)}, token rows {TokenRows(state)}, cached tokens {state.Tokens.Count}";
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture) + " MB";

    private static async Task<HttpStatusCode> Login(HttpClient http, string id, string? nickname)
    {
        var fields = new List<KeyValuePair<string, string>> { new("token_google", id) };
        if (nickname != null) fields.Add(new("nickname", nickname));
        using var response = await http.PostAsync("auth/loginWithGoogle", new FormUrlEncodedContent(fields));
        await response.Content.CopyToAsync(Stream.Null);
        return response.StatusCode;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
