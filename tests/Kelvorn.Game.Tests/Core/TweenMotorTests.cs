/*
 * Pins down how the tween runner drives a tween: initialize, execute with a growing fraction, then
 * dispose, which flips the tween's state, then the callback. Probe records these calls, so the
 * tests can compare exact sequences over hand-stepped frames. Repeated requests, queued lists and
 * the temporary duration override are covered as well. The parabola formula and the simple
 * movement are tested apart from the runner.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core.Tweens;

namespace Kelvorn.Game.Tests.Core;

public class TweenMotorTests
{
    /// <summary>
    /// Records each call, with fractions to two decimals. Open flips only in Dispose, so it shows
    /// how many runs have finished: odd is open, even is closed.
    /// </summary>
    private sealed class Probe : BaseSimpleTween
    {
        public bool Open;
        public readonly List<string> Log = new();
        public override void Initialize() => Log.Add("init");
        public override void Execute(float n) => Log.Add($"x{n:0.##}");
        public override void Dispose() { Open = !Open; Log.Add(Open ? "opened" : "closed"); }
    }

    private static (EngineHost, SimpleTweenMotor) Make()
    {
        var host = new EngineHost();
        var motor = new SceneObject("motor").AddComponent<SimpleTweenMotor>();
        return (host, motor);
    }

    [Fact]
    public void ARunStartsAndStepsInsideTheCallThenFlipsTheState()
    {
        var (host, motor) = Make();
        using var _ = host;
        // Without a frame before it, the first step would have no delta of 0.1 to read, and the
        // log could not start at 0.1 / 0.3 = 0.33.
        host.Step(0.1f); // a frame has passed: the first step reads its delta
        var p = new SceneObject("p").AddComponent<Probe>();
        bool done = false;
        motor.DoTween(p, () => done = true, 0.3f);
        Assert.Equal(new[] { "init", "x0.33" }, p.Log);
        host.StepFrames(4, 0.1f);
        // the last step overshoots 1 by up to a frame, then the run ends on the next check
        Assert.Equal(new[] { "init", "x0.33", "x0.67", "x1", "x1.33", "opened" }, p.Log); // the tween clamps, not the runner
        Assert.True(done && p.Open);
    }

    [Fact]
    public void ANegativeDurationEndsAtOnceWithoutAStep()
    {
        var (host, motor) = Make();
        using var _ = host;
        var p = new SceneObject("p").AddComponent<Probe>();
        int done = 0;
        // No frame is stepped in this test, so initialize, dispose and callback must all happen
        // inside this call.
        motor.DoTween(p, () => done++, -5f);
        Assert.Equal(new[] { "init", "opened" }, p.Log);
        Assert.Equal(1, done);
    }

    [Fact]
    public void ASecondRequestWhileRunningJoinsTheRunInsteadOfFlippingBack()
    {
        var (host, motor) = Make();
        using var _ = host;
        var p = new SceneObject("p").AddComponent<Probe>();
        int done = 0;
        motor.DoTween(p, () => done++, 0.2f);
        // The tween is still running, so this request only adds its callback to that run. A second
        // run would flip Open back and log "init" twice.
        motor.DoTween(p, () => done++, 0.2f);
        host.StepFrames(10, 0.1f);
        Assert.Equal(2, done);
        Assert.True(p.Open);
        Assert.Single(p.Log, "init");
        motor.DoTween(p, () => done++, 0.2f); // a new request after the run: a new run
        host.StepFrames(10, 0.1f);
        Assert.Equal(3, done);
        Assert.False(p.Open);
    }

    [Fact]
    public void QueuedRunsPlayInOrderAndRestoreTheOverriddenDuration()
    {
        var (host, motor) = Make();
        using var _ = host;
        var a = new SceneObject("a").AddComponent<Probe>();
        var b = new SceneObject("b").AddComponent<Probe>();
        motor.TimeToTravel = 0.5f;
        // After this write 0.2 is in use and 0.5 is remembered. When the queue ends, 0.5 comes
        // back and the remembered value returns to -1, which means nothing is waiting to be
        // restored.
        motor.TimeToTravel = 0.2f; // a second write makes the first the value to restore
        var order = new List<string>();
        a.Log.Clear();
        motor.DoTween(new List<BaseSimpleTween> { a, b }, () => order.Add("all"));
        Assert.Empty(b.Log);      // b waits for a
        host.StepFrames(20, 0.1f);
        Assert.True(a.Open && b.Open);
        Assert.Equal(new[] { "all" }, order);
        Assert.Equal(0.5f, motor.timeOfTravel);
        Assert.Equal(-1f, motor.defaultTimeToTravel);

        int empty = 0;
        // An empty list finishes inside the call, yet it still invokes the callback and drops the
        // override, going from 3 back to 0.5.
        motor.TimeToTravel = 3f;
        motor.DoTween(new List<BaseSimpleTween>(), () => empty++);
        Assert.Equal(1, empty);
        Assert.Equal(0.5f, motor.TimeToTravel);
    }

    /// <summary>
    /// The height offset is 4 * 2 * (t * t - t), negated when inverse: -2 at t = 0.5 and 8 * (2.25
    /// - 1.5) = 6 at t = 1.5. Only the point along the line is clamped, so x stays within 0 and 10
    /// while y does not.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f, 0f)]
    [InlineData(0.5f, false, 5f, -2f)]
    [InlineData(0.5f, true, 5f, 2f)]
    [InlineData(1f, false, 10f, 0f)]
    [InlineData(1.5f, false, 10f, 6f)]   // line point held at the end, arc keeps growing
    [InlineData(-0.5f, true, 0f, -6f)]
    public void ParabolaFollowsItsArc(float t, bool inverse, float x, float y)
    {
        var p = MathParabola.Parabola(Vector2.Zero, new Vector2(10, 0), 2f, t, inverse);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
    }

    [Fact]
    public void SimpleMovementReachesItsTargetThenCallsBack()
    {
        using var host = new EngineHost();
        var o = new SceneObject("m");
        o.Transform.Position = new Vector2(0, 0);
        var m = o.AddComponent<SimpleMovement>();
        bool finished = false;
        m.Configure(new Vector3(4, 2, 0), 0.4f, () => finished = true);
        host.Step(0.1f);
        m.StartMovement();
        // The first step is taken inside StartMovement: 0.1 of 0.4 seconds is a quarter of the
        // way, (1, 0.5). The five later frames pass the end, and the position stops on the target.
        Assert.Equal(new Vector2(1, 0.5f), o.Transform.Position);
        host.StepFrames(5, 0.1f);
        Assert.Equal(new Vector2(4, 2), o.Transform.Position);
        Assert.True(finished);
    }
}
