using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kelvorn.Bench.Common;
using Kelvorn.Engine;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Network;
using Kelvorn.Network.Client;
using Kelvorn.Network.Server;

namespace Kelvorn.Bench.Network;

/// <summary>
/// One server and many headless clients on loopback. Each client owns a view that streams two 2D
/// vectors at 20 Hz and sends 5 reliable messages a second, which the server relays to the client's
/// room. Beside it, a raw LiteNetLib relay of the same payloads: each client sends the two vectors
/// (unreliable) and the message's int and vector (reliable ordered), the server forwards each to the
/// room's other members behind one byte naming the sender, on the same tick and flush period. Our
/// server and the raw relay run in alternating rounds (A B, B A), each with its own server process and
/// fresh clients. Prints each server process's CPU share of one core, its allocations, and bytes per
/// client per second (transport headers counted, IP/UDP not), and the ratios.
/// Options: --clients N (100), --room N (players per room, 4), --seconds N (8, per round), --rounds N (2),
/// --raw-payload wire|app (what the raw relay carries, see RawRelay; wire),
/// --tick-hz N (100), --threaded (the transport on its own threads instead of run by the server's tick),
/// --update-ms N (the server transport's flush period, 15), --threaded-clients (client transports on
/// their own threads; on one machine the kernel then bills the server for waking each client's
/// receive thread).
/// </summary>
public static class NetworkBench
{
    private sealed class Streamer : Behaviour, INetworkStreamed
    {
        private float _t;
        private int _states;
        private int _seq;
        private NetworkView? _view;

        protected override void Start() => _view = GetComponent<NetworkView>();

        protected override void Update() => _t += Host.Time.DeltaTime;

        public void WriteState(StateWriter writer)
        {
            writer.Write(new Vector2(MathF.Sin(_t), MathF.Cos(_t)));
            writer.Write(new Vector2(_t, 0.5f));
            // Five a second, with every fourth state (20 a second): a message leaves in the same frame as a
            // state, as in the raw relay's schedule.
            if (_view != null && _view.IsMine && _states++ % 4 == 0) _view.Send("Act", Delivery.Reliable, ++_seq, new Vector2(_t, -_t));
        }

        public void ReadState(StateReader reader)
        {
            reader.ReadVector2();
            reader.ReadVector2();
        }

        [NetMessage]
        private void OnAct(int seq, Vector2 at) { }
    }

    /// <summary>What one round measured.</summary>
    internal sealed record Figures(int Ready, double CpuShare, double KernelShare, double BytesUp, double BytesDown, double AllocatedKbPerSecond, double TickAllocatedKbPerSecond, string Threads)
    {
        public double BytesPerClient => BytesUp + BytesDown;
    }

    public static int Run(string[] args)
    {
        if (args.Contains("--serve")) return Serve(args);
        if (args.Contains("--serve-raw")) return RawRelay.Serve(args);
        string payloads = RawRelay.Payloads(args);
        int clients = Option(args, "--clients", 100);
        int room = Math.Max(1, Option(args, "--room", 4));
        int seconds = Option(args, "--seconds", 8);
        int rounds = Option(args, "--rounds", 2);
        int tickHz = Option(args, "--tick-hz", 100);
        int updateMs = Option(args, "--update-ms", 15);
        bool threaded = args.Contains("--threaded");
        bool manualClients = !args.Contains("--threaded-clients");
        Log.WriteToConsole = false;
        Report.Machine("start");
        Console.WriteLine($"network: {clients} clients, rooms of {room}, server tick {tickHz} Hz, {(threaded ? "threaded server transport" : "server transport run by the tick")} flushing every {updateMs} ms, {(manualClients ? "clients' transport run by their frames" : "threaded client transports")}");
        Console.WriteLine($"  each round: connect, 2 s of warm-up, {seconds} s measured; {rounds * 2} rounds, ours and the raw relay alternating");
        Console.WriteLine($"  the raw relay's payloads: {payloads}");

        var ours = new List<Figures>();
        var raw = new List<Figures>();
        Alternate.Rounds(rounds * 2,
            _ => raw.Add(RawRelay.Measure(clients, room, seconds, tickHz, updateMs, manualClients)),
            _ => ours.Add(Measure(clients, room, seconds, tickHz, updateMs, threaded, manualClients)));

        static Figures Mean(List<Figures> f) => new(f.Min(x => x.Ready), f.Average(x => x.CpuShare), f.Average(x => x.KernelShare), f.Average(x => x.BytesUp),
            f.Average(x => x.BytesDown), f.Average(x => x.AllocatedKbPerSecond), f.Average(x => x.TickAllocatedKbPerSecond), f[^1].Threads);
        var o = Mean(ours);
        var b = Mean(raw);
        foreach (var (name, f) in new[] { ("ours", o), ("raw relay", b) })
        {
            Report.Part($"{name}: clients connected", $"{f.Ready}/{clients}");
            Report.Part($"{name}: server CPU", $"{f.CpuShare:F1}% of one core ({f.KernelShare:F1}% in the kernel); rounds {string.Join(", ", (name == "ours" ? ours : raw).Select(x => x.CpuShare.ToString("F1")))}");
            Report.Part($"{name}: bytes per client", $"{f.BytesUp:F0} B/s up, {f.BytesDown:F0} B/s down, {f.BytesPerClient:F0} B/s");
            Report.Part($"{name}: server allocations", $"{f.AllocatedKbPerSecond:F1} KB/s in the process, {f.TickAllocatedKbPerSecond:F1} KB/s on the tick thread");
        }
        Report.Part("ours: server threads, last round", o.Threads);
        Report.Check("network", "clients connected", o.Ready, "", Target.AtLeast, clients, "F0");
        Report.Check("network", "server CPU, share of one core", o.CpuShare, "%", Target.AtMost, 10, "F1");
        Report.Check("network", "bytes per client per second", o.BytesPerClient, "B/s", Target.AtMost, 4096, "F0");
        Report.Ratio("network", "server CPU vs raw relay", o.CpuShare, b.CpuShare, Target.AtMost, 1.0);
        Report.Ratio("network", "bytes per client vs raw relay", o.BytesPerClient, b.BytesPerClient, Target.AtMost, 1.0);
        Report.Machine("end");
        return Report.ExitCode;
    }

    private static Figures Measure(int clients, int room, int seconds, int tickHz, int updateMs, bool threaded, bool manualClients)
    {
        // The server runs in a process of its own, so that its CPU time is the whole process's, runtime
        // and transport threads included, and none of the clients' work is counted.
        using var server = StartServerProcess("--serve", clients, room, tickHz, updateMs, threaded);
        int port = int.Parse(ReadReply(server, "port"));

        var hosts = new List<(EngineHost Host, NetworkClient Client)>();
        for (int i = 0; i < clients; i++)
        {
            var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
            var client = new NetworkClient(host) { ManualTransport = manualClients };
            client.Templates.Register("bench", () =>
            {
                var o = new SceneObject("bench", host: host);
                o.AddComponent<NetworkView>();
                o.AddComponent<Streamer>();
                return o;
            });
            client.Connect("127.0.0.1", port, new LoginValues().Add($"bench{i}"));
            hosts.Add((host, client));
        }

        int expectedViews(int i) => Math.Min(room, clients - i / room * room);
        var figures = Window(server, clients, seconds,
            () => { foreach (var (h, _) in hosts) h.Step(FrameDt); },
            () => hosts.Select((h, i) => h.Client.IsConnected && h.Client.Views.Count == expectedViews(i)).All(ok => ok),
            () => hosts.Count(h => h.Client.IsConnected),
            () => (hosts.Sum(h => h.Client.BytesSent), hosts.Sum(h => h.Client.BytesReceived)));
        foreach (var (h, c) in hosts) { c.Dispose(); h.Dispose(); }
        return figures;
    }

    /// <summary>The last client frame's length in seconds (the clients step by the real time that passed).</summary>
    internal static float FrameDt { get; private set; } = 1f / 60;

    /// <summary>
    /// Steps the clients at 60 frames a second until all are ready (30 s at most), 2 s more, then measures
    /// a window of <paramref name="seconds"/> against the server process's own counts; ends the process.
    /// </summary>
    internal static Figures Window(Process server, int clients, int seconds, Action stepClients, Func<bool> allReady, Func<int> connected, Func<(long Up, long Down)> bytes)
    {
        var frame = Stopwatch.StartNew();
        void StepAll()
        {
            FrameDt = (float)frame.Elapsed.TotalSeconds;
            frame.Restart();
            stepClients();
            var spare = TimeSpan.FromSeconds(1.0 / 60) - frame.Elapsed;
            if (spare > TimeSpan.Zero) Thread.Sleep(spare);
        }

        var setup = Stopwatch.StartNew();
        while (setup.Elapsed.TotalSeconds < 30 && !allReady()) StepAll();
        int ready = connected();
        for (var warm = Stopwatch.StartNew(); warm.Elapsed.TotalSeconds < 2;) StepAll();

        var (up0, down0) = bytes();
        server.StandardInput.WriteLine("mark");
        ReadReply(server, "marked");
        var window = Stopwatch.StartNew();
        while (window.Elapsed.TotalSeconds < seconds) StepAll();
        server.StandardInput.WriteLine("report");
        var report = ReadReply(server, "report").Split('|');
        var (up1, down1) = bytes();
        double wall = window.Elapsed.TotalSeconds;
        server.StandardInput.WriteLine("quit");
        server.WaitForExit(10_000);

        double serverWall = double.Parse(report[0], CultureInfo.InvariantCulture);
        double cpu = double.Parse(report[1], CultureInfo.InvariantCulture);
        long allocated = long.Parse(report[2], CultureInfo.InvariantCulture);
        long tickAllocated = long.Parse(report[3], CultureInfo.InvariantCulture);
        double kernel = double.Parse(report[5], CultureInfo.InvariantCulture);
        return new Figures(ready, cpu / serverWall * 100, kernel / serverWall * 100, (up1 - up0) / (double)clients / wall, (down1 - down0) / (double)clients / wall,
            allocated / serverWall / 1024, tickAllocated / serverWall / 1024, report[4]);
    }

    internal static Process StartServerProcess(string mode, int clients, int room, int tickHz, int updateMs, bool threaded)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("No process path.");
        var info = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Started through the dotnet host, the bench's own assembly comes first.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(typeof(NetworkBench).Assembly.Location);
        foreach (var a in new[] { "network", mode, "--clients", $"{clients}", "--room", $"{room}", "--tick-hz", $"{tickHz}", "--update-ms", $"{updateMs}" })
            info.ArgumentList.Add(a);
        if (threaded) info.ArgumentList.Add("--threaded");
        return Process.Start(info) ?? throw new InvalidOperationException("The server process did not start.");
    }

    internal static string ReadReply(Process p, string word)
    {
        while (true)
        {
            var line = p.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"The server process ended before '{word}'.");
            if (line.StartsWith(word, StringComparison.Ordinal)) return line[word.Length..].Trim();
        }
    }

    /// <summary>The server process: rooms of players whose views relay their owners' messages; answers mark, report and quit on stdin.</summary>
    private static int Serve(string[] args)
    {
        int clients = Option(args, "--clients", 100);
        int room = Math.Max(1, Option(args, "--room", 4));
        int tickHz = Option(args, "--tick-hz", 100);
        int updateMs = Option(args, "--update-ms", 15);
        Log.WriteToConsole = false;

        var server = new NetworkServer(new ServerOptions { MessageNames = ["Act", "OnAct"], MaxPeers = clients + 8, TransportUpdateMs = updateMs, ManualTransport = !args.Contains("--threaded") });
        int port = server.Start();
        var rooms = new Dictionary<int, List<ServerView>>();
        server.PeerConnected += p =>
        {
            int r = (p.NetworkId - 1) / room;
            if (!rooms.TryGetValue(r, out var members)) rooms[r] = members = new List<ServerView>();
            var peersInRoom = members.Select(v => v.OwnerId).Append(p.NetworkId).ToArray();
            var view = server.Instantiate("bench", "bench", p.NetworkId, Vector2.Zero, [p.NetworkId], peersInRoom);
            view.On("Act", (NetMessage m, int seq, Vector2 at) => { if (m.FromOwner) m.Relay("OnAct"); });
            foreach (var other in members) server.Show(other, p.NetworkId);
            members.Add(view);
        };

        return ServeLoop(tickHz, server.Poll, server.Dispose, port);
    }

    /// <summary>A server process's tick thread and its answers to mark, report and quit on stdin.</summary>
    internal static int ServeLoop(int tickHz, Action poll, Action stop, int port)
    {
        long tickAllocated = 0;
        int markRequested = 0;
        long tickAllocStart = -1;
        var stopping = false;
        var tickThread = new Thread(() =>
        {
            var tick = TimeSpan.FromSeconds(1.0 / tickHz);
            var sw = Stopwatch.StartNew();
            var next = sw.Elapsed;
            while (!Volatile.Read(ref stopping))
            {
                poll();
                if (Volatile.Read(ref markRequested) == 1 && tickAllocStart < 0) tickAllocStart = GC.GetAllocatedBytesForCurrentThread();
                if (tickAllocStart >= 0) Volatile.Write(ref tickAllocated, GC.GetAllocatedBytesForCurrentThread() - tickAllocStart);
                next += tick;
                var wait = next - sw.Elapsed;
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
                else next = sw.Elapsed;
            }
        }) { IsBackground = true, Name = "bench-server" };
        tickThread.Start();
        Console.WriteLine($"port {port}");

        var me = Process.GetCurrentProcess();
        double cpu0 = 0, kernel0 = 0;
        long alloc0 = 0;
        var wall = new Stopwatch();
        string? line;
        while ((line = Console.ReadLine()) != null && line != "quit")
        {
            me.Refresh();
            if (line == "mark")
            {
                cpu0 = me.TotalProcessorTime.TotalSeconds;
                kernel0 = me.PrivilegedProcessorTime.TotalSeconds;
                alloc0 = GC.GetTotalAllocatedBytes(true);
                Volatile.Write(ref markRequested, 1);
                wall.Restart();
                Console.WriteLine("marked");
            }
            else if (line == "report")
            {
                double cpu = me.TotalProcessorTime.TotalSeconds - cpu0;
                double kernel = me.PrivilegedProcessorTime.TotalSeconds - kernel0;
                long alloc = GC.GetTotalAllocatedBytes(true) - alloc0;
                var threads = string.Join(", ", ThreadCpu.TaskIds().Select(t => (Name: ThreadCpu.Name(t), Cpu: ThreadCpu.Seconds([t]))).Where(t => t.Cpu > 0).Select(t => $"{t.Name} {t.Cpu:F2} s"));
                Console.WriteLine(FormattableString.Invariant($"report {wall.Elapsed.TotalSeconds}|{cpu}|{alloc}|{Volatile.Read(ref tickAllocated)}|{threads}|{kernel}"));
            }
        }
        Volatile.Write(ref stopping, true);
        tickThread.Join();
        stop();
        return 0;
    }

    internal static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    /// <summary>CPU time of chosen threads of this process, read from /proc on Linux.</summary>
    private static class ThreadCpu
    {
        public static HashSet<int> TaskIds()
        {
            if (!OperatingSystem.IsLinux()) return new HashSet<int>();
            return Directory.GetDirectories("/proc/self/task").Select(d => int.Parse(Path.GetFileName(d))).ToHashSet();
        }

        public static string Name(int task)
        {
            try { return File.ReadAllText($"/proc/self/task/{task}/comm").Trim(); }
            catch (IOException) { return task.ToString(); }
        }

        public static double Seconds(int[] tasks)
        {
            if (!OperatingSystem.IsLinux()) return Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
            double total = 0;
            foreach (int t in tasks)
            {
                try
                {
                    var stat = File.ReadAllText($"/proc/self/task/{t}/stat");
                    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    // utime and stime are fields 14 and 15 of the line, 12 and 13 after the name.
                    total += (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
                }
                catch (IOException) { }
            }
            return total;
        }
    }
}
