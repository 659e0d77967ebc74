/*
 * Checks ControllerUpdate, which runs registered clients in a fixed, a normal and a late pass each
 * frame and counts down cooldowns. Make creates the host and dispatcher, the tests register
 * clients or timers, and host.Step drives the passes. The passes walk live lists by position, so
 * an entry added during a pass still runs in it, while a removal makes the following entry miss
 * its turn. Code that registers or removes itself from a callback depends on this behaviour.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Tests.Fighter;

public class ControllerUpdateTests
{
    /// <summary>
    /// Writes one entry per pass to a shared log, so the order across clients and passes can be
    /// compared as one list. During runs after the entry is logged and lets a test alter the
    /// dispatcher in the middle of a pass.
    /// </summary>
    private sealed class Client(string name, List<string> log) : IEasyUpdate, IFixedUpdate, ILateUpdate
    {
        public Action? During;
        public void EasyUpdate() { log.Add(name); During?.Invoke(); }
        public void DoFixedUpdate() => log.Add(name + ".fixed");
        public void DoLateUpdate() => log.Add(name + ".late");
    }

    private static (EngineHost, ControllerUpdate) Make()
    {
        var host = new EngineHost();
        var d = new SceneObject("dispatcher").AddComponent<ControllerUpdate>();
        return (host, d);
    }

    /// <summary>
    /// The timer loses frame time × frequency, so 1 at frequency 2 runs out after 0.5 s. The checks
    /// at 0.48 s and 0.52 s keep a frame's distance from that edge, where rounding could decide. It
    /// then restarts from the cooldown, 1.
    /// </summary>
    [Fact]
    public void ARepeatingTimerRunsOutAtTimerOverFrequency()
    {
        var (host, d) = Make();
        using var _ = host;
        int fired = 0;
        var timer = new CooldownConfig(1, 1, 2);
        timer.Configure(() => fired++);
        d.AddCooldown(timer);
        host.StepFrames(24, 0.02f); // 0.48 s
        Assert.Equal(0, fired);
        host.StepFrames(2, 0.02f);  // 0.52 s
        Assert.Equal(1, fired);
        Assert.True(timer.Timer > 0.9f);
        host.StepFrames(25, 0.02f); // 1.02 s
        Assert.Equal(2, fired);
    }

    [Fact]
    public void ATimerRemovingItselfLeavesTheNextOneUntickedThatFrame()
    {
        var (host, d) = Make();
        using var _ = host;
        var first = new CooldownConfig(1, 0.001f, 1);
        var second = new CooldownConfig(5, 5, 1);
        // The callback removes its own timer while the pass is running, so the second moves from
        // index 1 to 0 as the pass goes on to index 1. It loses one tick and counts normally from
        // the next frame.
        first.Configure(() => d.RemoveCooldown(first));
        d.AddCooldown(first);
        d.AddCooldown(second);
        host.Step(0.1f);
        Assert.Equal(5f, second.Timer);  // shifted into the running slot, skipped this pass
        host.Step(0.1f);
        Assert.Equal(4.9f, second.Timer, 4);
    }

    /// <summary>
    /// The dispatcher stays enabled as long as any list holds an entry, and a cooldown alone is
    /// enough to switch it back on.
    /// </summary>
    [Fact]
    public void SwitchesOffWhenEverythingIsRemovedAndOnAtTheNextInsertion()
    {
        var (host, d) = Make();
        using var _ = host;
        var log = new List<string>();
        var a = new Client("a", log);
        d.InsertUpdate(a);
        d.InsertFixedUpdate(a);
        d.RemoveUpdate(a);
        Assert.True(d.Enabled);   // a physics-step client remains
        d.RemoveFixedUpdate(a);
        Assert.False(d.Enabled);
        d.RemoveLateUpdate(a);    // absent: nothing changes
        host.Step(0.02f);
        Assert.Empty(log);

        var timer = new CooldownConfig(1, 0.01f, 1);
        int fired = 0;
        timer.Configure(() => fired++);
        d.AddCooldown(timer);
        Assert.True(d.Enabled);
        host.Step(0.02f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void PassesRunInInsertionOrderAndSeeChangesMadeDuringThem()
    {
        var (host, d) = Make();
        using var _ = host;
        var log = new List<string>();
        var a = new Client("a", log);
        var b = new Client("b", log);
        var c = new Client("c", log);
        var late = new Client("added-late", log);
        // Clears itself so that the insertion happens once; otherwise each later frame would add
        // another copy.
        a.During = () => { d.InsertUpdate(late); a.During = null; };
        d.InsertUpdate(a);
        d.InsertUpdate(b);
        d.InsertUpdate(b); // twice: runs twice
        d.InsertLateUpdate(c);
        d.InsertFixedUpdate(c);
        host.Step(0.02f);
        Assert.Equal(new[] { "c.fixed", "a", "b", "b", "added-late", "c.late" }, log);

        log.Clear();
        b.During = () => { d.RemoveUpdate(b); b.During = null; }; // removes the running entry
        host.Step(0.02f);
        // the second b moved into the current slot and is skipped this pass
        Assert.Equal(new[] { "c.fixed", "a", "b", "added-late", "c.late" }, log);
    }

    /// <summary>
    /// No dispatcher is needed, as the timer is handled directly. ResetTimer goes back from 0.5 to
    /// the cooldown of 2 in silence, while Reset does the same from 0.3 and also calls the action.
    /// </summary>
    [Fact]
    public void ResetExpiresAtOnceAndResetTimerOnlyRestarts()
    {
        int fired = 0;
        var t = new CooldownConfig(2, 0.5f, 1);
        t.Configure(() => fired++);
        Assert.True(t.Initialized);
        t.ResetTimer();
        Assert.Equal((2f, 0), (t.Timer, fired));
        t.timer = 0.3f;
        t.Reset();
        Assert.Equal((2f, 1), (t.Timer, fired));
        var defaults = new CooldownConfig();
        Assert.Equal((0.1f, 0.1f, 0.1f), (defaults.Cooldown, defaults.Timer, defaults.Frequency));
    }
}
