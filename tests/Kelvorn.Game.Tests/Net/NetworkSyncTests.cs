/*
 * Tests NetworkSync on a bare host without a network: states are written by hand with chosen
 * stamps, and time moves only through host.Step. Proxy creates the host and the component, and
 * State plays the sender by serialising a position and a velocity and feeding them to ReadState.
 * Because nothing moves between steps, a test can tell where a state aims the proxy from where the
 * proxy stands. The last test turns this round and reads back what WriteState produced.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Net;
using Kelvorn.Network;

namespace Kelvorn.Game.Tests.Net;

public class NetworkSyncTests
{
    /// <summary>
    /// The caller owns the host and disposes it at the end of the test.
    /// </summary>
    private static (EngineHost Host, NetworkSync Sync) Proxy()
    {
        var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        var o = host.Build(() =>
        {
            var f = new SceneObject("proxy");
            f.AddComponent<NetworkSync>();
            return f;
        });
        return (host, o.GetComponent<NetworkSync>()!);
    }

    /// <summary>
    /// Position goes before velocity, the same order in which the owner's stream is read back
    /// below. The stamp decides whether the state is accepted.
    /// </summary>
    private static void State(NetworkSync sync, Vector2 position, double stamp, Vector2 velocity = default)
    {
        var w = new StateWriter();
        w.Write(new Vector3(position, 0));
        w.Write(new Vector3(velocity, 0));
        sync.ReadState(StateReader.From(w, new NetMessageInfo(1, stamp, stamp)));
    }

    private static Vector2 Pos(NetworkSync s) => s.SceneObject.Transform.Position;

    [Fact]
    public void The_first_state_places_the_proxy_and_stale_or_equal_stamps_are_dropped()
    {
        var (host, sync) = Proxy();
        using var _ = host;
        int firsts = 0;
        sync.OnFirstState = () => firsts++;
        State(sync, new(3, 4), 10.0);
        Assert.Equal(new Vector2(3, 4), Pos(sync));
        Assert.Equal(0, sync.TargetDistance);
        State(sync, new(9, 9), 10.0);  // same stamp
        State(sync, new(9, 9), 9.5);   // older
        Assert.Equal(0, sync.TargetDistance);
        State(sync, new(5, 4), 10.1);
        // No step has run, so the proxy still stands at (3, 4) and the new target (5, 4) is 2
        // units away.
        Assert.Equal(2, sync.TargetDistance, 4);
        Assert.Equal(1, firsts);
    }

    [Fact]
    public void The_proxy_catches_up_at_full_speed_then_slows_within_the_arrival_distance()
    {
        var (host, sync) = Proxy();
        using var _ = host;
        State(sync, Vector2.Zero, 1.0);
        State(sync, new(5, 0), 1.1);
        host.Step(0.25f);
        host.Step(0.25f);
        Assert.Equal(2.3f, Pos(sync).X, 3); // 4.6 units a second
        host.Step(0.25f);
        host.Step(0.25f);
        // Before the fourth step 1.55 units remain, still more than one, so it covers the full
        // 1.15 and leaves 0.4.
        Assert.Equal(4.6f, Pos(sync).X, 3);
        // Within one unit the speed is the remaining distance times 4.6: 0.4 → 0.4 × 4.6 × 0.1 = 0.184.
        host.Step(0.1f);
        Assert.Equal(4.784f, Pos(sync).X, 3);
        // Each step now covers 4.6/60 of what remains, about 8 percent, so the proxy closes in on
        // 5 without passing it.
        for (int i = 0; i < 200; i++) host.Step(1f / 60f);
        Assert.Equal(5f, Pos(sync).X, 2);
        Assert.True(Pos(sync).X <= 5f);
    }

    [Fact]
    public void A_teleport_ignores_states_sent_before_it()
    {
        var (host, sync) = Proxy();
        using var _ = host;
        State(sync, Vector2.Zero, 1.0);
        sync.Teleport(new Vector3(20, 0, 0), 2.0);
        State(sync, new(1, 0), 1.9);
        // Had the older state been accepted, this step would have moved the proxy back from 20
        // towards 1.
        host.Step(0.5f);
        Assert.Equal(new Vector2(20, 0), Pos(sync));
    }

    [Fact]
    public void The_owner_streams_the_velocity_it_moved_at()
    {
        var (host, sync) = Proxy();
        using var _ = host;
        var first = new StateWriter();
        // The first write sets the starting point; the velocity in the second is the 1 unit moved
        // over the 0.5 seconds between them, so 2 units a second.
        sync.WriteState(first);
        sync.SceneObject.Transform.Position = new Vector2(1, 0);
        host.Step(0.25f);
        host.Step(0.25f);
        var second = new StateWriter();
        sync.WriteState(second);
        var r = StateReader.From(second, default);
        Assert.Equal(new Vector3(1, 0, 0), r.ReadVector3());
        Assert.Equal(2f, r.ReadVector3().X, 3);
    }
}
