/*
 * Covers views whose owner id is 0, which makes the server itself the owner. The server writes a
 * state with BeginState, sends it with SendState and moves the view by setting Position; clients
 * read the states through the Mover behaviour and do not write any. The tests also cover a client
 * that joins late, the destroy that reaches all clients, and the refusal to stream a view owned by
 * a client.
 */
using System.Numerics;
using Kelvorn.Network.Client;
using Kelvorn.Network.Server;

namespace Kelvorn.Network.Tests.Client;

/// <summary>Objects the server runs itself: it instantiates them, streams their state and destroys them.</summary>
public class ServerStreamTests
{
    private static void Templates(NetworkClient c) => c.Templates.Register("mover", () =>
    {
        var o = new Kelvorn.Engine.Scene.SceneObject("mover", host: c.Host);
        o.AddComponent<NetworkView>();
        o.AddComponent<RelayAndStreamTests.Mover>();
        return o;
    });

    [Fact]
    public void The_server_streams_a_view_it_owns_to_everyone_who_has_it_and_a_late_joiner_starts_where_it_is()
    {
        using var net = new NetHarness();
        var a = net.Connected(Templates);
        var b = net.Connected(Templates);
        var sv = net.Server.Instantiate("mover", "mover", 0, new Vector2(1, 1), []);
        Assert.True(net.RunUntil(() => a.FindView(sv.Id) != null && b.FindView(sv.Id) != null));
        Assert.False(a.FindView(sv.Id)!.IsMine);

        int sent = 0;
        // Sends one state numbered by sent, then records the same place as the view's position,
        // which is what a later joiner is given.
        void Stream()
        {
            sent++;
            var w = net.Server.BeginState();
            w.Write(sent);
            w.Write(new Vector2(sent, 0));
            net.Server.SendState(sv);
            sv.Position = new Vector2(sent, 0);
        }
        var readers = new[] { a, b }.Select(c => c.FindView(sv.Id)!.GetComponent<RelayAndStreamTests.Mover>()!).ToArray();
        // The condition has a side effect: RunUntil calls it before each tick, so one state goes
        // out per tick until both readers have five.
        Assert.True(net.RunUntil(() =>
        {
            Stream();
            return readers.All(r => r.Read.Count >= 5);
        }));
        foreach (var r in readers)
        {
            var seqs = r.Read.Select(x => x.Seq).ToArray();
            // Gaps are accepted; only the order is checked.
            Assert.Equal(seqs.OrderBy(s => s), seqs);
            Assert.All(r.Read, x => Assert.Equal(new Vector2(x.Seq, 0), x.Pos));
            Assert.Equal(0, r.Counter); // nobody but the server writes it
        }

        // A client that comes later gets the view where the server last put it, and the states that follow.
        var late = net.Connected(Templates);
        Assert.True(net.RunUntil(() => late.FindView(sv.Id) != null));
        // Stream has not run since the late client began to connect, so sent still names the last
        // position set.
        Assert.Equal(new Vector2(sent, 0), late.FindView(sv.Id)!.Transform.Position);
        var lateReader = late.FindView(sv.Id)!.GetComponent<RelayAndStreamTests.Mover>()!;
        Assert.True(net.RunUntil(() =>
        {
            Stream();
            return lateReader.Read.Count >= 2;
        }));

        net.Server.Destroy(sv);
        Assert.True(net.RunUntil(() => new[] { a, b, late }.All(c => c.FindView(sv.Id) == null)));
    }

    [Fact]
    public void Only_views_the_server_owns_take_its_states()
    {
        using var net = new NetHarness();
        var a = net.Connected(Templates);
        var owned = net.Server.Instantiate("mover", "mover", a.NetworkId, Vector2.Zero, []);
        // Begins and fills a state first, so the call below differs from the working case only in
        // who owns the view.
        net.Server.BeginState().Write(1);
        Assert.Throws<InvalidOperationException>(() => net.Server.SendState(owned));
    }
}
