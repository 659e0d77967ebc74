using System.Diagnostics;
using System.Net;
using System.Runtime;
using Kelvorn.Backend;
using Kelvorn.Bench.Common;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Bench.Backend;

/// <summary>
/// The REST backend under many concurrent clients, the server in a process of its own. Phases, after a
/// warm-up of the same load on other accounts (stated below): the user-data read beside a plain minimal
/// API that answers a body of the same size, in alternating rounds; logins with reads, in rounds alternating with
/// the plain API's own login (the same inserts, the textbook way) and reads of the same sizes; and
/// purchases with equips on accounts given gold enough that every purchase can succeed, reconciled
/// against the database at the end, in rounds alternating with the plain API's purchase and equip. Only
/// successful requests count as throughput; refusals apart.
/// </summary>
public static class BackendBench
{
    private const string ServeFlag = "--serve";
    private const string ReadPath = "user/getUpdatedUserData?character_id=1";

    public static async Task<int> Run(string[] args)
    {
        if (args.Length == 2 && args[0] == ServeFlag) return await Serve(args[1]);
        Report.Machine("start");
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
        try
        {
            // Warm-up: the same load on other accounts, so that the client connections and the server's connections
            // are open and the JIT has moved the hot code to its optimised tier: the figures are those of a running
            // server. The login code runs only twice per client and round, so its methods pass through the counting
            // and the profiling tiers slowly: measured here, the figures settle after about ten seconds of this load.
            // "--warmup S" sets its length in seconds.
            var warm = Stopwatch.StartNew();
            var warmFor = TimeSpan.FromSeconds(Option(args, "--warmup", 10));
            var sizes = await ReplySizes(http);
            var plainLogin = new PlainLogin(server.PlainUrl, sizes.Login, sizes.Read);
            for (int w = 0; warm.Elapsed < warmFor; w++)
                await LoginAndRead(http, server, null, clients: 200, reads: 20, firstNumber: 900000 + w * 200, print: false);
            double backendWarm = warm.Elapsed.TotalSeconds;
            for (int w = 0; w < 3; w++)
                await LoginAndRead(http, server, plainLogin, clients: 200, reads: 20, firstNumber: 900000 + w * 200, print: false);
            await ReadVersusPlain(http, server, clients: 200, reads: 20, rounds: 2, firstNumber: 800000, print: false);
            GC.Collect();
            server.Collect();
            Console.WriteLine($"  warm-up: {backendWarm:F0} s of logins and reads on other accounts, three rounds of the plain login's, then two rounds of the read comparison");
            // "--rounds N" measures N rounds of each phase (10 unless told); "--clients N" the concurrent clients
            // (200 is the target's); "--no-buy" leaves out the purchase phase.
            int rounds = Option(args, "--rounds", 10);
            int clients = Option(args, "--clients", 200);
            await ReadVersusPlain(http, server, clients, reads: 20, rounds, firstNumber: 700000, print: true);
            // The login rounds alternate with the plain login of the same shape, so that the machine's load shows in both.
            var logins = new LoginFigures();
            var plainLogins = new LoginFigures();
            await Alternate.RoundsAsync(rounds,
                round => LoginAndRead(http, server, plainLogin, clients, reads: 20, firstNumber: 500000 + round * 1000, print: true, plainLogins),
                round => LoginAndRead(http, server, null, clients, reads: 20, firstNumber: round * 1000, print: true, logins));
            logins.Report(rounds, plainLogins);
            if (!args.Contains("--no-buy")) await BuyAndEquip(http, server, plainLogin, dbPath, clients: 100, duration: TimeSpan.FromSeconds(10), warmup: TimeSpan.FromSeconds(3));
        }
        finally
        {
            server.Stop();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        Report.Machine("end");
        return Report.ExitCode;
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
        string character = Kelvorn.Backend.Storage.UserStore.NewCharacterJson(Kelvorn.Backend.Seed.SeedLoader.Load(null), 1);
        await using var plain = PlainApi.Start(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(dbPath))!, "plain.db"), character);
        Console.WriteLine("url " + url + " " + plain.Url);
        Console.Out.Flush();
        string? line;
        while ((line = Console.ReadLine()) != null && line != "stop")
        {
            if (line == "collect") GC.Collect();
            var p = Process.GetCurrentProcess();
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"cpu {p.TotalProcessorTime.TotalMilliseconds:F1} {GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)} {GC.GetTotalAllocatedBytes()}"));
            Console.Out.Flush();
        }
        await server.StopAsync();
        return 0;
    }

    /// <summary>The backend running in a child process with the server garbage collector, as an ASP.NET Core host has by default.</summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process _process;

        private ServerProcess(Process process, string url, string plainUrl)
        {
            _process = process;
            Url = url;
            PlainUrl = plainUrl;
        }

        public string Url { get; }

        /// <summary>The plain minimal API beside the backend, in the same process.</summary>
        public string PlainUrl { get; }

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
            var urls = line[4..].Split(' ');
            return new ServerProcess(process, urls[0], urls[1]);
        }

        /// <summary>The server's CPU time so far (ms), its collections by generation and the bytes it has allocated.</summary>
        public (double CpuMs, int Gen0, int Gen1, int Gen2, long Allocated) Figures() => Ask("cpu");

        public void Collect() => Ask("collect");

        private (double, int, int, int, long) Ask(string command)
        {
            _process.StandardInput.WriteLine(command);
            _process.StandardInput.Flush();
            var parts = (_process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The server process ended.")).Split(' ');
            var ci = System.Globalization.CultureInfo.InvariantCulture;
            return (double.Parse(parts[1], ci), int.Parse(parts[2], ci), int.Parse(parts[3], ci), int.Parse(parts[4], ci), long.Parse(parts[5], ci));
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
    private static string CpuText(ServerProcess server, (double CpuMs, int Gen0, int Gen1, int Gen2, long Allocated) before, TimeSpan clientCpuBefore, int requests, TimeSpan wall)
    {
        var after = server.Figures();
        double serverMs = after.CpuMs - before.CpuMs;
        double clientMs = (Process.GetCurrentProcess().TotalProcessorTime - clientCpuBefore).TotalMilliseconds;
        return $"server CPU {serverMs * 1000 / requests:F0} us/request ({serverMs / wall.TotalMilliseconds:F1} cores, GCs {after.Gen0 - before.Gen0}/{after.Gen1 - before.Gen1}/{after.Gen2 - before.Gen2}, " +
               $"{(after.Allocated - before.Allocated) / 1024.0 / requests:F1} KB allocated/request), " +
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

    private static Task<string> Register(HttpClient http, int n) => Register(http, null, n, null);

    /// <summary>
    /// A new account: the login that finds it without a nickname (answered 422, the client's cue for its nickname
    /// dialogue), then the login with one; each request's time goes to latencies. On the plain login when given.
    /// </summary>
    private static async Task<string> Register(HttpClient http, PlainLogin? plain, int n, List<double>? latencies)
    {
        string id = "bench-" + Guid.NewGuid().ToString("N");
        string path = plain?.LoginPath ?? "auth/loginWithGoogle";
        var sw = Stopwatch.StartNew();
        var (asked, _) = await Post(http, path, null, ("token_google", id));
        latencies?.Add(sw.Elapsed.TotalMilliseconds);
        if (asked != HttpStatusCode.UnprocessableEntity) throw new InvalidOperationException("a new player's first login was not asked for a nickname: " + asked);
        sw.Restart();
        var (status, body) = await Post(http, path, null, ("token_google", id), ("nickname", "b" + n.ToString("D6", System.Globalization.CultureInfo.InvariantCulture)));
        latencies?.Add(sw.Elapsed.TotalMilliseconds);
        if (status != HttpStatusCode.OK) throw new InvalidOperationException("login failed: " + status);
        return plain != null ? id : (string)JObject.Parse(body)["token"]!;
    }

    /// <summary>The plain API's login and read, answering bodies of the sizes the backend's login and user-data read have.</summary>
    private sealed record PlainLogin(string LoginPath, string ReadPath, string BuyPath, string EquipPath)
    {
        public PlainLogin(string plainUrl, int loginSize, int readSize) : this(
            new Uri(new Uri(plainUrl), "plain/login?size=" + loginSize.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToString(),
            new Uri(new Uri(plainUrl), "plain?size=" + readSize.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToString(),
            new Uri(new Uri(plainUrl), "plain/buy").ToString(),
            new Uri(new Uri(plainUrl), "plain/equip").ToString())
        {
        }
    }

    /// <summary>The sizes of a new account's login reply and of its user-data read.</summary>
    private static async Task<(int Login, int Read)> ReplySizes(HttpClient http)
    {
        string id = "bench-size-" + Guid.NewGuid().ToString("N");
        await Post(http, "auth/loginWithGoogle", null, ("token_google", id));
        var (_, login) = await Post(http, "auth/loginWithGoogle", null, ("token_google", id), ("nickname", "size0001"));
        var (_, read) = await Get(http, ReadPath, (string)JObject.Parse(login)["token"]!);
        return (System.Text.Encoding.UTF8.GetByteCount(login), System.Text.Encoding.UTF8.GetByteCount(read));
    }

    /// <summary>
    /// Login and read figures pooled over the measured rounds. The first login of a new player is answered 422 (asked for
    /// a nickname): a refusal, so it is timed and counted apart and left out of the pooled figures and the rate.
    /// </summary>
    private sealed class LoginFigures
    {
        public readonly Samples All = new(64 * 1024);
        public readonly Samples First = new(4096);
        public readonly Samples WithNickname = new(4096);
        public readonly Samples Reads = new(64 * 1024);
        public long Ok;
        public long Errors;
        public double Seconds;

        public void Report(int rounds, LoginFigures plain)
        {
            Common.Report.Part($"login+read, {rounds} rounds pooled", All);
            Common.Report.Part("  login with nickname", WithNickname);
            Common.Report.Part("  reads", Reads);
            Common.Report.Part("  first login, asked for a nickname", First);
            Common.Report.Part("  ok/s, 422 apart, errors", $"{Ok / Seconds:F0} req/s, {First.Count}, {Errors}");
            Common.Report.Part($"plain login+read, {rounds} rounds pooled", plain.All);
            Common.Report.Part("  plain login with nickname", plain.WithNickname);
            Common.Report.Part("  plain reads", plain.Reads);
            Common.Report.Part("  plain first login, asked", plain.First);
            Common.Report.Part("  plain ok/s, 422 apart, errors", $"{plain.Ok / plain.Seconds:F0} req/s, {plain.First.Count}, {plain.Errors}");
            Common.Report.Check("backend", "login+read pooled req/s (successful)", Ok / Seconds, "req/s", Target.AtLeast, 5000, "F0");
            Common.Report.Check("backend", "login+read pooled p99", All.P99, "ms", Target.AtMost, 20);
            Common.Report.Check("backend", "login with nickname p99", WithNickname.P99, "ms", Target.AtMost, 20);
            Common.Report.Ratio("backend", "login+read pooled p99 vs plain login+read", All.P99, plain.All.P99, Target.AtMost, 1.5);
            Common.Report.Ratio("backend", "login with nickname p99 vs plain login", WithNickname.P99, plain.WithNickname.P99, Target.AtMost, 1.5);
            Common.Report.Check("backend", "login+read errors", Errors, "", Target.AtMost, 0, "F0");
        }
    }

    private static async Task LoginAndRead(HttpClient http, ServerProcess server, PlainLogin? plain, int clients, int reads, int firstNumber, bool print, LoginFigures? pooled = null)
    {
        string readPath = plain?.ReadPath ?? ReadPath;
        var latencies = new List<double>[clients];
        int errors = 0;
        var serverBefore = server.Figures();
        var clientBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var total = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
        {
            var mine = latencies[i] = new List<double>(reads + 2);
            string token = await Register(http, plain, firstNumber + i, mine);
            var sw = new Stopwatch();
            for (int r = 0; r < reads; r++)
            {
                sw.Restart();
                var status = await GetStatus(http, readPath, token);
                mine.Add(sw.Elapsed.TotalMilliseconds);
                if (status != HttpStatusCode.OK) Interlocked.Increment(ref errors);
            }
        }));
        total.Stop();
        if (!print || pooled == null) return;
        // The first login (422, asked for a nickname) apart; the login with the nickname and the reads pooled.
        var round = new Samples();
        foreach (var l in latencies)
        {
            for (int k = 1; k < l.Count; k++)
            {
                round.Add(l[k]);
                pooled.All.Add(l[k]);
            }
            pooled.First.Add(l[0]);
            pooled.WithNickname.Add(l[1]);
            for (int k = 2; k < l.Count; k++) pooled.Reads.Add(l[k]);
        }
        pooled.Ok += round.Count - errors;
        pooled.Errors += errors;
        pooled.Seconds += total.Elapsed.TotalSeconds;
        Console.WriteLine($"  {(plain != null ? "plain " : "")}login+read round: {clients} clients, {round.Count} requests and {clients} asked for a nickname in {total.Elapsed.TotalSeconds:F2} s, " +
                          $"{(round.Count - errors) / total.Elapsed.TotalSeconds:F0} ok/s, p50 {round.P50:F1} / p99 {round.P99:F1} / worst {round.Worst:F1} ms, errors {errors}; " +
                          CpuText(server, serverBefore, clientBefore, round.Count + clients, total.Elapsed));
    }

    /// <summary>
    /// The user-data read beside the plain API answering a body of the same size, in alternating rounds of
    /// the same clients and request count; both send the same bearer header.
    /// </summary>
    private static async Task ReadVersusPlain(HttpClient http, ServerProcess server, int clients, int reads, int rounds, int firstNumber, bool print)
    {
        var tokens = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Register(http, firstNumber + i)));
        var (_, sample) = await Get(http, ReadPath, tokens[0]);
        int size = System.Text.Encoding.UTF8.GetByteCount(sample);
        string plainPath = new Uri(new Uri(server.PlainUrl), "plain?size=" + size.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToString();
        var subject = new Samples(rounds * clients * reads);
        var baseline = new Samples(rounds * clients * reads);
        double subjectSeconds = 0, baselineSeconds = 0;
        long subjectErrors = 0, baselineErrors = 0;
        var subjectCpu = new List<string>();
        var baselineCpu = new List<string>();

        async Task<(double Seconds, int Errors)> Round(string path, Samples into)
        {
            int errors = 0;
            var latencies = new double[clients][];
            var sw = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
            {
                var mine = latencies[i] = new double[reads];
                var t = new Stopwatch();
                for (int r = 0; r < reads; r++)
                {
                    t.Restart();
                    var status = await GetStatus(http, path, tokens[i]);
                    mine[r] = t.Elapsed.TotalMilliseconds;
                    if (status != HttpStatusCode.OK) Interlocked.Increment(ref errors);
                }
            }));
            sw.Stop();
            foreach (var l in latencies) foreach (var ms in l) into.Add(ms);
            return (sw.Elapsed.TotalSeconds, errors);
        }

        await Alternate.RoundsAsync(rounds,
            async _ =>
            {
                var before = server.Figures();
                var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                var (sec, err) = await Round(plainPath, baseline);
                baselineSeconds += sec;
                baselineErrors += err;
                baselineCpu.Add(CpuText(server, before, cpuBefore, clients * reads, TimeSpan.FromSeconds(sec)));
            },
            async _ =>
            {
                var before = server.Figures();
                var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                var (sec, err) = await Round(ReadPath, subject);
                subjectSeconds += sec;
                subjectErrors += err;
                subjectCpu.Add(CpuText(server, before, cpuBefore, clients * reads, TimeSpan.FromSeconds(sec)));
            });
        if (!print) return;
        double subjectRate = (subject.Count - subjectErrors) / subjectSeconds, baselineRate = (baseline.Count - baselineErrors) / baselineSeconds;
        Console.WriteLine($"user-data read: {clients} clients x {reads} reads a round, {rounds} alternating rounds; reply {size} bytes, the plain API's the same");
        Report.Part("backend read", subject);
        Report.Part("plain API", baseline);
        Report.Part("backend read, ok/s and errors", $"{subjectRate:F0} req/s, {subjectErrors} errors");
        Report.Part("plain API, ok/s and errors", $"{baselineRate:F0} req/s, {baselineErrors} errors");
        Report.Part("backend read, last round", subjectCpu[^1]);
        Report.Part("plain API, last round", baselineCpu[^1]);
        Report.Check("backend", "user-data read req/s (successful)", subjectRate, "req/s", Target.AtLeast, 5000, "F0");
        Report.Check("backend", "user-data read p99", subject.P99, "ms", Target.AtMost, 20);
        Report.Ratio("backend", "user-data read req/s vs plain API", subjectRate, baselineRate, Target.AtLeast, 0.8);
        Report.Ratio("backend", "user-data read p99 vs plain API", subject.P99, baseline.P99, Target.AtMost, 1.5);
        Report.Check("backend", "user-data read errors", subjectErrors, "", Target.AtMost, 0, "F0");
    }

    private static async Task BuyAndEquip(HttpClient http, ServerProcess server, PlainLogin plain, string dbPath, int clients, TimeSpan duration, TimeSpan warmup)
    {
        const int itemId = 1, itemPrice = 150, rounds = 4;
        var tokens = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Register(http, 100000 + i)));
        // Warm-up: the same load on other accounts first, so that the purchase and equip code (which the login and read
        // warm-up does not run) has reached its optimised tier: the figures are those of a running server.
        var warmTokens = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Register(http, 110000 + i)));
        var plainTokens = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Register(http, plain, 120000 + i, null)));
        // Every bench account gets a coin row through the game's own reward, then gold enough for every purchase
        // the phase can make (written while the server is idle), so that purchases succeed: the phase measures
        // the purchase, not the refusal. The end state is then checked exactly. The gold is written to the file
        // beside the server, which keeps user-data replies it has made until it writes the account itself: these
        // accounts have had none read yet.
        foreach (var t in tokens.Concat(warmTokens)) await Post(http, "advertising/getReward", t, ("coin_id", "1"));
        GiveGold(dbPath, 10_000_000);
        var warm = await BuyEquipLoop(http, warmTokens, warmup, null);
        await BuyEquipLoop(http, plainTokens, warmup, plain);
        var startCoins = new long[clients];
        for (int i = 0; i < clients; i++)
        {
            var (_, body) = await Get(http, ReadPath, tokens[i]);
            startCoins[i] = (long)JObject.Parse(body)["coins"]!.First(c => (int)c["coin_id"]! == 1)["amount"]!;
        }
        // The phase in rounds that alternate with the plain purchase and equip of the same shape on accounts of their own.
        var bought = new int[clients];
        var all = new Samples();
        var plainAll = new Samples();
        int equips = 0, refused = 0, errors = 0, plainOk = 0, plainRefused = 0, plainErrors = 0;
        double seconds = 0, plainSeconds = 0, serverMs = 0, clientMs = 0, allocated = 0, plainAllocated = 0;
        var slice = duration / rounds;
        await Alternate.RoundsAsync(rounds,
            async _ =>
            {
                var serverBefore = server.Figures();
                var watch = Stopwatch.StartNew();
                var round = await BuyEquipLoop(http, plainTokens, slice, plain);
                plainSeconds += watch.Elapsed.TotalSeconds;
                plainAllocated += server.Figures().Allocated - serverBefore.Allocated;
                foreach (var l in round.Latencies) foreach (var ms in l) plainAll.Add(ms);
                plainOk += round.Bought.Sum() + round.Equips;
                plainRefused += round.Refused;
                plainErrors += round.Errors;
            },
            async _ =>
            {
                var serverBefore = server.Figures();
                var clientBefore = Process.GetCurrentProcess().TotalProcessorTime;
                var watch = Stopwatch.StartNew();
                var round = await BuyEquipLoop(http, tokens, slice, null);
                seconds += watch.Elapsed.TotalSeconds;
                var serverAfter = server.Figures();
                serverMs += serverAfter.CpuMs - serverBefore.CpuMs;
                allocated += serverAfter.Allocated - serverBefore.Allocated;
                clientMs += (Process.GetCurrentProcess().TotalProcessorTime - clientBefore).TotalMilliseconds;
                foreach (var l in round.Latencies) foreach (var ms in l) all.Add(ms);
                for (int i = 0; i < clients; i++) bought[i] += round.Bought[i];
                equips += round.Equips;
                refused += round.Refused;
                errors += round.Errors;
            });
        int mismatches = 0;
        // Each account's first read after its writes has no kept reply to answer from: timed on its own, one at a time.
        var afterWrites = new Samples(clients);
        for (int i = 0; i < clients; i++)
        {
            var read = Stopwatch.StartNew();
            var (_, body) = await Get(http, ReadPath, tokens[i]);
            afterWrites.Add(read.Elapsed.TotalMilliseconds);
            long gold = (long)JObject.Parse(body)["coins"]!.First(c => (int)c["coin_id"]! == 1)["amount"]!;
            if (gold != startCoins[i] - (long)bought[i] * itemPrice || gold < 0) mismatches++;
        }
        long items = CountBought(dbPath, "item:" + itemId);
        // Every purchase is counted in the file, the warm-up's too.
        if (items != bought.Sum() + warm.Bought.Sum()) mismatches++;
        int ok = bought.Sum() + equips;
        Console.WriteLine($"buy+equip: {clients} clients for {duration.TotalSeconds:F0} s in {rounds} rounds alternating with the plain API's, each client alternating a purchase and an equip, " +
                          $"after {warmup.TotalSeconds:F0} s of the same on {clients} other accounts ({warm.Bought.Sum()} purchases, {warm.Equips} equips, {warm.Refused} refused, {warm.Errors} errors) " +
                          "and on the plain API's, not counted");
        Report.Part("buy+equip request", all);
        Report.Part("successful", $"{ok} ({bought.Sum()} purchases, {equips} equips): {ok / seconds:F0} tx/s");
        Report.Part("refused purchases, errors", $"{refused}, {errors}");
        Report.Part("cost", $"server CPU {serverMs * 1000 / all.Count:F0} us/request ({serverMs / 1000 / seconds:F1} cores, {allocated / 1024 / all.Count:F1} KB allocated/request), clients CPU {clientMs * 1000 / all.Count:F0} us/request");
        Report.Part("read after the writes, one by one", afterWrites);
        Report.Part("plain buy+equip request", plainAll);
        Report.Part("plain successful, refused, errors", $"{plainOk / plainSeconds:F0} tx/s, {plainRefused}, {plainErrors}; {plainAllocated / 1024 / plainAll.Count:F1} KB allocated/request");
        Report.Check("backend", "buy+equip p99", all.P99, "ms", Target.AtMost, 20);
        Report.Ratio("backend", "buy+equip p99 vs plain buy+equip", all.P99, plainAll.P99, Target.AtMost, 1.5);
        Report.Check("backend", "buy+equip refused (gold suffices)", refused, "", Target.AtMost, 0, "F0");
        Report.Check("backend", "buy+equip errors", errors, "", Target.AtMost, 0, "F0");
        Report.Check("backend", "buy+equip reconcile mismatches", mismatches, "", Target.AtMost, 0, "F0");
    }

    /// <summary>Each account alternates a purchase and an equip until the time is up; every request is timed.</summary>
    private static async Task<(int[] Bought, List<double>[] Latencies, int Equips, int Refused, int Errors)> BuyEquipLoop(HttpClient http, string[] tokens, TimeSpan duration, PlainLogin? plain)
    {
        string buyPath = plain?.BuyPath ?? "item/purchaseItem", equipPath = plain?.EquipPath ?? "skin/equipSkin";
        int clients = tokens.Length;
        var bought = new int[clients];
        var latencies = new List<double>[clients];
        int errors = 0, refused = 0, equips = 0;
        var stop = DateTime.UtcNow + duration;
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
        {
            var mine = latencies[i] = new List<double>();
            var sw = new Stopwatch();
            bool buy = true;
            while (DateTime.UtcNow < stop)
            {
                sw.Restart();
                var (status, _) = buy
                    ? await Post(http, buyPath, tokens[i], ("item_id", "1"), ("coin_id", "1"), ("amount", "1"))
                    : await Post(http, equipPath, tokens[i], ("character_id", "1"), ("skin_id", "11"));
                mine.Add(sw.Elapsed.TotalMilliseconds);
                if (status == HttpStatusCode.OK)
                {
                    if (buy) bought[i]++;
                    else Interlocked.Increment(ref equips);
                }
                else if (buy && status == HttpStatusCode.UnprocessableEntity) Interlocked.Increment(ref refused);
                else Interlocked.Increment(ref errors);
                buy = !buy;
            }
        }));
        return (bought, latencies, equips, refused, errors);
    }

    /// <summary>Sets every account's gold, on the server's file, with the server idle.</summary>
    private static void GiveGold(string dbPath, long amount)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false, DefaultTimeout = 30 }.ToString());
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA busy_timeout = 30000; UPDATE coins SET amount = $a WHERE coin_id = 1";
        cmd.Parameters.AddWithValue("$a", amount);
        cmd.ExecuteNonQuery();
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
