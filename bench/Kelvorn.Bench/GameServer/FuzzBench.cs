using System.Diagnostics;
using System.Numerics;
using Kelvorn.Bench.Common;
using Kelvorn.Engine.App;
using Kelvorn.Network;
using Kelvorn.Network.Wire;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Messages;
using Kelvorn.Servers.Game;

namespace Kelvorn.Bench.GameServer;

/// <summary>
/// Garbage against the game server while two players play: a logged-in client with a fighter sends random
/// packets and mutated copies of real ones (messages on the connection, the room and its fighter, and
/// states), at least a million for each decoder, and the login decoder takes a million random and mutated
/// connection packets. The server must neither throw out of its tick nor stall it, and the two players must
/// keep receiving each other's states and messages every second.
/// Options: --packets N (1,000,000 per decoder), --seed N (1).
/// </summary>
public static class FuzzBench
{
    public static int Run(string[] args)
    {
        int perDecoder = Option(args, "--packets", 1_000_000);
        var random = new Random(Option(args, "--seed", 1));
        Log.WriteToConsole = false;
        int exceptions = 0, dropped = 0;
        void OnLine(string line)
        {
            if (line.Contains("Exception", StringComparison.Ordinal) && Interlocked.Increment(ref exceptions) <= 3)
                Console.WriteLine("exception: " + line.Split('\n').Take(4).Aggregate((a, b) => a + " | " + b));
        }
        Log.Line += OnLine;
        Report.Machine("start");
        Report.Heading($"fuzz: {perDecoder:N0} random and mutated packets per decoder at a game server, two bots playing beside the fuzzing client");

        // The login decoder, in this process: random bytes, and mutated copies of a real login packet.
        var loginWatch = Stopwatch.StartNew();
        var login = new WireWriter();
        LoginCodec.Write(login, new LoginValues().Add("1").Add("Rook").Add(0).Add("").Add(0).Add("token").Add("").Add(7), "");
        var loginTemplate = login.Span.ToArray();
        int loginAccepted = 0;
        var buffer = new byte[512];
        for (int i = 0; i < perDecoder; i++)
        {
            int n = i % 2 == 0 ? Random(random, buffer) : Mutate(random, loginTemplate, buffer);
            try
            {
                var r = new WireReader(buffer.AsSpan(0, n));
                LoginCodec.Read(ref r);
                loginAccepted++;
            }
            catch (NetDecodeException) { }
        }
        Report.Part("login decoder", $"{perDecoder:N0} packets in {loginWatch.Elapsed.TotalSeconds:F1} s, {loginAccepted:N0} decoded as logins");

        var counts = new Deliveries();
        var fuzzCounts = new Deliveries();
        using var server = new Kelvorn.Servers.Game.GameServer(new GameServerOptions
        {
            MaxPacketsPerSecond = 0, MessagesPerSecond = 1e9, MessageBurst = 1e9, LobbyZoneCapacity = 16,
        }, new GameBot.Directory());
        int port = server.Start();
        using var loop = new ServerLoop("game server", server.Tick);
        var players = new[] { new GameBot(0, counts), new GameBot(1, counts) };
        var fuzzer = new GameBot(2, fuzzCounts);
        var all = players.Append(fuzzer).ToList();
        try
        {
            foreach (var b in all) b.Connect(port);
            var frame = Stopwatch.StartNew();
            // Sixty frames a second of real time, as the players' games run.
            void Step()
            {
                foreach (var b in all) b.Host.Step(1f / 60);
                var spare = TimeSpan.FromSeconds(1.0 / 60) - frame.Elapsed;
                if (spare > TimeSpan.Zero) Thread.Sleep(spare);
                frame.Restart();
            }
            var setup = Stopwatch.StartNew();
            while (setup.Elapsed.TotalSeconds < 30 && !all.All(b => b.Spawned && b.Client.Views.Count >= 5)) Step();
            if (!all.All(b => b.Spawned)) { Report.Note("the bots did not all spawn"); return 1; }
            for (var warm = Stopwatch.StartNew(); warm.Elapsed.TotalSeconds < 1;) Step();

            var templates = Templates(fuzzer);
            var decoders = new (string Name, Func<byte[], int> Make)[]
            {
                ("packet kinds (random bytes)", b => Random(random, b)),
                ("messages (mutated)", b => Mutate(random, templates.Rpcs[random.Next(templates.Rpcs.Count)], b)),
                ("states (mutated)", b => Mutate(random, templates.State, b)),
            };
            var perSecond = new Samples();
            var gc0 = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());
            loop.Mark();
            var second = Stopwatch.StartNew();
            long lastDelivered = counts.Total;
            foreach (var (name, make) in decoders)
            {
                var sw = Stopwatch.StartNew();
                int sent = 0;
                while (sent < perDecoder && fuzzer.Client.IsConnected)
                {
                    for (int k = 0; k < 1500 && sent < perDecoder; k++, sent++)
                    {
                        int n = make(buffer);
                        fuzzer.Client.SendRaw(buffer.AsSpan(0, n), reliable: false);
                    }
                    Step();
                    if (second.Elapsed.TotalSeconds >= 1)
                    {
                        perSecond.Add((counts.Total - lastDelivered) / second.Elapsed.TotalSeconds);
                        lastDelivered = counts.Total;
                        second.Restart();
                    }
                }
                Report.Part(name, $"{sent:N0} packets in {sw.Elapsed.TotalSeconds:F1} s");
            }
            loop.Report();
            dropped = server.Net.DroppedPackets;
            Report.Part("server tick while fuzzed", loop.Ticks);
            Report.Part("collections while fuzzed (process)", $"gen0 {GC.CollectionCount(0) - gc0.Item1}, gen1 {GC.CollectionCount(1) - gc0.Item2}, " +
                $"gen2 {GC.CollectionCount(2) - gc0.Item3}, paused {(GC.GetTotalPauseDuration() - gc0.Item4).TotalMilliseconds:F1} ms");
            Report.Part("players' deliveries per second", perSecond, "msg/s", "F0");
            Report.Part("packets the server dropped", $"{dropped:N0}");
            Report.Part("fuzzing client still connected", fuzzer.Client.IsConnected ? "yes" : "no");
            Report.Machine("end");
            Report.Check("fuzz", "exceptions in the server", exceptions, "", Target.AtMost, 0, "F0");
            // The fuzzing client is let through at ~90,000 packets a second (a live server cuts a client off at
            // 600); a stall is a tick long enough to hold the players' frames up: six frames.
            Report.Check("fuzz", "worst server tick while fuzzed", loop.Ticks.Worst, "ms", Target.AtMost, 100);
            // Each player streams 20 states and relays 3 messages a second to the other.
            Report.Check("fuzz", "players' slowest second", perSecond.Percentile(0), "msg/s", Target.AtLeast, 23, "F0");
            return Report.ExitCode;
        }
        finally
        {
            foreach (var b in all) b.Dispose();
            Log.Line -= OnLine;
        }
    }

    private sealed record PacketTemplates(List<byte[]> Rpcs, byte[] State);

    /// <summary>Real packets the fuzzing client could send: messages on its connection, room and fighter, and a state.</summary>
    private static PacketTemplates Templates(GameBot bot)
    {
        var names = new NetNameTable(GameWire.MessageNames);
        int room = bot.RoomView!.ViewId;
        int fighter = bot.Client.Views.First(v => v.IsMine && v.ViewId != room && v.ViewId != GameWire.NetworkClientViewId).ViewId;
        var list = new List<byte[]>();
        void Rpc(int view, MessageDef def, params object?[] args)
        {
            var w = new WireWriter();
            w.WriteByte((byte)PacketKind.Rpc);
            w.WriteVarUInt((uint)view);
            names.WriteName(w, def.Name);
            w.WriteUInt32(1000);
            w.WriteValues(args);
            list.Add(w.Span.ToArray());
        }
        int c = GameWire.NetworkClientViewId;
        Rpc(c, NetworkClientMessages.ConnectOnFirstRoom, "spawn");
        Rpc(c, NetworkClientMessages.ConnectRoom, 1, false);
        Rpc(c, NetworkClientMessages.CreateNetworkLobby, "{\"name\":\"r\",\"password\":\"\",\"mapId\":1,\"mapVariationId\":0,\"maxPlayers\":4,\"gameMode\":1,\"ignoreAttributes\":false,\"canFly\":true,\"canUseTechniques\":true,\"reverseTransformation\":false,\"useGadgets\":false,\"teamArgs\":null}");
        Rpc(c, NetworkClientMessages.JoinPlayerToGroup, 1, 0);
        Rpc(c, NetworkClientMessages.OpenServerList, "");
        Rpc(room, RoomMessages.RespawPlayer, GameBot.RespawnRequest(2));
        Rpc(room, RoomMessages.NetworkMeleeDamage, 1, false, new Vector2(1, 2));
        Rpc(room, RoomMessages.NetworkTechniqueDamage, 2, true, new Vector2(1, 2), 3);
        Rpc(room, RoomMessages.OnTileCollider, "{\"x\":3,\"y\":-2,\"z\":0}");
        Rpc(room, RoomMessages.UpdateChatRequest, "hello <b>there</b>");
        Rpc(room, RoomMessages.RequestExplosionAtPosition, new Vector2(3, 3));
        Rpc(room, RoomMessages.GetPlayersScoreboard, true);
        Rpc(fighter, RpcsMessages.SyncTechnique, 1, 2, new Vector2(1, 1), new Vector2(1, 0), 1, 1, 0f, "[]", 1, false);
        Rpc(fighter, RpcsMessages.SyncAnimation, "Attack", "{}", false, "[]", 1);
        Rpc(fighter, RpcsMessages.TeleportToPosition, new Vector2(5, 2));
        Rpc(fighter, RpcsMessages.UpdateTransformation, true);
        Rpc(fighter, RpcsMessages.NetworkMelee, "combo");
        var s = new WireWriter();
        s.WriteByte((byte)PacketKind.State);
        s.WriteVarUInt((uint)fighter);
        s.WriteUInt32(1000);
        s.WriteByte(2);
        s.Write(new Vector3(1, 2, 0));
        s.Write(new Vector3(0.5f, 0, 0));
        return new PacketTemplates(list, s.Span.ToArray());
    }

    private static int Random(Random random, byte[] buffer)
    {
        int n = random.Next(0, 160);
        random.NextBytes(buffer.AsSpan(0, n));
        // Most random packets start with a kind the server reads, so that they reach the deeper decoders.
        if (n > 0 && random.Next(4) != 0) buffer[0] = (byte)random.Next(1, 4);
        return n;
    }

    /// <summary>A copy of a real packet with some bytes changed, the end cut off or garbage added.</summary>
    private static int Mutate(Random random, byte[] template, byte[] buffer)
    {
        int n = Math.Min(template.Length, buffer.Length);
        template.AsSpan(0, n).CopyTo(buffer);
        switch (random.Next(4))
        {
            case 0: n = random.Next(0, n + 1); break;
            case 1:
                int extra = random.Next(1, 32);
                if (n + extra <= buffer.Length) { random.NextBytes(buffer.AsSpan(n, extra)); n += extra; }
                break;
        }
        int flips = random.Next(1, 4);
        for (int i = 0; i < flips && n > 1; i++) buffer[random.Next(1, n)] ^= (byte)(1 << random.Next(8));
        return n;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}
