/*
 * Measures a backend that runs inside the bench process, so heap and working set cover server and
 * clients together. Run calls Flood once per set of limits, and each Flood has its own server,
 * database and temp folder. Flood creates the accounts, takes a baseline Snapshot, then runs the
 * client tasks and one sampler task against a shared stopwatch until the same deadline. Clients
 * write to buffers of their own, which are read in full only after the tasks have ended. The
 * checks then compare the figures with the options that server was started with.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Kelvorn.Backend;
using Kelvorn.Backend.Http;
using Kelvorn.Bench.Common;

namespace Kelvorn.Bench.Backend;

/// <summary>
/// The backend under a login flood: what it keeps (managed heap after a full collection, working set, token rows and
/// cached tokens) and how large its WAL gets, sampled as the logins go by, beside the same figures right after start
/// (the baseline: the server before the flood, in the same run). Phase one floods with the login limits off, so every
/// login succeeds and writes, and only the token cap and the WAL bound hold the server; phase two floods with the
/// default limits, so it measures the refusal path (429), counted apart.
/// `-- loginflood [--seconds S] [--clients N] [--accounts N]`.
/// </summary>
public static class LoginFloodBench
{
    private const string Bench = "flood";
    private const double HeapGrowthTargetMb = 16;
    /// <summary>
    /// 32768 samples: over the default 20 s a client would need more than about 1638 answers of one
    /// kind per second to outgrow it.
    /// </summary>
    private const int SamplesPerClient = 32 * 1024;

    public static async Task<int> Run(string[] args)
    {
        Report.Machine("start");
        int seconds = Option(args, "--seconds", 20);
        int clients = Option(args, "--clients", 64);
        int accounts = Option(args, "--accounts", 100);
        await Flood("limits off", new BackendOptions { LoginsPerAccount = RateLimit.None, LoginsPerAddress = RateLimit.None }, seconds, clients, accounts);
        // Half the time but at least 5 s: 20 gives 10, while 6 gives 5 rather than 3.
        await Flood("default limits", new BackendOptions(), Math.Max(5, seconds / 2), clients, accounts);
        Report.Machine("end");
        return Report.ExitCode;
    }

    private static async Task Flood(string name, BackendOptions options, int seconds, int clients, int accounts)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kelvorn-flood-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var server = new BackendServer();
        string url = server.Start(0, Path.Combine(dir, "flood.db"), options);
        var state = server.State!;
        string walPath = Path.Combine(dir, "flood.db-wal");
        // A client has one request open at a time, so a limit of twice the clients never makes one
        // wait for a connection.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 }) { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(60) };
        try
        {
            Report.Heading($"loginflood [{name}]: {accounts} accounts logging in again and again from {clients} clients on loopback for {seconds} s; " +
                           "the accounts are made first (two logins each), and that is the warm-up");
            var ids = Enumerable.Range(0, accounts).Select(i => "flood-" + i.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]).ToList();
            int setupFailures = 0;
            foreach (var id in ids)
            {
                await Login(http, id, null);
                // Only the login that brings the nickname has to succeed; the answer to the one
                // before it is ignored.
                if ((await Login(http, id, "F" + Guid.NewGuid().ToString("N")[..10])).Status != HttpStatusCode.OK) setupFailures++;
            }
            // The clients' sample buffers are made before the baseline, large enough for the whole flood, so that the
            // heap's growth from here on is the server's alone.
            var ok = Enumerable.Range(0, clients).Select(_ => new Samples(SamplesPerClient)).ToArray();
            var refused = Enumerable.Range(0, clients).Select(_ => new Samples(SamplesPerClient)).ToArray();
            // The accounts' own rows are already in this baseline. Only its heap is subtracted
            // later; the WAL, token and cache checks use absolute figures.
            var start = Snapshot.Take(state, walPath);
            Report.Part("after start (baseline)", start.ToString());
            long other = 0;
            long largestWal = 0;
            var snapshots = new List<(double Seconds, long Logins, Snapshot Figures)>();
            var watch = Stopwatch.StartNew();
            var until = TimeSpan.FromSeconds(seconds);
            // Polls the WAL about every 100 ms and takes three snapshots, at a quarter, half and
            // three quarters of the time: 5, 10 and 15 s of 20. The end snapshot is taken apart,
            // once the load has stopped.
            var sampler = Task.Run(async () =>
            {
                int next = 1;
                while (watch.Elapsed < until)
                {
                    await Task.Delay(100);
                    // A new FileInfo each time, because an instance keeps the length it first
                    // read. A missing file throws a kind of IOException, and that poll is skipped.
                    try { largestWal = Math.Max(largestWal, new FileInfo(walPath).Length); } catch (IOException) { }
                    // Dividing by 4.0 keeps the fractions: 5 s gives 1.25, 2.5 and 3.75.
                    if (next < 4 && watch.Elapsed.TotalSeconds >= next * seconds / 4.0)
                    {
                        // The counts are read while clients still add to them, so the login figure
                        // is approximate. The forced collection also holds up the clients, which
                        // share the process.
                        snapshots.Add((watch.Elapsed.TotalSeconds, ok.Sum(s => (long)s.Count), Snapshot.Take(state, walPath)));
                        next++;
                    }
                }
            });
            var workers = Enumerable.Range(0, clients).Select(w => Task.Run(async () =>
            {
                var mine = ok[w];
                var mineRefused = refused[w];
                // Each client starts at its own index and walks the list round: with 100 accounts,
                // client 63 takes 63 to 99, then 0. The modulo needs at least one account.
                int i = w;
                while (watch.Elapsed < until)
                {
                    var (status, ms) = await Login(http, ids[i++ % ids.Count], null);
                    // The sample buffers belong to one client each and need no lock; the count of
                    // other answers is shared, hence Interlocked.
                    if (status == HttpStatusCode.OK) mine.Add(ms);
                    else if (status == HttpStatusCode.TooManyRequests) mineRefused.Add(ms);
                    else Interlocked.Increment(ref other);
                }
            })).ToArray();
            await Task.WhenAll(workers);
            // The sampler must have ended before its list and largest WAL are read below.
            await sampler;
            // Real elapsed time, including requests still open at the deadline, so the rate is not
            // overstated by dividing by the seconds asked for.
            double wall = watch.Elapsed.TotalSeconds;
            var end = Snapshot.Take(state, walPath);
            foreach (var (at, count, figures) in snapshots)
                Report.Part(string.Create(CultureInfo.InvariantCulture, $"at {at:F0} s, {count} logins"), figures.ToString());
            Report.Part("end", end.ToString());

            if (ok.Concat(refused).Any(x => x.Count > SamplesPerClient))
                Report.Note("a client took more samples than its buffer held: the heap's growth includes the clients' samples");
            var logins = Pool(ok);
            var refusals = Pool(refused);
            Report.Part("logins (200), request to last byte", logins);
            Report.Part("refused (429)", refusals);
            Report.Part("logins per second", (logins.Count / wall).ToString("F0", CultureInfo.InvariantCulture));
            Report.Part("other answers, failed accounts", $"{other}, {setupFailures}");
            if (logins.Count < refusals.Count) Report.Note($"[{name}] most attempts were refused: this phase measures the refusal path");

            // Highest of up to four readings, each after a full collection, so it tracks what
            // stays reachable; a peak between readings is not seen.
            long peakHeap = Math.Max(end.Heap, snapshots.Count == 0 ? 0 : snapshots.Max(s => s.Figures.Heap));
            // Polling can miss a short peak, so the larger of the polled length and the database's
            // own figure counts.
            long wal = Math.Max(largestWal, state.Database.LargestWalBytes);
            Report.Check(Bench, $"heap growth [{name}]", Mb(peakHeap - start.Heap), "MB", Target.AtMost, HeapGrowthTargetMb, "F1");
            Report.Check(Bench, $"WAL largest [{name}]", Mb(wal), "MB", Target.AtMost, Mb(options.MaxWalBytes) + 8, "F1");
            // An average over the accounts, not the largest one; the cast keeps fractions, so 250
            // rows on 100 accounts give 2.5.
            Report.Check(Bench, $"token rows per account [{name}]", (double)end.TokenRows / accounts, "", Target.AtMost, options.TokensPerAccount, "F1");
            Report.Check(Bench, $"cached tokens [{name}]", end.CachedTokens, "", Target.AtMost, options.TokenCacheSize, "F0");
            Report.Check(Bench, $"answers other than 200/429 [{name}]", other + setupFailures, "", Target.AtMost, 0, "F0");
        }
        finally
        {
            // The server stops first, since it holds the database files in the folder deleted
            // next.
            await server.StopAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private sealed record Snapshot(long Heap, long WorkingSet, long Wal, long TokenRows, int CachedTokens)
    {
        /// <summary>
        /// Arguments are evaluated in order, so the heap is read before the token query allocates
        /// anything.
        /// </summary>
        public static Snapshot Take(BackendState state, string walPath) => new(
            GC.GetTotalMemory(forceFullCollection: true),
            Environment.WorkingSet,
            File.Exists(walPath) ? new FileInfo(walPath).Length : 0,
            state.Database.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM tokens")),
            state.Tokens.Count);

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"managed heap {Mb(Heap):F1} MB, working set {Mb(WorkingSet):F1} MB, WAL {Mb(Wal):F1} MB, token rows {TokenRows}, cached tokens {CachedTokens}");
    }

    /// <summary>
    /// Merges the clients' samples, so that the reported distribution covers all requests and not
    /// one client's.
    /// </summary>
    private static Samples Pool(IEnumerable<Samples> parts)
    {
        var all = new Samples(256 * 1024);
        foreach (var s in parts) all.AddRange(s);
        return all;
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);

    /// <summary>
    /// A null nickname leaves the field out of the form. A refusal comes back as a status, while a
    /// failed connection or a timeout throws.
    /// </summary>
    private static async Task<(HttpStatusCode Status, double Ms)> Login(HttpClient http, string id, string? nickname)
    {
        var fields = new List<KeyValuePair<string, string>> { new("token_google", id) };
        if (nickname != null) fields.Add(new("nickname", nickname));
        long started = Stopwatch.GetTimestamp();
        using var response = await http.PostAsync("auth/loginWithGoogle", new FormUrlEncodedContent(fields));
        await response.Content.CopyToAsync(Stream.Null);
        return (response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    /// <summary>
    /// Takes the argument after the first occurrence of the name; a missing name, or one that comes
    /// last, gives the fallback, and text that is no integer throws.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
