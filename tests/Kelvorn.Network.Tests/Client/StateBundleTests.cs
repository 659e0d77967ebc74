/*
 * Feeds a real client hand-built packets, so that stale, stray, truncated and mislabelled entries
 * can be placed exactly where a test wants them. RawServer accepts the connection and sends the
 * welcome; Spawn and Bundle build packets that it then sends. Both ends run on the test's thread:
 * each local RunUntil polls the server and steps the client's host in turn. Views must be spawned
 * before states or messages for them can be read.
 */
using System.Diagnostics;
using System.Net;
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Network.Client;
using Kelvorn.Network.Wire;
using LiteNetLib;

namespace Kelvorn.Network.Tests.Client;

public class StateBundleTests
{
    /// <summary>A bare transport server that welcomes one client and then sends it whatever packets a test builds.</summary>
    private sealed class RawServer : IDisposable
    {
        private readonly EventBasedLiteNetListener _listener = new();
        private readonly LiteNetManager _manager;

        /// <summary>
        /// Handlers are attached before Start, so the first connection request finds them in place.
        /// </summary>
        public RawServer()
        {
            _manager = new LiteNetManager(_listener) { IPv6Enabled = false };
            _listener.ConnectionRequestEvent += r => r.Accept();
            // The welcome goes out before Peer is set, so nothing a test sends can come ahead of
            // it.
            _listener.PeerConnectedEvent += p =>
            {
                var w = new WireWriter();
                w.WriteByte((byte)PacketKind.Welcome);
                w.WriteVarUInt(1);
                w.WriteDouble(0);
                w.WriteVarUInt(0);
                p.Send(w.Span, DeliveryMethod.ReliableOrdered);
                Peer = p;
            };
            // Port 0 lets the system choose a free port, which Port then reports.
            _manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0);
        }

        public int Port => _manager.LocalPort;

        public LiteNetPeer? Peer { get; private set; }

        /// <summary>
        /// Needs a connected client, since Peer is null until then. Reliable ordered delivery keeps
        /// packets in the order of the calls, which the tests rely on.
        /// </summary>
        public void Send(WireWriter w) => Peer!.Send(w.Span, DeliveryMethod.ReliableOrdered);

        /// <summary>
        /// The listener's handlers run inside this call, so no welcome is sent unless the test
        /// keeps polling.
        /// </summary>
        public void Poll() => _manager.PollEvents();

        public void Dispose() => _manager.Stop();
    }

    /// <summary>
    /// The fields have no names on the wire, so the order and width of these writes must match what
    /// the client reads.
    /// </summary>
    private static WireWriter Spawn(int viewId)
    {
        var w = new WireWriter();
        w.WriteByte((byte)PacketKind.Spawn);
        w.WriteVarUInt((uint)viewId);
        w.WriteVarUInt(5);
        w.WriteString("mover");
        w.WriteString("mover");
        w.WriteFloat(0);
        w.WriteFloat(0);
        w.WriteUInt32(0);
        w.WriteByte(0);
        return w;
    }

    /// <summary>
    /// Puts the given states one after another in one packet, with no length between them. The
    /// stamp is in milliseconds: 150 is read back as 0.15 seconds.
    /// </summary>
    private static WireWriter Bundle(params (int View, uint StampMs, int Seq)[] states)
    {
        var w = new WireWriter();
        w.WriteByte((byte)PacketKind.StateBundle);
        foreach (var (view, stamp, seq) in states)
        {
            w.WriteVarUInt((uint)view);
            w.WriteUInt32(stamp);
            // The number of values that follow: the int and the vector, in the order
            // Mover.ReadState takes them.
            w.WriteByte(2);
            w.Write(seq);
            w.Write(new Vector2(seq, -seq));
        }
        return w;
    }

    [Fact]
    public void Bundled_states_reach_each_proxy_in_order_with_their_server_times_and_stale_or_stray_ones_are_dropped_alone()
    {
        Log.WriteToConsole = false;
        using var server = new RawServer();
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        using var client = new NetworkClient(host);
        client.Templates.Register("mover", () =>
        {
            var o = new SceneObject("mover", host: host);
            o.AddComponent<NetworkView>();
            o.AddComponent<RelayAndStreamTests.Mover>();
            return o;
        });
        // Tests the condition before each step and once more at the end, so a result from the last
        // step still counts.
        bool RunUntil(Func<bool> done)
        {
            for (var sw = Stopwatch.StartNew(); sw.Elapsed.TotalSeconds < 10; Thread.Sleep(1))
            {
                if (done()) return true;
                server.Poll();
                host.Step(1f / 60f);
            }
            return done();
        }
        client.Connect("127.0.0.1", server.Port, new LoginValues());
        Assert.True(RunUntil(() => client.IsConnected));
        server.Send(Spawn(1000));
        server.Send(Spawn(1001));
        Assert.True(RunUntil(() => client.FindView(1000) != null && client.FindView(1001) != null));
        var a = client.FindView(1000)!.GetComponent<RelayAndStreamTests.Mover>()!;
        var b = client.FindView(1001)!.GetComponent<RelayAndStreamTests.Mover>()!;

        // View 1000 appears twice with a rising stamp, so both its states must be read, in order.
        server.Send(Bundle((1000, 100, 1), (1001, 100, 1), (1000, 150, 2)));
        // 1000 at 120 ms is older than the 150 ms already read; view 999 does not exist here.
        server.Send(Bundle((1000, 120, 9), (999, 200, 1), (1001, 200, 2)));
        var empty = new WireWriter();
        empty.WriteByte((byte)PacketKind.StateBundle);
        server.Send(empty);
        // View 1001's second state comes after the stale and the stray entry in the same packet,
        // so reading it proves that they did not end the bundle.
        Assert.True(RunUntil(() => client.DroppedPackets == 2 && b.Read.Count == 2));

        Assert.Equal([(1, new Vector2(1, -1), 0.1), (2, new Vector2(2, -2), 0.15)], a.Read);
        Assert.Equal([(1, new Vector2(1, -1), 0.1), (2, new Vector2(2, -2), 0.2)], b.Read);
        // Two states were read, but the first-state event fires only for the first.
        Assert.Equal(1, a.FirstStates);
    }

    [Fact]
    public void A_reliable_bundle_is_read_entry_by_entry_in_order_and_a_broken_entry_is_dropped_alone()
    {
        Log.WriteToConsole = false;
        using var server = new RawServer();
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        using var client = new NetworkClient(host);
        client.Templates.Register("mover", () =>
        {
            var o = new SceneObject("mover", host: host);
            o.AddComponent<NetworkView>();
            o.AddComponent<Recorder>();
            return o;
        });
        bool RunUntil(Func<bool> done)
        {
            for (var sw = Stopwatch.StartNew(); sw.Elapsed.TotalSeconds < 10; Thread.Sleep(1))
            {
                if (done()) return true;
                server.Poll();
                host.Step(1f / 60f);
            }
            return done();
        }
        client.Connect("127.0.0.1", server.Port, new LoginValues());
        Assert.True(RunUntil(() => client.IsConnected));

        // Builds a server message for Recorder's Note handler, with one int as its argument.
        static WireWriter Note(int viewId, int n)
        {
            var w = new WireWriter();
            w.WriteByte((byte)PacketKind.RpcFromServer);
            w.WriteVarUInt((uint)viewId);
            w.WriteVarUInt(0); // the name as text
            w.WriteString("Note");
            w.WriteVarUInt(0);
            w.WriteUInt32(0);
            w.WriteByte(1);
            w.Write(n);
            return w;
        }
        // Cuts two of the four bytes of the int, so the header is still readable but the argument
        // is incomplete.
        var truncated = Note(1000, 2).Span[..^2].ToArray();
        var bundle = new WireWriter();
        bundle.WriteByte((byte)PacketKind.ReliableBundle);
        // The spawn comes first because the notes after it need the view. The cut note and the
        // lone welcome byte are the two entries that must be dropped.
        foreach (var entry in new[] { Spawn(1000).Span.ToArray(), Note(1000, 1).Span.ToArray(), truncated, [(byte)PacketKind.Welcome], Note(1000, 3).Span.ToArray() })
        {
            // The length before each entry lets the reader find the next one even when this one
            // cannot be read.
            bundle.WriteVarUInt((uint)entry.Length);
            bundle.WriteBytes(entry);
        }
        server.Send(bundle);
        Assert.True(RunUntil(() => client.FindView(1000)?.GetComponent<Recorder>()?.Got.Count == 2 && client.DroppedPackets == 2));
        Assert.Equal([1, 3], client.FindView(1000)!.GetComponent<Recorder>()!.Got.Select(g => (int)g.Args[0]));

        // A length past the end ends the bundle there; what came before it stands.
        var cut = new WireWriter();
        cut.WriteByte((byte)PacketKind.ReliableBundle);
        var four = Note(1000, 4).Span.ToArray();
        cut.WriteVarUInt((uint)four.Length);
        cut.WriteBytes(four);
        // Promises 200 bytes where only one follows, which makes the third drop; note 4 before it
        // must still be delivered.
        cut.WriteVarUInt(200);
        cut.WriteByte(1);
        server.Send(cut);
        Assert.True(RunUntil(() => client.DroppedPackets == 3));
        Assert.Equal([1, 3, 4], client.FindView(1000)!.GetComponent<Recorder>()!.Got.Select(g => (int)g.Args[0]));
    }
}
