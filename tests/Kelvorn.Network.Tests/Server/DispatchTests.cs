/*
 * Checks how the server hands a client's message to a typed handler and how a handler relays it.
 * The relay test uses RawPeer on both sides, so that it can send exact bytes and compare the bytes
 * that come out. The others use real clients: one sends each kind of value, the other repeats
 * streaming and relaying with the transports run on threads or by ticks. Server views and handlers
 * are set up before the first message is sent.
 */
using System.Net;
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Network.Client;
using Kelvorn.Network.Server;
using Kelvorn.Network.Tests.Client;
using Kelvorn.Network.Wire;
using LiteNetLib;

namespace Kelvorn.Network.Tests.Server;

public class DispatchTests
{
    /// <summary>
    /// One value of each kind in the order of the "All" handler's parameters, including text
    /// outside ASCII, a negative zero and a very small double.
    /// </summary>
    private static readonly object[] EveryKind = ["ü ✓", -7, -0f, 1e-300, true, new Vector2(1.5f, -2), new Vector3(0, 1e-3f, 7)];

    /// <summary>
    /// Builds a client object whose view id is set by hand instead of by a spawn; it must equal the
    /// id given to RegisterSceneView for messages to meet.
    /// </summary>
    private static NetworkView SceneView(NetworkClient c, int id)
    {
        var o = new SceneObject("scene", host: c.Host);
        o.AddComponent<Recorder>();
        var view = o.AddComponent<NetworkView>();
        view.ViewId = id;
        return view;
    }

    /// <summary>A bare transport client that logs in with no values and keeps the relayed messages it receives.</summary>
    private sealed class RawPeer : IDisposable
    {
        private readonly EventBasedLiteNetListener _listener = new();
        private readonly LiteNetManager _manager;

        public RawPeer(int port)
        {
            _manager = new LiteNetManager(_listener) { IPv6Enabled = false };
            _listener.NetworkReceiveEvent += (_, r, _) =>
            {
                // Looks only at the first byte, the packet kind, and keeps the whole packet
                // including that byte. Other packets, such as the welcome, are ignored.
                if (r.AvailableBytes > 0 && r.RawData[r.Position] == (byte)PacketKind.RpcFromServer) Relayed.Add(r.GetRemainingBytes());
            };
            _manager.Start();
            Peer = _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), [0x4B, 1, 0, 0])!;
        }

        public LiteNetPeer Peer { get; }

        public List<byte[]> Relayed { get; } = new();

        public int LocalPort => _manager.LocalPort;

        /// <summary>
        /// Received packets reach the handler only in here, so tests poll each raw peer inside
        /// their wait conditions.
        /// </summary>
        public void Poll() => _manager.PollEvents();

        public void Dispose() => _manager.Stop();
    }

    [Fact]
    public void A_relay_forwards_the_senders_argument_bytes_unchanged_with_its_id_and_stamp()
    {
        using var net = new NetHarness(new ServerOptions { MessageNames = ["Act"] });
        net.Server.RegisterSceneView(3).On("Act", (NetMessage m, string s, int n) => m.Relay("OnAct"));
        using var sender = new RawPeer(net.Port);
        using var observer = new RawPeer(net.Port);
        Assert.True(net.RunUntil(() => { sender.Poll(); observer.Poll(); return net.Server.Peers.Count == 2; }));
        // The server knows its peers by endpoint, so the local port tells which of the two is the
        // sender.
        int senderId = net.Server.Peers.Single(p => p.EndPoint.Port == sender.LocalPort).NetworkId;

        // The string's length is a valid but longer-than-needed LEB128: re-encoding would shorten it.
        byte[] args = [2, (byte)NetValueKind.String, 0x82, 0x00, (byte)'o', (byte)'k', (byte)NetValueKind.Int, 0x78, 0x56, 0x34, 0x12];
        // The name is sent as number 1, which is "Act", the first entry of MessageNames; 0 would
        // mean that the name follows as text.
        sender.Peer.Send([(byte)PacketKind.Rpc, 3, 1, 0, 0, 0, 0, .. args], DeliveryMethod.ReliableOrdered);
        Assert.True(net.RunUntil(() => { sender.Poll(); observer.Poll(); return observer.Relayed.Count == 1; }));

        var r = new WireReader(observer.Relayed[0]);
        Assert.Equal((byte)PacketKind.RpcFromServer, r.ReadByte());
        Assert.Equal(3, r.ReadVarInt(int.MaxValue));
        Assert.Equal(0, r.ReadVarInt(int.MaxValue)); // a name outside the table travels as text
        Assert.Equal("OnAct", r.ReadString());
        Assert.Equal(senderId, r.ReadVarInt(int.MaxValue));
        // The stamp is in milliseconds and the server's time in seconds, hence the division.
        Assert.InRange(r.ReadUInt32() / 1000.0, 0, net.Server.Time);
        // Compares everything after the header byte for byte, so a relay that decoded and
        // re-encoded the string would fail on its shorter length.
        Assert.Equal(args, r.Rest.ToArray());
        Assert.Empty(sender.Relayed);
    }

    [Fact]
    public void A_typed_handler_gets_every_kind_as_sent_and_a_message_it_did_not_keep_is_closed_after_it()
    {
        using var net = new NetHarness();
        var got = new List<object>();
        NetMessage? kept = null;
        Exception? wrongType = null;
        // The handler's parameter types must match the values sent, in order.
        net.Server.RegisterSceneView(3).On("All", (NetMessage m, string s, int i, float f, double d, bool b, Vector2 v2, Vector3 v3) =>
        {
            got.AddRange([s, i, f, d, b, v2, v3]);
            // Tried inside the handler because the message can be read only while it runs.
            // Argument 1 is an int, so asking for a float must throw even though the number would
            // convert.
            wrongType = Record.Exception(() => m.Get<float>(1));
            kept = m;
        });
        var c = net.Connected();
        var view = SceneView(c, 3);

        view.Send("All", EveryKind);
        Assert.True(net.RunUntil(() => kept != null));

        Assert.Equal(EveryKind, got);
        Assert.IsType<InvalidCastException>(wrongType);
        Assert.Equal(7, kept!.Count);
        // The same read with the right type now fails because the message is closed; Count still
        // answers.
        Assert.Throws<InvalidOperationException>(() => kept.Get<int>(1));
        Assert.Throws<InvalidOperationException>(() => kept.Relay());
    }

    /// <summary>Streams a counter and relays a message, on every pairing of threaded and tick-run transports.</summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void States_and_relays_flow_whether_each_end_runs_its_transport_itself_or_on_threads(bool serverManual, bool clientManual)
    {
        using var net = new NetHarness(new ServerOptions { ManualTransport = serverManual });
        void Templates(NetworkClient c)
        {
            // Runs as the harness's set-up step, before Connect, so the transport mode is chosen
            // before the transport starts.
            c.ManualTransport = clientManual;
            c.Templates.Register("mover", () =>
            {
                var o = new SceneObject("mover", host: c.Host);
                o.AddComponent<NetworkView>();
                o.AddComponent<RelayAndStreamTests.Mover>();
                o.AddComponent<Recorder>();
                return o;
            });
        }
        var owner = net.Connected(Templates);
        var proxy = net.Connected(Templates);
        var sv = net.Server.Instantiate("mover", "mover", owner.NetworkId, Vector2.Zero, []);
        sv.On("SyncThing", (NetMessage m, int seq, Vector2 pos) => m.Relay("OnSyncThing"));
        Assert.True(net.RunUntil(() => proxy.FindView(sv.Id) != null && owner.FindView(sv.Id) != null));
        var mover = proxy.FindView(sv.Id)!.GetComponent<RelayAndStreamTests.Mover>()!;
        var rec = proxy.FindView(sv.Id)!.GetComponent<Recorder>()!;

        owner.FindView(sv.Id)!.Send("SyncThing", Delivery.Reliable, 4, new Vector2(1, 2));
        // Waits for both kinds of traffic, since the streamed states and the relayed message need
        // not arrive in a fixed order.
        Assert.True(net.RunUntil(() => mover.Read.Count >= 5 && rec.Count("OnSyncThing") == 1));

        // Single also shows that the relay was delivered once and that nothing else reached the
        // recorder.
        Assert.Equal([4, new Vector2(1, 2)], rec.Got.Single().Args);
        var seqs = mover.Read.Select(s => s.Seq).ToArray();
        // States may be missing, but those that were read must be in rising order.
        Assert.Equal(seqs.Order(), seqs);
    }
}
