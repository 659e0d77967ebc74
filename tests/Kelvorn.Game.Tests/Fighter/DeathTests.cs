/*
 * Kills an owner in each of three ways and checks that all lead to the same tear-down, while the
 * messages and the delay before the state stream goes differ by cause. The fighter walks first so
 * that there is movement to stop, and the hub is cleared so that only messages of the death
 * remain. State is checked at once, the stream and messages after more frames.
 */
using System.Numerics;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>The owner's death, however it comes: the tear-down, what the server hears and when the state stream goes.</summary>
public class DeathTests
{
    public enum Cause { Server, DeathZone, Opponent }

    [Theory]
    //          cause            messages in order                  stream gone after (frames)
    [InlineData(Cause.Server, new[] { "OnDead" }, 10)]
    [InlineData(Cause.DeathZone, new[] { "OnDead", "ClientDeath" }, 10)]
    [InlineData(Cause.Opponent, new[] { "OnDead", "Death:5" }, 20)]
    public void Every_death_tears_the_fighter_down_tells_the_server_and_stops_its_state_stream(Cause cause, string[] messages, int streamFrames)
    {
        using var w = new FighterWorld(platform: false);
        var hub = new RecordingHub();
        var p = w.Owner(hub: hub);
        bool streamGone = false;
        p.ControllerDeath!.RemoveStateSync = () => streamGone = true;
        p._controller!.OnMovement(1);
        w.Run(3);
        hub.Sent.Clear();

        switch (cause)
        {
            case Cause.Server: p.OnDeath(); break;
            case Cause.DeathZone:
                // The floor under the fighter turns deadly.
                w.Box("pit", new Vector2(p.Transform.Position.X, 0.02f), new Vector2(2, 0.1f), FighterLayers.DeathZone, oneWay: false);
                p.ControllerRigidbody!.SetKinematic(false, "test");
                // Running out of frames raises no error here; the Dead check after the switch
                // catches it.
                w.RunUntil(() => p.Dead, 50);
                break;
            case Cause.Opponent: p.ControllerDeath.ExternalDeath(5); break;
        }
        Assert.True(p.Dead);
        Assert.Equal(FighterLayers.Dead, p.SceneObject.Layer);
        Assert.True(p.ControllerRigidbody!.RB!.IsKinematic);
        Assert.False(p.ControllerJump!.Enabled);
        Assert.Equal(0, p.ControllerMovement!.Direction);
        Assert.Equal(ControllerDeath.DeathAnimation, p.Animation!.CurrentAnimation);
        Assert.False(streamGone);
        // One frame more than the delay: 10 frames are 0.2 s, 20 are 0.4 s.
        w.Run(streamFrames + 1);
        Assert.True(streamGone);
        w.Run(60);
        // Animation messages are left out; the rest must match exactly, order included.
        Assert.Equal(messages, hub.Sent.Where(s => !s.StartsWith("SynchronizeAnimation")));

        // A second death of the same fighter changes nothing.
        hub.Sent.Clear();
        p.ControllerDeath.ExternalDeath(6);
        p.ControllerDeath.InternalDeath();
        // Eighty frames outlast the longest delay, so a late message would show.
        w.Run(80);
        Assert.Empty(hub.Sent);
    }
}
