/*
 * Sends damaged bytes to a running server and checks that it drops them, logs them and goes on
 * serving. RawPeer connects straight through the transport with a login given as bytes, which lets
 * a test send what the real client would not. Each test waits for the raw peer to be connected,
 * sends one packet, then waits on the drop counter or a log line before it asserts. Malformed
 * logins take the other path: they are refused during connection, so no peer appears at all.
 */
using System.Net;
using System.Net.Sockets;
using Kelvorn.Engine.Scene;
using Kelvorn.Network.Client;
using Kelvorn.Network.Server;
using Kelvorn.Network.Wire;
using LiteNetLib;

namespace Kelvorn.Network.Tests.Server;

public class MalformedPacketTests
{
    /// <summary>A bare transport peer that speaks the handshake and then sends whatever bytes a test gives it.</summary>
    private sealed class RawPeer : IDisposable
    {
        private readonly EventBasedLiteNetListener _listener = new();
        private readonly LiteNetManager _manager;

        public RawPeer(int port, byte[] login)
        {
            _manager = new LiteNetManager(_listener) { IPv6Enabled = false };
            _manager.Start();
            // The login bytes travel with the connection request itself, so a bad login is judged
            // before there is a connection.
            Peer = _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), login)!;
        }

        public LiteNetPeer Peer { get; }

        public bool Connected => Peer.ConnectionState == ConnectionState.Connected;

        /// <summary>
        /// The harness has no hold on this manager, so tests call Poll inside their RunUntil
        /// conditions while connecting.
        /// </summary>
        public void Poll() => _manager.PollEvents();

        public void Dispose() => _manager.Stop();
    }

    /// <summary>
    /// A login the server accepts with its default handler; the tests of bad packets start from it
    /// so that only the later packet is at fault.
    /// </summary>
    private static readonly byte[] EmptyLogin = [0x4B, 1, 0, 0];

    /// <summary>
    /// The first column names the case and becomes the message when a wait fails. The truncated
    /// message stops after one letter of the name that the two rows below it spell in full.
    /// </summary>
    public static TheoryData<string, byte[]> BadPackets => new()
    {
        { "kind zero", [0] },
        { "unknown kind", [200, 1, 2, 3] },
        { "truncated message", [(byte)PacketKind.Rpc, 1, 0, 4, (byte)'P'] },
        { "message with a bad tag", [(byte)PacketKind.Rpc, 1, 0, 4, (byte)'P', (byte)'i', (byte)'n', (byte)'g', 0, 0, 0, 0, 1, 42, 0, 0, 0, 0] },
        { "message with trailing bytes", [(byte)PacketKind.Rpc, 1, 0, 4, (byte)'P', (byte)'i', (byte)'n', (byte)'g', 0, 0, 0, 0, 0, 9] },
        { "state for a view it does not own", [(byte)PacketKind.State, 1, 0, 0, 0, 0, 0] },
        { "truncated time request", [(byte)PacketKind.TimeRequest, 1, 2] },
        { "server-only kind", [(byte)PacketKind.Welcome, 1] },
    };

    [Fact]
    public void The_servers_lines_go_to_the_log_it_was_given_and_not_to_the_engines()
    {
        using var net = new NetHarness();
        using var raw = new RawPeer(net.Port, EmptyLogin);
        // Both ends must agree before sending: the raw side reports connected and the server lists
        // the peer.
        Assert.True(net.RunUntil(() => { raw.Poll(); return raw.Connected && net.Server.Peers.Count == 1; }));

        raw.Peer.Send([200, 1, 2, 3], DeliveryMethod.ReliableOrdered);
        Assert.True(net.RunUntil(() => net.Server.DroppedPackets == 1));
        Assert.Contains(net.LogLines, l => l.StartsWith("Network server: dropped a packet from peer"));
        Assert.DoesNotContain(net.EngineLogLines, l => l.StartsWith("Network server:"));
    }

    [Theory]
    [MemberData(nameof(BadPackets))]
    public void A_bad_packet_is_dropped_with_a_log_line_and_other_peers_are_still_served(string why, byte[] packet)
    {
        using var net = new NetHarness();
        int pings = 0;
        net.Server.RegisterSceneView(1).On("Ping", (int n) => pings += n);
        var good = net.Connected();
        using var raw = new RawPeer(net.Port, EmptyLogin);
        Assert.True(net.RunUntil(() => { raw.Poll(); return raw.Connected && net.Server.Peers.Count == 2; }), why);
        // Marks where the log stands, so that only lines written after the bad packet can satisfy
        // the check below.
        int logged = net.LogLines.Count;

        raw.Peer.Send(packet, DeliveryMethod.ReliableOrdered);
        Assert.True(net.RunUntil(() => net.Server.DroppedPackets == 1), why);
        Assert.Contains(net.LogLines.Skip(logged), l => l.StartsWith("Network server: dropped a packet from peer"));

        var o = new SceneObject("conn", host: good.Host);
        var view = o.AddComponent<NetworkView>();
        view.ViewId = 1;
        // View 1 and "Ping" match the handler registered above. The handler adds up its arguments,
        // so a total of exactly 1 means this message alone counted.
        view.Send("Ping", 1);
        Assert.True(net.RunUntil(() => pings == 1), why);
        // The sender of the bad packet is still listed: a drop costs it the packet, not the
        // connection.
        Assert.Equal(2, net.Server.Peers.Count);
    }

    [Fact]
    public void An_oversized_packet_is_dropped_unread()
    {
        using var net = new NetHarness();
        using var raw = new RawPeer(net.Port, EmptyLogin);
        Assert.True(net.RunUntil(() => { raw.Poll(); return raw.Connected; }));
        // One byte over the limit, with a valid kind in front, so the size is what gets it
        // dropped.
        var big = new byte[NetLimits.MaxPacketBytes + 1];
        big[0] = (byte)PacketKind.Rpc;
        raw.Peer.Send(big, DeliveryMethod.ReliableOrdered);
        Assert.True(net.RunUntil(() => { raw.Poll(); return net.Logged("is over the limit"); }));
        Assert.Single(net.Server.Peers);
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0x4B, 2, 0, 0 })]
    [InlineData(new byte[] { 0x4B, 1, 0, 1, (byte)NetValueKind.Vector2, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0x4B, 1, 5, 1 })]
    public void A_malformed_login_is_refused_before_the_login_handler(byte[] login)
    {
        using var net = new NetHarness();
        int asked = 0;
        // Would accept whatever it was asked about, so a zero count and an empty peer list show
        // that the refusal came earlier.
        net.Server.LoginHandler = _ => { asked++; return LoginDecision.Accept; };
        using var raw = new RawPeer(net.Port, login);
        Assert.True(net.RunUntil(() => { raw.Poll(); return net.Logged("bad login packet"); }));
        Assert.Equal(0, asked);
        Assert.Empty(net.Server.Peers);
    }
}
