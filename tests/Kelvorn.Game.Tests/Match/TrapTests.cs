/*
 * Drives arena traps by stepping an engine host frame by frame, with no server. One test takes a
 * single trap through lowered, rising, armed and lowered again, counting its strikes. The other
 * fills a room beside the whole arena map and requires that stepping it allocates no memory.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Match;
using Kelvorn.Game.Match.Maps;
using Kelvorn.Game.Net;

namespace Kelvorn.Game.Tests.Match;

/// <summary>The arena's traps on the host's fixed clock.</summary>
public sealed class TrapTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_trap_arms_a_moment_after_rising_strikes_when_touched_and_disarms_at_once_when_lowered()
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        // Each effect sits at the strike plus its offset: the offset names the effect.
        var others = new Kelvorn.Game.Look.Effects.EffectData { type = Kelvorn.Game.Look.Effects.EffectType.Other };
        // Ten effects with x offsets 0 to 9, so an effect's position tells which one was played.
        for (int i = 0; i < 10; i++) others.data.Add(new Kelvorn.Game.Look.Effects.EffectProperty { offset = new Vector2(i, 0), coolDown = 5 });
        var pool = Kelvorn.Game.Look.Effects.EffectPooling.Ensure(new() { others });
        var trap = AnimatedArenaObject.Build(new SceneObject("map").Transform, 1, Vector2.Zero);
        trap.OnTrigger();
        host.StepFrames(12, Frame);
        Assert.Equal(0, trap.Attacks); // down: a touch does nothing

        trap.EnableAnimation(true);
        host.StepFrames(24, Frame); // 0.4 s: rising, not armed yet
        Assert.False(trap.actived);
        // Twelve more frames make 36, or 0.6 s since the trap was raised: arming falls between 0.4
        // s and 0.6 s.
        host.StepFrames(12, Frame);
        Assert.True(trap.actived);
        Assert.Equal(1f, trap.Raised, 2);
        trap.OnTrigger();
        trap.OnTrigger();
        host.StepFrames(9, Frame);
        Assert.Equal(2, trap.Attacks); // it stays armed: every touch strikes
        // The trap stands at zero, so x = 8 is the effect at index 8, played once for each of the
        // two touches.
        Assert.Equal(new[] { 8f, 8f }, pool.objectData.Where(e => e.Enable).Select(e => MathF.Round(e.Transform.Position.X, 2)));

        trap.EnableAnimation(false);
        // No frame is stepped before this check, so disarming cannot wait for the lowering. The
        // collider is checked only after 40 more frames.
        Assert.False(trap.actived);
        host.StepFrames(40, Frame);
        Assert.False(trap.boxCollider!.Enabled);
    }

    [Fact]
    public void The_arena_with_a_full_room_allocates_nothing_a_frame_once_warm()
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        var room = NetTemplates.BuildRoom().GetComponent<Room>()!;
        var map = GeneratedMaps.BuildMap("maps/arena/map")!;
        // Without traps on the map the measurement below would pass while testing nothing.
        Assert.NotEmpty(map.GetComponent<MapController>()!.animatedObjects);
        for (int i = 0; i < 20; i++) room.RegisterPlayer(new SceneObject("fighter " + i).AddComponent<OnInstantiate>(), i + 1);
        // Warm-up: one-time costs such as JIT work and growing lists must fall before the first
        // reading.
        host.StepFrames(60, Frame);

        // The counter covers this thread only. Nothing that allocates may be put between the two
        // readings, as the allowed difference is exactly 0 over 120 frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(120, Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
