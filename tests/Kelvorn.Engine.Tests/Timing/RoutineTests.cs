/*
 * Pins down when routines resume, stop, pause and fail, using a host stepped by fixed frame
 * lengths. The shared iterator Marks logs the frame number at which it runs, so a whole schedule
 * can be compared as a list of strings. Some routines are started through a Behaviour and end with
 * its object; others are started on host.Routines under a tag and controlled as a group.
 */
using System.Collections;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;

namespace Kelvorn.Engine.Tests.Timing;

public class RoutineTests
{
    private sealed class Owner : Behaviour;

    /// <summary>
    /// Being an iterator, it runs nothing until it is advanced. The wait function is called anew
    /// for every yield, so waits with a duration start afresh. A count of 2 logs name0, name1 and,
    /// after the second wait, name-end.
    /// </summary>
    private static IEnumerator Marks(List<string> log, string name, GameTime clock, Func<object?> wait, int count)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"{name}{i}@{clock.FrameCount}");
            yield return wait();
        }
        log.Add($"{name}-end@{clock.FrameCount}");
    }

    public static IEnumerable<object[]> WaitCases()
    {
        // Frames are 0.1 s long at time scale 0.5, so scaled time advances 0.05 a frame. A wait never
        // ends in the frame it began, even when its condition already holds.
        yield return new object[] { "next-frame", new[] { "w0@0", "w1@1", "w-end@2" } };
        // 0.2 s of scaled time at 0.05 a frame takes four frames per wait.
        yield return new object[] { "scaled-0.2", new[] { "w0@0", "w1@4", "w-end@8" } };
        // Real time ignores the time scale, so 0.2 s at 0.1 a frame takes two frames.
        yield return new object[] { "real-0.2", new[] { "w0@0", "w1@2", "w-end@4" } };
        // The first wait holds until frame 3; the second finds its condition already true but
        // still costs one frame.
        yield return new object[] { "until-frame-3", new[] { "w0@0", "w1@3", "w-end@4" } };
        yield return new object[] { "end-of-frame", new[] { "w0@0", "w1@1", "w-end@2" } };
    }

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void WaitsResumeOnTheFixedClock(string kind, string[] expected)
    {
        using var host = new EngineHost();
        host.Time.TimeScale = 0.5f;
        var owner = new SceneObject("o").AddComponent<Owner>();
        var log = new List<string>();
        Func<object?> wait = kind switch
        {
            "next-frame" => () => null,
            "scaled-0.2" => () => Wait.Seconds(0.2f),
            "real-0.2" => () => Wait.RealSeconds(0.2f),
            "until-frame-3" => () => Wait.Until(() => host.Time.FrameCount >= 3),
            _ => () => Wait.EndOfFrame,
        };
        owner.StartRoutine(Marks(log, "w", host.Time, wait, 2));
        // Ten frames outlast the longest case, which ends at frame 8.
        host.StepFrames(10, 0.1f);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void StoppedByHandleByOwnerAndWithTheOwnersObject()
    {
        using var host = new EngineHost();
        var log = new List<string>();
        var a = new SceneObject("a").AddComponent<Owner>();
        var b = new SceneObject("b").AddComponent<Owner>();
        var c = new SceneObject("c").AddComponent<Owner>();
        var byHandle = a.StartRoutine(Marks(log, "a", host.Time, () => null, 100));
        b.StartRoutine(Marks(log, "b", host.Time, () => null, 100));
        c.StartRoutine(Marks(log, "c", host.Time, () => null, 100));
        host.Step(0.1f);
        // Three ways to end a routine: through its handle, by deactivating the owner's object, and
        // by destroying it.
        byHandle.Stop();
        b.SceneObject.SetActive(false);
        SceneObject.Destroy(c.SceneObject);
        host.StepFrames(3, 0.1f);
        // Frames after the stop add nothing, not even an end mark, because the iterators are
        // abandoned rather than run out.
        Assert.Equal(new[] { "a0@0", "b0@0", "c0@0", "a1@1", "b1@1", "c1@1" }, log);
        Assert.False(byHandle.IsRunning);
        byHandle.Stop(); // harmless twice

        // An inactive object cannot start one.
        var late = b.StartRoutine(Marks(log, "late", host.Time, () => null, 1));
        // The caller still gets a handle, one that is not running.
        Assert.False(late.IsRunning);
    }

    [Fact]
    public void TaggedRoutinesPauseResumeAndStopTogether()
    {
        using var host = new EngineHost();
        var log = new List<string>();
        host.Routines.Start("chest", Marks(log, "x", host.Time, () => Wait.Seconds(1f), 5));
        host.Routines.Start("chest", Marks(log, "y", host.Time, () => null, 100));
        host.Routines.Start("wheel", Marks(log, "z", host.Time, () => Wait.Seconds(1f), 5));

        host.StepFrames(10, 0.1f);    // t = 1.0: x and z tick once, y ten times
        host.Routines.Pause("chest");
        host.StepFrames(20, 0.1f);    // t = 3.0: only z advances
        host.Routines.Resume("chest");
        host.StepFrames(10, 0.1f);    // t = 4.0: x's wait counts only unpaused time
        host.Routines.StopAll("chest");
        Assert.False(host.Routines.IsRunning("chest"));
        // The last wait of z lasts until frame 50, so it is still running here at frame 40.
        Assert.True(host.Routines.IsRunning("wheel"));
        // These frames let z finish and would show any further mark from the stopped routines.
        host.StepFrames(10, 0.1f);

        // The second wait of x begins at frame 10, is frozen until frame 30 and then needs its
        // full ten frames, giving frame 40.
        Assert.Equal(new[] { "x0@0", "x1@10", "x2@40" }, log.Where(l => l.StartsWith('x')));
        Assert.Equal(21, log.Count(l => l.StartsWith('y'))); // frames 0-10 and 31-40
        Assert.Equal(new[] { "z0@0", "z1@10", "z2@20", "z3@30", "z4@40", "z-end@50" }, log.Where(l => l.StartsWith('z')));
    }

    [Fact]
    public void AThrowingRoutineEndsWithoutHarmingOthers()
    {
        using var host = new EngineHost();
        var log = new List<string>();
        // The yield comes first, so the exception is thrown while the host is stepping and not at
        // the start.
        static IEnumerator Throws() { yield return null; throw new InvalidOperationException("boom"); }
        var bad = host.Routines.Start("t", Throws());
        host.Routines.Start("t", Marks(log, "ok", host.Time, () => null, 3));
        host.StepFrames(4, 0.1f);
        Assert.False(bad.IsRunning);
        // The routine behind the failing one, under the same tag, keeps its schedule: three marks
        // at frames 0 to 2, then the end at 3.
        Assert.Equal("ok-end@3", log[^1]);
    }
}
