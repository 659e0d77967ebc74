/*
 * Sends named messages between clients and a server inside a NetHarness, over a scene view that
 * both sides know by the same id. On the client a Recorder beside the view collects what arrives,
 * and on the server handlers are registered by name. Arrival takes time, so each test runs the
 * harness until an expected result appears and only then compares.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Network.Client;
using Kelvorn.Network.Server;
using Kelvorn.Network.Wire;

namespace Kelvorn.Network.Tests.Client;

public class MessageTests
{
    /// <summary>
    /// Both ends must use this id, as a message finds its view by it.
    /// </summary>
    private const int ConnectionViewId = 1;

    /// <summary>
    /// Builds the client's end of the view. The recorder sits on the same object as the view, which
    /// is how it comes to receive the view's messages.
    /// </summary>
    private static (NetworkView View, Recorder Recorder) SceneView(NetworkClient c)
    {
        var o = new SceneObject("connection", host: c.Host);
        var rec = o.AddComponent<Recorder>();
        var view = o.AddComponent<NetworkView>();
        view.ViewId = ConnectionViewId;
        return (view, rec);
    }

    [Fact]
    public void Every_argument_type_makes_the_round_trip_with_its_message_info()
    {
        using var net = new NetHarness(new ServerOptions { MessageNames = ["Echo", "OnEcho"] });
        var got = new List<NetMessage>();
        net.Server.RegisterSceneView(ConnectionViewId).On("Echo", m =>
        {
            got.Add(m);
            // Returns the arguments untouched and to the sender alone, so one comparison on the
            // client covers both directions.
            m.View.Send("OnEcho", NetTarget.One(m.Sender.NetworkId), Delivery.Reliable, m.Args);
        }, NetValueKind.String, NetValueKind.Int, NetValueKind.Float, NetValueKind.Double, NetValueKind.Bool, NetValueKind.Vector2, NetValueKind.Vector3);

        var c = net.Connected();
        var (view, rec) = SceneView(c);
        // One value for each declared kind, in the same order. They are chosen to show losses:
        // 1e300 does not fit in a float, and the check mark needs more than one byte in UTF-8.
        object[] args = ["{\"k\":[1,2]} ✓", int.MinValue, -0.25f, 1e300, false, new Vector2(1.5f, -2), new Vector3(0, 1e-3f, 7)];

        Assert.True(view.Send("Echo", args));
        Assert.True(net.RunUntil(() => rec.Count("OnEcho") == 1));

        Assert.Equal(args, got.Single().Args);
        Assert.Equal(c.NetworkId, got[0].Sender.NetworkId);
        Assert.True(got[0].FromOwner == false);
        var (_, back, info) = rec.Got.Single();
        Assert.Equal(args, back);
        Assert.Equal(0, info.SenderId);
        Assert.InRange(info.ServerTimestamp, 0, c.ServerTime + 0.01);
        Assert.InRange(c.LocalTime - info.LocalTimestamp, -0.05, 2.0);
    }

    [Fact]
    public void Server_messages_go_to_one_peer_to_all_or_to_all_but_one()
    {
        using var net = new NetHarness();
        var sv = net.Server.RegisterSceneView(ConnectionViewId);
        var clients = Enumerable.Range(0, 3).Select(_ => net.Connected()).ToArray();
        var recs = clients.Select(c => SceneView(c).Recorder).ToArray();
        int b = clients[1].NetworkId;

        foreach (var delivery in new[] { Delivery.Reliable, Delivery.Unreliable })
        {
            sv.Send("Note", NetTarget.All, delivery, 1);
            sv.Send("Note", NetTarget.One(b), delivery, 2);
            sv.Send("Note", NetTarget.AllBut(b), delivery, 3);
        }
        // 2 x (all + one/all-but-one) per client: a and c get 1,3 twice; b gets 1,2 twice.
        Assert.True(net.RunUntil(() => recs.All(r => r.Count("Note") == 4)));
        // Runs on after the expected four, so that a message sent to the wrong client would still
        // arrive and spoil the lists below.
        net.RunFor(0.2);
        Assert.Equal([1, 3, 1, 3], recs[0].Got.Select(g => (int)g.Args[0]));
        Assert.Equal([1, 2, 1, 2], recs[1].Got.Select(g => (int)g.Args[0]));
        Assert.Equal([1, 3, 1, 3], recs[2].Got.Select(g => (int)g.Args[0]));
    }

    [Fact]
    public void Unknown_views_handlers_and_wrong_types_are_logged_and_dropped_on_both_sides()
    {
        using var net = new NetHarness();
        int handled = 0;
        // Adds up the values instead of counting calls. A total of exactly 5 means that only the
        // final Ping got through, since a wrongly accepted 1 would make it 6.
        var sv = net.Server.RegisterSceneView(ConnectionViewId).On("Ping", (NetMessage m, int n) => handled += n);
        var c = net.Connected();
        var (view, rec) = SceneView(c);
        var stray = new SceneObject("stray", host: c.Host).AddComponent<NetworkView>();
        stray.ViewId = 77;

        stray.Send("Ping", 1);
        view.Send("Pong", 1);
        view.Send("Ping", "one");
        view.Send("Ping", 1, 2);
        sv.Send("Nothing", NetTarget.All, Delivery.Reliable, 1);
        sv.Send("Note", NetTarget.All, Delivery.Reliable, "not an int");
        // The only valid message, sent last: waiting for its value gives the faulty ones before it
        // time to be handled.
        view.Send("Ping", 5);

        Assert.True(net.RunUntil(() => handled == 5 && net.Logged("'Note' on view 1")));
        net.RunFor(0.2);
        Assert.Equal(5, handled);
        Assert.Equal(0, rec.Count("Note"));
        // The four are the unknown view, the unknown name, the wrong type and the wrong number of
        // arguments. The two messages dropped by the client are not in the server's count.
        Assert.Equal(4, net.Server.DroppedPackets);
        Assert.True(net.Logged("unknown view 77"));
        Assert.True(net.Logged("no handler 'Pong'"));
        Assert.True(net.Logged("argument 0 is String where Int is expected"));
        Assert.True(net.Logged("2 arguments where 1 are expected"));
        Assert.True(net.Logged("dropped 'Nothing' on view 1: no handler"));
        Assert.True(c.IsConnected);
    }
}
