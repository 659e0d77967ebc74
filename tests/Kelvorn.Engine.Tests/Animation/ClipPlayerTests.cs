/*
 * Checks the player that runs a single clip on an object without a controller: playing once,
 * looping, pausing, seeking, speed and stopping. Both tests play the clip from Slide, step the
 * host and read the object's height, which gives away the clip time.
 */
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tests.Animation;

public sealed class ClipPlayerTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineOptions { ContentRoot = Path.GetTempPath() });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Height is ten times the clip time, and the event at the end marks each finished pass.
    /// </summary>
    private static AnimationClip Slide() => new AnimationClip("slide", 0.5f, loop: true)
        .AddCurve(AnimatedProperty.PositionY, AnimationCurve.Linear(0, 0, 0.5f, 5))
        .AddEvent(0.5f, "Hit");

    [Fact]
    public void PlaysOnceThenCompletesOnTheLastPose()
    {
        var obj = new SceneObject("fx");
        var probe = obj.AddComponent<EventProbe>();
        var player = obj.AddComponent<ClipPlayer>();
        int completed = 0, callbacks = 0;
        player.Completed += _ => completed++;
        // The argument overrides the clip, which is itself set to loop. 30 steps make 0.6 s, past
        // its 0.5 s end.
        player.Play(Slide(), loop: false, onComplete: () => callbacks++);
        _host.StepFrames(30, 0.02f);
        Assert.False(player.IsPlaying);
        Assert.Equal((1, 1), (completed, callbacks));
        Assert.Equal(5f, obj.Transform.LocalPosition.Y, 3);
        Assert.Single(probe.Calls);
    }

    [Fact]
    public void LoopsPausesSeeksAndStops()
    {
        var obj = new SceneObject("fx");
        var probe = obj.AddComponent<EventProbe>();
        var player = obj.AddComponent<ClipPlayer>();
        player.Play(Slide());
        _host.StepFrames(60, 0.02f); // 1.2 s: two passes ended
        Assert.True(player.IsPlaying);
        Assert.Equal(2, probe.Calls.Count);
        Assert.Equal(2f, obj.Transform.LocalPosition.Y, 3);

        player.Pause();
        _host.StepFrames(10, 0.02f);
        Assert.Equal(2f, obj.Transform.LocalPosition.Y, 3);
        player.Seek(0.25f);
        // Seeking poses the object at once, without a step and while paused.
        Assert.Equal(2.5f, obj.Transform.LocalPosition.Y, 3);
        player.Resume();
        player.Speed = 2;
        // At double speed 0.05 s counts as 0.1 s: from 0.25 to 0.35, height 3.5.
        _host.Step(0.05f);
        Assert.Equal(3.5f, obj.Transform.LocalPosition.Y, 3);

        player.Stop();
        _host.StepFrames(10, 0.02f);
        // Stopping leaves the object in its last pose.
        Assert.Equal(3.5f, obj.Transform.LocalPosition.Y, 3);
        Assert.Equal(2, probe.Calls.Count);
    }
}
