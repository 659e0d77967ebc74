/*
 * The same executable plays three parts here: Run either measures, or, when Child has started it
 * again with a host mode, serves as the master or as the echo baseline. Parent and child talk over
 * the child's standard streams, with a "PORT n" line coming out and the closing of the input
 * meaning stop. RunAsync fills the master with game servers and players, learns the reply size
 * from one ask, and only then starts the echo host, which takes that size as an argument. Burst
 * then times both sets of clients in turn, while Heartbeats and PeakMemory keep running in the
 * background until the last round is over.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Reflection;
using System.Text;
using Kelvorn.Bench.Common;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Master;
using Kelvorn.Protocol.Records;
using Kelvorn.Servers.Master;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;

namespace Kelvorn.Bench.Master;

/// <summary>
/// One master in a process of its own, 2,000 game servers registered with it (heartbeats every second,
/// 20 of them hosting 10 rooms each) and 5,000 players connected, every player then asking for its
/// dimension's server list at the same moment. A request is timed from the start of its send to the
/// read of its reply. Baseline, alternating with the master round by round: the same 5,000 players on a
/// bare WebSocket server on Kestrel (another process) that answers every event with a reply of the same
/// size. The master's memory is its process's resident set, sampled through the whole run.
/// Options: --servers N (2000), --clients N (5000), --rounds N (6, half baseline, half master).
/// </summary>
public static class MasterBench
{
    /// <summary>
    /// Serves both as the label of the report's checks and as the first argument Child passes, so
    /// the program's entry point has to route this word to Run with the remaining arguments.
    /// </summary>
    private const string Name = "master";
    /// <summary>
    /// Servers and players are spread by index modulo this number: 2,000 servers put 20 in a
    /// dimension, and 5,000 players make 50 ask for the same list.
    /// </summary>
    private const int Dimensions = 100;

    public static int Run(string[] args)
    {
        // The host modes are tested first because they block until the parent closes their input;
        // a child must not go on to start a benchmark of its own.
        if (args.Length > 0 && args[0] == "--host-master") return HostMaster();
        if (args.Length > 1 && args[0] == "--host-echo") return HostEcho(int.Parse(args[1], CultureInfo.InvariantCulture));
        int servers = Option(args, "--servers", 2000), clients = Option(args, "--clients", 5000), rounds = Option(args, "--rounds", 6);
        return RunAsync(servers, clients, rounds).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Reads the argument that follows the name. The fallback applies when the name is absent or is
    /// the last argument; a value that is not a whole number throws.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static async Task<int> RunAsync(int serverCount, int clientCount, int rounds)
    {
        Report.Machine("start");
        Report.Heading($"master: {serverCount} game servers and {clientCount} players on one master (own process); " +
                       $"every player asks its dimension's list at once; {rounds} alternating rounds after one warm-up round each");
        // Start returns only once the child has printed its port. The sampler is declared after
        // the child because using declarations are disposed in reverse order, and it reads the
        // child's Process.
        using var masterHost = Child.Start("--host-master");
        using var memory = new PeakMemory(masterHost.Process);
        var cancel = CancellationToken.None;

        // Game servers: register, then heartbeat every second for the whole run.
        var watch = Stopwatch.StartNew();
        var gameServers = new EioClient[serverCount];
        await ForAll(serverCount, 100, async i =>
        {
            var gs = await EioClient.ConnectAsync(masterHost.Port, "role=gameserver", "40", cancel);
            // The wait is armed before the send because EioClient remembers a single awaited
            // prefix: an answer that came before Expect would only be counted, and the wait would
            // run into its timeout.
            var answered = gs.Expect(GameServerEvents.OnRegister);
            await gs.SendAsync(Event(GameServerEvents.Register, WireJson.Serialize(Registration(i))));
            await answered.WaitAsync(TimeSpan.FromSeconds(60));
            gameServers[i] = gs;
        });
        Report.Part("game servers registered", $"{serverCount} in {watch.Elapsed.TotalSeconds:F1} s");
        using var beats = new CancellationTokenSource();
        // Started only after every registration has finished, since each beat indexes all the
        // slots of gameServers.
        var heartbeats = Task.Run(() => Heartbeats(gameServers, beats.Token));

        watch.Restart();
        var players = new EioClient[clientCount];
        await ForAll(clientCount, 200, async i =>
            players[i] = await EioClient.ConnectAsync(masterHost.Port, "toten=" + Uri.EscapeDataString("toten: 42"), EioClient.Prefix(MasterEvents.InitialInfo), cancel));
        Report.Part("host processes' GC settings", string.Join(", ", GcSettings.Select(g => g.Item1 + "=" + g.Item2)));
        Report.Part("players connected", $"{clientCount} in {watch.Elapsed.TotalSeconds:F1} s (initial info read by each)");

        // One warm-up ask tells the reply's size, which the baseline then answers with.
        var probe = players[0].Expect(MasterEvents.OnRequestDedicatedServers);
        // Player 0 belongs to dimension_0 in Burst as well. The size of this one reply stands for
        // all dimensions in the baseline.
        await players[0].SendAsync(Event(MasterEvents.GetDedicatedServers, "dimension_0"));
        int replyBytes = (await probe.WaitAsync(TimeSpan.FromSeconds(30))).Bytes;
        Report.Part("reply of one dimension", $"{replyBytes} bytes ({serverCount / Dimensions} servers)");

        using var echoHost = Child.Start("--host-echo", replyBytes.ToString(CultureInfo.InvariantCulture));
        var baselinePlayers = new EioClient[clientCount];
        await ForAll(clientCount, 200, async i =>
            baselinePlayers[i] = await EioClient.ConnectAsync(echoHost.Port, "toten=1", EioClient.Prefix(MasterEvents.InitialInfo), cancel));

        var subject = new Samples(clientCount * rounds);
        var baseline = new Samples(clientCount * rounds);
        int subjectFailed = 0, baselineFailed = 0;
        // The warm-up bursts pass no sample set and an empty failure action, so neither their
        // latencies nor their timeouts reach the report.
        await Burst(players, null, () => { });
        await Burst(baselinePlayers, null, () => { });
        // The division drops a remainder, so 7 rounds run the same as 6. The failure counters are
        // raised with Interlocked because the requests of a burst time out on different threads.
        await Alternate.RoundsAsync(rounds / 2,
            async _ => await Burst(baselinePlayers, baseline, () => Interlocked.Increment(ref baselineFailed)),
            async _ => await Burst(players, subject, () => Interlocked.Increment(ref subjectFailed)));

        // The peak is taken before any client disconnects, so teardown does not count towards it.
        long peak = memory.Stop();
        // The heartbeat loop has to end before the game servers are disposed below, or it would
        // send on closed sockets. Awaiting it also brings up any exception a heartbeat send threw
        // during the run.
        beats.Cancel();
        await heartbeats;
        Report.Part("master: list reply", subject);
        Report.Part("baseline: bare WebSocket reply", baseline);
        Report.Part("failed or timed out", $"master {subjectFailed}, baseline {baselineFailed}");
        Report.Part("master resident memory, peak", $"{peak / 1048576.0:F1} MB");
        Report.Machine("end");
        Report.Check(Name, "list fan-out p99", subject.P99, "ms", Target.AtMost, 100);
        Report.Check(Name, "master memory (resident, peak)", peak / 1048576.0, "MB", Target.AtMost, 300, "F1");
        Report.Ratio(Name, "fan-out p99 / bare WebSocket p99", subject.P99, baseline.P99, Target.AtMost, 3);
        // Requests that timed out leave no sample, so the p99 alone would not show them; this
        // check does, and a single one exceeds its limit.
        Report.Check(Name, "failed list requests", subjectFailed, "", Target.AtMost, 0, "F0");

        await ForAll(clientCount, 500, async i => await baselinePlayers[i].DisposeAsync());
        await ForAll(clientCount, 500, async i => await players[i].DisposeAsync());
        await ForAll(serverCount, 500, async i => await gameServers[i].DisposeAsync());
        return Report.ExitCode;
    }

    /// <summary>
    /// Derives a registration from the index alone. For i = 1234 the port is 11234, the dimension
    /// is dimension_34, the zone is 12 % 5 + 1 = 3 and the country is 2 % 4 + 1 = 3. With 100
    /// dimensions, i % 100 == 0 places every room host in dimension_0; Heartbeats repeats that
    /// condition, so change both together.
    /// </summary>
    private static GameServerRegistration Registration(int i) => new()
    {
        serverIp = "127.0.0.1",
        serverPort = 10_000 + i,
        dimension = "dimension_" + (i % Dimensions).ToString(CultureInfo.InvariantCulture),
        zone = i / Dimensions % 5 + 1,
        countryId = i / (Dimensions * 5) % 4 + 1,
        maxConnections = 50,
        hostsRooms = i % 100 == 0,
    };

    /// <summary>
    /// Puts the same "42" in front that EioClient.Prefix expects, so events built here, the echo
    /// host's replies included, can be matched by Expect.
    /// </summary>
    private static string Event(string name, params string[] args) =>
        "42" + Kelvorn.Network.SocketIo.SocketIoArgs.EncodeEvent(name, args);

    /// <summary>
    /// Sends one beat per server and round until stopped. Both payloads are encoded once, ahead of
    /// the loop, to keep the load on the measuring process low.
    /// </summary>
    private static async Task Heartbeats(EioClient[] servers, CancellationToken stop)
    {
        var rooms = Enumerable.Range(1, 10).Select(r => new NodeRoom
        {
            roomId = r, roomName = "room " + r, maxPlayers = 8, currentPlayers = r % 8, gameMode = GameMode.Unlimited,
        }).ToList();
        string plain = Event(GameServerEvents.Heartbeat, WireJson.Serialize(new GameServerStatus { connectedPlayers = 10 }));
        string hosting = Event(GameServerEvents.Heartbeat, WireJson.Serialize(new GameServerStatus { connectedPlayers = 10, rooms = rooms }));
        while (!stop.IsCancellationRequested)
        {
            var started = Stopwatch.StartNew();
            await ForAll(servers.Length, 200, i => servers[i].SendAsync(i % 100 == 0 ? hosting : plain));
            // The pause is what remains of the second: a round of 0.3 s rests 0.7 s. A round
            // longer than a second is followed at once by the next, so beats slow down instead of
            // overlapping.
            var rest = TimeSpan.FromSeconds(1) - started.Elapsed;
            if (rest > TimeSpan.Zero)
            {
                try { await Task.Delay(rest, stop); }
                catch (OperationCanceledException) { return; }
            }
        }
    }

    /// <summary>Every client asks its dimension's list at once; each latency is from its send's start to its reply's read.</summary>
    private static async Task Burst(EioClient[] clients, Samples? into, Action onFail)
    {
        var tasks = new Task[clients.Length];
        // Each task writes only its own slot and the slots are read after WhenAll, so no lock is
        // needed and Samples is filled from a single flow.
        var results = new double[clients.Length];
        for (int i = 0; i < clients.Length; i++)
        {
            var c = clients[i];
            string ask = Event(MasterEvents.GetDedicatedServers, "dimension_" + (i % Dimensions).ToString(CultureInfo.InvariantCulture));
            // A for loop shares one variable across its iterations, so the lambda needs a copy to
            // keep its own slot.
            int index = i;
            tasks[i] = Task.Run(async () =>
            {
                var reply = c.Expect(MasterEvents.OnRequestDedicatedServers);
                // Taken after the wait is armed and before the send, so the latency includes
                // encoding the text and any wait for the client's send lock.
                long start = Stopwatch.GetTimestamp();
                await c.SendAsync(ask);
                try
                {
                    var (at, _) = await reply.WaitAsync(TimeSpan.FromSeconds(10));
                    // The end time was stamped by the client's receive loop, so the delay until
                    // this continuation gets a thread is not counted.
                    results[index] = Stopwatch.GetElapsedTime(start, at).TotalMilliseconds;
                }
                catch (TimeoutException)
                {
                    // NaN marks the slot as failed so that the loop below leaves it out; a plain 0
                    // would pass for a very fast reply.
                    results[index] = double.NaN;
                    onFail();
                }
            });
        }
        await Task.WhenAll(tasks);
        if (into == null) return;
        foreach (var r in results)
            if (!double.IsNaN(r)) into.Add(r);
    }

    /// <summary>
    /// Runs work for each index from 0 to count - 1, at most parallel at a time. The slot is taken
    /// before the task starts, which holds back the loop itself. A failing item still frees its
    /// slot and the others go on; its exception surfaces at WhenAll.
    /// </summary>
    private static async Task ForAll(int count, int parallel, Func<int, Task> work)
    {
        using var gate = new SemaphoreSlim(parallel);
        var tasks = new Task[count];
        for (int i = 0; i < count; i++)
        {
            int index = i;
            await gate.WaitAsync();
            tasks[i] = Task.Run(async () =>
            {
                try { await work(index); }
                finally { gate.Release(); }
            });
        }
        await Task.WhenAll(tasks);
    }

    // ---- the processes ----

    private static int HostMaster()
    {
        // Standard output carries the port line, and the parent stops reading it after that.
        // Steady logging there could fill the pipe and block this process.
        Kelvorn.Engine.App.Log.WriteToConsole = false;
        MasterMode.TuneProcess();
        // The limit lies well above the 7,000 connections of a default run; raise it when
        // --servers and --clients together come near it.
        var master = MasterServer.StartAsync(new MasterOptions { MaxConnections = 20_000 }).GetAwaiter().GetResult();
        Console.WriteLine("PORT " + master.Port.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        Console.In.ReadLine(); // the parent closes our input when it is done
        master.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }

    /// <summary>The baseline: a bare Kestrel WebSocket endpoint answering the handshake and every event with a reply of the given size.</summary>
    private static int HostEcho(int replyBytes)
    {
        // The filler is 40 characters short of the size asked for because Event adds the prefix,
        // the event name, quotes and the second argument around it: 3,000 gives 2,960 characters.
        // The result is close to the master's reply, not exact. Max keeps the length from going
        // negative for small sizes.
        string listJson = new string('x', Math.Max(0, replyBytes - 40));
        byte[] reply = Encoding.UTF8.GetBytes(Event(MasterEvents.OnRequestDedicatedServers, listJson, "[]"));
        byte[] info = Encoding.UTF8.GetBytes(Event(MasterEvents.InitialInfo, "{}"));
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, which is known only after the start and is
        // then read from app.Urls.
        builder.WebHost.UseKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        var app = builder.Build();
        app.UseWebSockets();
        app.Run(async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest) return;
            using var ws = await context.WebSockets.AcceptWebSocketAsync();
            // EioClient does not wait for this opening packet. It announces a ping interval, but
            // this host sends no pings.
            await ws.SendAsync(Encoding.UTF8.GetBytes("0{\"sid\":\"b\",\"upgrades\":[],\"pingInterval\":25000,\"pingTimeout\":20000}"), WebSocketMessageType.Text, true, default);
            var buffer = new byte[4096];
            while (ws.State == WebSocketState.Open)
            {
                WebSocketReceiveResult r;
                try { r = await ws.ReceiveAsync(buffer, default); }
                catch (WebSocketException) { return; }
                if (r.MessageType == WebSocketMessageType.Close) return;
                // The join is answered with the initial info straight away, which is the prefix
                // the baseline players wait for in ConnectAsync. Other messages get no answer.
                if (r.Count >= 2 && buffer[0] == '4' && buffer[1] == '0') await ws.SendAsync(info, WebSocketMessageType.Text, true, default);
                else if (r.Count >= 2 && buffer[0] == '4' && buffer[1] == '2') await ws.SendAsync(reply, WebSocketMessageType.Text, true, default);
            }
        });
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Urls.First();
        Console.WriteLine("PORT " + new Uri(address).Port.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        Console.In.ReadLine();
        app.StopAsync().GetAwaiter().GetResult();
        return 0;
    }

    /// <summary>
    /// GC settings of the host processes: a 48 MB first-generation budget, so that a burst of requests
    /// is not cut by collections (the setting a master process runs with); MASTER_DOTNET_* variables of
    /// the run replace or add to it (e.g. MASTER_DOTNET_gcServer=1).
    /// </summary>
    private static readonly (string, string)[] GcSettings = new[] { ("DOTNET_GCgen0size", "0x3000000") }
        .Where(d => Environment.GetEnvironmentVariable("MASTER_" + d.Item1) == null)
        .Concat(Environment.GetEnvironmentVariables().Keys.Cast<string>()
            .Where(k => k.StartsWith("MASTER_DOTNET_", StringComparison.Ordinal))
            .Select(k => (k["MASTER_".Length..], Environment.GetEnvironmentVariable(k)!)))
        .ToArray();

    /// <summary>This benchmark program run again in one of its host modes; it prints its port, and stops when its input closes.</summary>
    private sealed class Child : IDisposable
    {
        private Child(Process process, int port)
        {
            Process = process;
            Port = port;
        }

        public Process Process { get; }

        public int Port { get; }

        public static Child Start(params string[] mode)
        {
            string exe = Environment.ProcessPath!;
            var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true };
            // Set on the child's environment only, and before it starts, because the runtime reads
            // its GC settings at startup. An inherited variable of the same name is replaced.
            foreach (var (key, value) in GcSettings) info.Environment[key] = value;
            // When the program was launched through the dotnet host, the process path is that
            // host, which needs the assembly's path as its first argument.
            if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                info.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
            info.ArgumentList.Add(Name);
            foreach (var m in mode) info.ArgumentList.Add(m);
            var process = Process.Start(info)!;
            string? line;
            // Skips whatever is printed before the port line. A null line means the output ended,
            // so the child exited without reporting a port.
            while ((line = process.StandardOutput.ReadLine()) != null && !line.StartsWith("PORT ", StringComparison.Ordinal)) { }
            if (line == null) throw new InvalidOperationException("The host process did not start.");
            return new Child(process, int.Parse(line[5..], CultureInfo.InvariantCulture));
        }

        public void Dispose()
        {
            try
            {
                // End of input makes the host's ReadLine return, which lets it shut down in order;
                // it is killed only if that takes more than 10 seconds.
                Process.StandardInput.Close();
                if (!Process.WaitForExit(10_000)) Process.Kill();
            }
            catch (InvalidOperationException) { }
            Process.Dispose();
        }
    }

    /// <summary>Samples a process's resident set every 100 ms and keeps the peak.</summary>
    private sealed class PeakMemory : IDisposable
    {
        private readonly Process _process;
        private readonly CancellationTokenSource _stop = new();
        private readonly Task _loop;
        /// <summary>
        /// Needs no lock: the loop alone writes it until Stop has waited for the loop to end, and
        /// only then does Stop take the final sample.
        /// </summary>
        private long _peak;

        public PeakMemory(Process process)
        {
            _process = process;
            _loop = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    Sample();
                    try { await Task.Delay(100, _stop.Token); }
                    catch (OperationCanceledException) { return; }
                }
            });
        }

        private void Sample()
        {
            // Process caches its figures, so without a refresh each sample would repeat the first
            // one.
            _process.Refresh();
            long now = _process.WorkingSet64;
            if (now > _peak) _peak = now;
        }

        /// <summary>
        /// Ends the loop, adds one last sample and returns the peak in bytes. Call it while the
        /// sampled process is still running and before Dispose, which releases the token source
        /// used here.
        /// </summary>
        public long Stop()
        {
            _stop.Cancel();
            _loop.Wait();
            Sample();
            return _peak;
        }

        public void Dispose() => _stop.Dispose();
    }
}
