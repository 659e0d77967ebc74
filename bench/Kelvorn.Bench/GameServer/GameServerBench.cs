/*
 * Runs rounds against a server process, merges their results and checks them against limits.
 * GameRound and EchoRound each start a server and its clients, wait until all are ready, warm up
 * and hand over to Measure, which takes differences of counters around a timed run. Frames steps
 * the clients on the calling thread throughout. Run pools the rounds of each server before
 * comparing, and measures a two-client game round separately.
 */
using System.Diagnostics;
using Kelvorn.Bench.Common;
using Kelvorn.Engine.App;
using Kelvorn.Servers.Game;

namespace Kelvorn.Bench.GameServer;

/// <summary>
/// The game server under a full lobby zone: N bots (100) logged in through the real protocol, each with a
/// fighter streaming at 20 Hz and three relayed messages a second, beside a plain LiteNetLib echo server
/// fanning out the same traffic, in alternating rounds. Measured on the server's tick thread (with the
/// transport run by the tick, all of the server's work is there): messages delivered per CPU second,
/// whole-tick times, allocations per message handled; then bytes per client in a 1v1.
/// Each server runs in a process of its own, so that its tick shares the runtime and its collector with none
/// of the clients' work. Options: --clients N (100), --seconds N (8 per round), --rounds N (4).
/// </summary>
public static class GameServerBench
{
    /// <summary>
    /// Sent is worked out from the clients' fixed rates, not counted. Allocated is in bytes,
    /// Seconds is the measured wall time, and DownPerClient is in bytes a second.
    /// </summary>
    private sealed record RoundResult(long Delivered, long Sent, double Cpu, Samples Ticks, Samples TickCpu, long Allocated, double Seconds, double DownPerClient);


    public static int Run(string[] args)
    {
        int serve = Array.IndexOf(args, "--serve");
        // Handled before anything else, so that a process started to serve runs no bots and prints
        // no report.
        if (serve >= 0) return ServerProcess.Serve(args[serve + 1], Option(args, "--clients", 100));
        int clients = Option(args, "--clients", 100);
        int seconds = Option(args, "--seconds", 8);
        int rounds = Option(args, "--rounds", 4);
        Log.WriteToConsole = args.Contains("--verbose");
        Report.Machine("start");
        Report.Heading($"gameserver: {clients} bots in one lobby zone, fighter states at 20 Hz and 3 relayed messages a second each; " +
                       $"{rounds} alternating rounds of {seconds} s beside a LiteNetLib echo server of the same shape; 3 s warm-up per round kept out");

        var subject = new List<RoundResult>();
        var baseline = new List<RoundResult>();
        Alternate.Rounds(rounds, _ => baseline.Add(EchoRound(clients, seconds)), _ => subject.Add(GameRound(clients, seconds)));

        // Divides the sums instead of averaging each round's rate, so a round weighs by its CPU
        // time: 200 messages in 1 s and 100 in 2 s give 100 a second, not 125.
        static double Rate(IEnumerable<RoundResult> rs) => rs.Sum(r => r.Delivered) / rs.Sum(r => r.Cpu);
        // Pools the ticks of all rounds, so that the p99 checked below is taken over every tick
        // and is not a mean of per-round figures.
        var ticks = new Samples();
        foreach (var r in subject) ticks.AddRange(r.Ticks);
        var echoTicks = new Samples();
        foreach (var r in baseline) echoTicks.AddRange(r.Ticks);
        var tickCpu = new Samples();
        foreach (var r in subject) tickCpu.AddRange(r.TickCpu);
        var echoTickCpu = new Samples();
        foreach (var r in baseline) echoTickCpu.AddRange(r.TickCpu);
        // CPU seconds per wall second: 2 s of CPU in an 8 s round is 0.25, printed as 25.0% of a
        // core.
        double subjectCpu = subject.Sum(r => r.Cpu) / subject.Sum(r => r.Seconds);
        double echoCpu = baseline.Sum(r => r.Cpu) / baseline.Sum(r => r.Seconds);
        Report.Part("game server delivered", $"{subject.Sum(r => r.Delivered) / subject.Sum(r => r.Seconds):F0} msg/s at {subjectCpu * 100:F1}% of a core ({Rate(subject):F0} per CPU second)");
        Report.Part("echo server delivered", $"{baseline.Sum(r => r.Delivered) / baseline.Sum(r => r.Seconds):F0} msg/s at {echoCpu * 100:F1}% of a core ({Rate(baseline):F0} per CPU second)");
        Report.Part("game server tick", ticks);
        Report.Part("echo server tick", echoTicks);
        Report.Part("game server tick, its thread's CPU", tickCpu);
        Report.Part("echo server tick, its thread's CPU", echoTickCpu);
        long handled = subject.Sum(r => r.Sent);
        double perMessage = subject.Sum(r => (double)r.Allocated) / handled;
        Report.Part("game server tick-thread allocations", $"{subject.Sum(r => r.Allocated) / 1024.0 / subject.Sum(r => r.Seconds):F1} KB/s over {handled} messages received");
        Report.Part("echo server tick-thread allocations", $"{baseline.Sum(r => r.Allocated) / 1024.0 / baseline.Sum(r => r.Seconds):F1} KB/s, {baseline.Sum(r => (double)r.Allocated) / baseline.Sum(r => r.Sent):F1} B per message received (the transport's own receive path)");
        Report.Part("down per client in the zone", $"{subject.Average(r => r.DownPerClient) * 8 / 1000:F1} kbit/s (echo {baseline.Average(r => r.DownPerClient) * 8 / 1000:F1})");

        // Kept out of subject, so the small round does not touch the zone's figures.
        var duel = GameRound(2, seconds);
        // Bytes a second times 8 / 1000 gives kbit/s: 2,000 B/s is 16 kbit/s, just within the
        // limit checked below.
        Report.Part("down per client in a 1v1", $"{duel.DownPerClient * 8 / 1000:F2} kbit/s (transport headers counted, IP/UDP not)");
        Report.Machine("end");

        Report.Ratio("gameserver", "messages per CPU second vs echo", Rate(subject), Rate(baseline), Target.AtLeast, 0.90);
        Report.Check("gameserver", "server tick p99", ticks.P99, "ms", Target.AtMost, 8);
        Report.Check("gameserver", "1v1 down per client", duel.DownPerClient * 8 / 1000, "kbit/s", Target.AtMost, 16);
        double echoPerMessage = baseline.Sum(r => (double)r.Allocated) / baseline.Sum(r => r.Sent);
        Report.Note("the transport's managed receive path allocates a socket address per datagram, in the echo server as in ours; the figure is what the game server allocates beyond it");
        // Subtracting the echo's figure leaves out the transport's share: 30.5 B against 30 B
        // passes with 0.5.
        Report.Check("gameserver", "allocated per message beyond the echo", perMessage - echoPerMessage, "B", Target.AtMost, 1);
        return Report.ExitCode;
    }

    private static RoundResult GameRound(int clients, int seconds)
    {
        var counts = new Deliveries();
        using var server = new ServerProcess("game", clients);
        var bots = Enumerable.Range(0, clients).Select(i => new GameBot(i, counts)).ToList();
        try
        {
            foreach (var b in bots) b.Connect(server.Port);
            var frames = new Frames(bots.Select(b => (Action<float>)(dt => b.Host.Step(dt))).ToList());
            // A bot is ready when it sees every fighter plus the connection's and the room's
            // views: 102 views for 100 clients, 4 in a 1v1.
            frames.RunUntil(() => bots.All(b => b.Spawned && b.Client.Views.Count >= clients + 2), 60);
            int ready = bots.Count(b => b.Spawned);
            if (ready < clients) Report.Note($"only {ready} of {clients} bots spawned in time");
            frames.RunFor(3);
            return Measure(server, counts, frames, seconds, clients, () => bots.Sum(b => b.Client.BytesReceived));
        }
        finally
        {
            // Runs before the using declaration disposes the server, so the bots close while its
            // process is still held.
            foreach (var b in bots) b.Dispose();
        }
    }

    private static RoundResult EchoRound(int clients, int seconds)
    {
        var counts = new Deliveries();
        using var server = new ServerProcess("echo", clients);
        var bots = Enumerable.Range(0, clients).Select(i => new EchoBot(counts, i)).ToList();
        try
        {
            foreach (var b in bots) b.Connect(server.Port);
            var frames = new Frames(bots.Select(b => (Action<float>)(dt => b.Step(dt))).ToList());
            // An echo client has no views or fighter to wait for, so being connected is enough.
            frames.RunUntil(() => bots.All(b => b.Connected), 60);
            frames.RunFor(3);
            return Measure(server, counts, frames, seconds, clients, () => bots.Sum(b => b.BytesReceived));
        }
        finally
        {
            foreach (var b in bots) b.Dispose();
        }
    }

    private static RoundResult Measure(ServerProcess server, Deliveries counts, Frames frames, int seconds, int clients, Func<long> down)
    {
        // The totals run on from the warm-up and are never reset, so the starting values are taken
        // here and subtracted at the end.
        long delivered0 = counts.Total, down0 = down();
        server.Mark();
        var sw = Stopwatch.StartNew();
        frames.RunFor(seconds);
        var (cpu, allocated, ticks, tickCpu) = server.Report();
        double wall = sw.Elapsed.TotalSeconds;
        // Messages the server handled: each client's 20 states and 3 relayed messages a second.
        long received = (long)(clients * 23 * wall);
        return new RoundResult(counts.Total - delivered0, received, cpu, ticks, tickCpu, allocated, wall, (down() - down0) / (double)clients / wall);
    }

    /// <summary>Steps every client at sixty frames a second of real time on this thread.</summary>
    private sealed class Frames
    {
        private readonly List<Action<float>> _clients;
        private readonly Stopwatch _frame = Stopwatch.StartNew();

        public Frames(List<Action<float>> clients) => _clients = clients;

        public void Step()
        {
            // Caps the step after a long pause: 250 ms of real time moves the clients on by only
            // 100 ms.
            float dt = Math.Min(0.1f, (float)_frame.Elapsed.TotalSeconds);
            // Restarted before the clients run, so that their work and the sleep both count
            // towards the next step.
            _frame.Restart();
            foreach (var c in _clients) c(dt);
            // With 5 ms of work about 11.7 ms are left to sleep; a frame that takes longer than
            // 16.7 ms goes straight on.
            var spare = TimeSpan.FromSeconds(1.0 / 60) - _frame.Elapsed;
            if (spare > TimeSpan.Zero) Thread.Sleep(spare);
        }

        public void RunFor(double seconds)
        {
            // The time is tested only between steps, so a run can end up to a frame late; Measure
            // therefore divides by the measured time.
            for (var sw = Stopwatch.StartNew(); sw.Elapsed.TotalSeconds < seconds;) Step();
        }

        public void RunUntil(Func<bool> done, double timeout)
        {
            // Returns silently on timeout as well, so a caller that cares must test the condition
            // again.
            for (var sw = Stopwatch.StartNew(); sw.Elapsed.TotalSeconds < timeout && !done();) Step();
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        // Falls back when the option is absent, stands last or is not followed by an integer.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}
