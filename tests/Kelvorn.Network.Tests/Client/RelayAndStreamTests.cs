/*
 * Checks how messages and streamed states travel from an owning client through a real server to
 * the other clients. Each test connects clients that share one "mover" template, has the server
 * instantiate it, and waits until the views exist before using them. Mover produces and records
 * states, while Recorder keeps relayed messages. Absence can only be shown by letting time pass,
 * so the relay test runs on for a moment before it counts.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Network.Client;
using Kelvorn.Network.Server;

namespace Kelvorn.Network.Tests.Client;

public class RelayAndStreamTests
{
    /// <summary>Streams a counter and a position from the owner; records what a proxy reads.</summary>
    public sealed class Mover : Behaviour, INetworkStreamed
    {
        /// <summary>
        /// Goes up once per WriteState call, so it is both the sequence number sent and the count
        /// of states written by this copy; it stays 0 on a copy that never writes.
        /// </summary>
        public int Counter;
        public readonly List<(int Seq, Vector2 Pos, double ServerTime)> Read = new();
        public int FirstStates;

        /// <summary>
        /// Needs the view to be on the object by the time Awake runs, which is why the templates
        /// add NetworkView before Mover.
        /// </summary>
        protected override void Awake() => GetComponent<NetworkView>()!.FirstState += _ => FirstStates++;

        public void WriteState(StateWriter writer)
        {
            // The position is derived from the counter, so state 3 carries (3, -3) and a reader
            // can tell if values from two states were mixed.
            Counter++;
            writer.Write(Counter);
            writer.Write(new Vector2(Counter, -Counter));
        }

        /// <summary>
        /// Tuple elements are evaluated left to right, so the int is read before the vector, in the
        /// order WriteState wrote them.
        /// </summary>
        public void ReadState(StateReader reader) => Read.Add((reader.ReadInt(), reader.ReadVector2(), reader.Info.ServerTimestamp));
    }

    private static void Templates(NetworkClient c)
    {
        c.Templates.Register("mover", () =>
        {
            var o = new SceneObject("mover", host: c.Host);
            o.AddComponent<NetworkView>();
            o.AddComponent<Mover>();
            o.AddComponent<Recorder>();
            return o;
        });
    }

    [Fact]
    public void An_owner_message_is_relayed_to_its_proxies_only_and_a_non_owner_is_refused()
    {
        using var net = new NetHarness();
        var clients = Enumerable.Range(0, 3).Select(_ => net.Connected(Templates)).ToArray();
        var owner = clients[0];
        var sv = net.Server.Instantiate("mover", "mover", owner.NetworkId, Vector2.Zero, []);
        // The handler itself refuses non-owners: without the FromOwner test the message with 99
        // would be relayed too.
        sv.On("SyncThing", (NetMessage m, int seq, Vector2 pos) => { if (m.FromOwner) m.Relay("OnSyncThing"); });
        Assert.True(net.RunUntil(() => clients.All(c => c.FindView(sv.Id) != null)));
        var recs = clients.Select(c => c.FindView(sv.Id)!.GetComponent<Recorder>()!).ToArray();

        owner.FindView(sv.Id)!.Send("SyncThing", Delivery.Reliable, 2, new Vector2(5, 6));
        clients[1].FindView(sv.Id)!.Send("SyncThing", Delivery.Reliable, 99, Vector2.Zero);
        Assert.True(net.RunUntil(() => recs[1].Count("OnSyncThing") == 1 && recs[2].Count("OnSyncThing") == 1));
        // Gives a wrongly relayed 99, or an echo to the owner, time to arrive before the checks
        // below.
        net.RunFor(0.2);

        Assert.Equal(0, recs[0].Count("OnSyncThing"));
        foreach (var r in recs[1..])
        {
            // Single also fails if a second OnSyncThing arrived.
            var (_, args, info) = r.Got.Single(g => g.Name == "OnSyncThing");
            Assert.Equal(new object[] { 2, new Vector2(5, 6) }, args);
            Assert.Equal(owner.NetworkId, info.SenderId);
        }
    }

    [Fact]
    public void Reliable_messages_queued_in_one_tick_reach_every_client_whole_and_in_order()
    {
        using var net = new NetHarness();
        var clients = Enumerable.Range(0, 3).Select(_ => net.Connected(Templates)).ToArray();
        var sv = net.Server.Instantiate("mover", "mover", clients[0].NetworkId, Vector2.Zero, []);
        Assert.True(net.RunUntil(() => clients.All(c => c.FindView(sv.Id) != null)));
        var recs = clients.Select(c => c.FindView(sv.Id)!.GetComponent<Recorder>()!).ToArray();

        // Far more than one datagram holds, with one message too big to share one in the middle.
        string big = new('b', 4000);
        for (int n = 0; n < 300; n++)
        {
            // Queued just before note 150, so notes 0 to 149 precede it and it must land at index
            // 150 in each recorder.
            if (n == 150) net.Server.Send(sv, "OnEcho", NetTarget.All, Delivery.Reliable, big, 1, 2f, 3.0, true, Vector2.One, Vector3.One);
            net.Server.Send(sv, "Note", NetTarget.All, Delivery.Reliable, n);
        }
        // 300 notes and one OnEcho make 301 entries.
        Assert.True(net.RunUntil(() => recs.All(r => r.Got.Count == 301)));

        foreach (var r in recs)
        {
            Assert.Equal(Enumerable.Range(0, 300), r.Got.Where(g => g.Name == "Note").Select(g => (int)g.Args[0]));
            Assert.Equal(150, r.Got.FindIndex(g => g.Name == "OnEcho"));
            Assert.Equal(big, r.Got[150].Args[0]);
        }
    }

    [Fact]
    public void Proxies_read_the_owner_stream_in_order_with_server_times()
    {
        using var net = new NetHarness();
        var owner = net.Connected(Templates);
        var proxy = net.Connected(Templates);
        var sv = net.Server.Instantiate("mover", "mover", owner.NetworkId, Vector2.Zero, []);
        int serverSeen = 0;
        // Reads only the leading int and leaves the vector unread; the proxy must still get the
        // whole state.
        sv.StateReceived += (_, r) => { r.ReadInt(); serverSeen++; };
        Assert.True(net.RunUntil(() => proxy.FindView(sv.Id) != null && owner.FindView(sv.Id) != null));
        var proxyMover = proxy.FindView(sv.Id)!.GetComponent<Mover>()!;
        var ownerMover = owner.FindView(sv.Id)!.GetComponent<Mover>()!;

        Assert.True(net.RunUntil(() => proxyMover.Read.Count >= 15));
        var read = proxyMover.Read.ToArray();
        for (int i = 1; i < read.Length; i++)
        {
            // Strictly greater allows gaps from lost states but no repeats or reordering.
            Assert.True(read[i].Seq > read[i - 1].Seq, $"state {read[i].Seq} after {read[i - 1].Seq}");
            Assert.True(read[i].ServerTime >= read[i - 1].ServerTime);
        }
        Assert.All(read, s => Assert.Equal(new Vector2(s.Seq, -s.Seq), s.Pos));
        Assert.InRange(read[^1].ServerTime, 0, net.Server.Time);
        Assert.Equal(1, proxyMover.FirstStates);
        Assert.Empty(ownerMover.Read);
        // WriteState did not run on the proxy's copy.
        Assert.Equal(0, proxyMover.Counter);
        // A proxy cannot have read more states than the server received to pass on.
        Assert.True(serverSeen >= read.Length);
    }

    [Fact]
    public void The_owner_sends_states_at_the_views_rate_of_host_time()
    {
        using var net = new NetHarness();
        var owner = net.Connected(Templates);
        var sv = net.Server.Instantiate("mover", "mover", owner.NetworkId, Vector2.Zero, []);
        Assert.True(net.RunUntil(() => owner.FindView(sv.Id) != null));
        var view = owner.FindView(sv.Id)!;
        view.SendRate = 10;
        var mover = view.GetComponent<Mover>()!;
        // States may already have gone out while the view was being awaited, so only the
        // difference counts.
        int before = mover.Counter;

        owner.Host.StepFrames(120); // two seconds of host time at 60 frames a second
        // Two seconds at 10 a second give 20 states; one either way allows for where the send
        // interval stood at the start.
        Assert.InRange(mover.Counter - before, 19, 21);
    }
}
