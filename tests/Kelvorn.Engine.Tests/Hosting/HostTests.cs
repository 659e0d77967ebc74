/*
 * Checks the host's frame loop: posted work, fixed steps, time scale and the cap on long frames.
 * Each test creates its own host before any SceneObject, since objects are not handed a host yet
 * are run by its steps. Time moves only through Step and StepFrames, and a Counter behaviour
 * records how many fixed and frame updates came out.
 */
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tests.Hosting;

public class HostTests
{
    private sealed class Counter : Behaviour
    {
        public int Fixed, Frames;
        protected internal override void FixedUpdate() => Fixed++;
        protected internal override void Update() => Frames++;
    }

    [Fact]
    public void WorkPostedFromOtherThreadsRunsOnTheNextFrameInOrder()
    {
        using var host = new EngineHost();
        var seen = new List<int>();
        int frameThread = Environment.CurrentManagedThreadId;
        var threads = new HashSet<int>();
        var workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            for (int i = 0; i < 250; i++)
                host.MainThread.Post(() => { seen.Add(w * 1000 + i); threads.Add(Environment.CurrentManagedThreadId); });
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());
        // Joining the workers means every post has been made, yet none may have run before the
        // step. The list needs no lock because the posted work runs on the frame thread alone.
        Assert.Empty(seen);
        host.Step(0.016f);

        Assert.Equal(1000, seen.Count);
        Assert.Equal(new[] { frameThread }, threads);
        for (int w = 0; w < 4; w++)
        {
            var mine = seen.Where(v => v / 1000 == w).ToList();
            Assert.Equal(mine.OrderBy(v => v), mine); // each thread's posts keep their order
        }
    }

    [Fact]
    public void WorkPostedWhileDrainingWaitsForTheNextFrame()
    {
        using var host = new EngineHost();
        int runs = 0;
        // Posts itself again on each run. If a frame also drained work added during the drain, the
        // first step would never return.
        void Again() { runs++; host.MainThread.Post(Again); }
        host.MainThread.Post(Again);
        host.StepFrames(3);
        Assert.Equal(3, runs);
    }

    /// <summary>
    /// With a fixed step of 0.02 s, ten frames of 0.01 s make 5 steps. Frames of 0.05 s do not
    /// divide evenly: the first runs 2 steps and carries 0.01 s over, so the second runs 3.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.01f, 10, 5)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.05f, 4, 10)]
    public void FixedStepsFollowTheAccumulator(float delta, int frames, int expectedSteps)
    {
        using var host = new EngineHost();
        var c = new SceneObject("c").AddComponent<Counter>();
        host.StepFrames(frames, delta);
        Assert.Equal(expectedSteps, c.Fixed);
        Assert.Equal(frames, c.Frames);
    }

    [Fact]
    public void TimeScaleScalesFrameTimeButNotRealTime()
    {
        using var host = new EngineHost();
        // At scale 0 frames are still counted and real time reaches 10 * 0.1 = 1 s, but game time
        // stands still and no fixed step comes due.
        host.Time.TimeScale = 0;
        var c = new SceneObject("c").AddComponent<Counter>();
        host.StepFrames(10, 0.1f);
        Assert.Equal(0, c.Fixed);
        Assert.Equal(0, host.Time.TimeSinceStart, 6);
        Assert.Equal(1.0, host.Time.RealtimeSinceStartup, 6);
        Assert.Equal(10, host.Time.FrameCount);
    }

    [Fact]
    public void AStallAdvancesAtMostTheMaximumDelta()
    {
        using var host = new EngineHost();
        var c = new SceneObject("c").AddComponent<Counter>();
        // A third of a second holds 16.67 steps of 0.02 s, so 16 run and the rest of the ten
        // seconds is dropped.
        host.Step(10f);
        Assert.Equal(16, c.Fixed); // a third of a second of steps, not five hundred
    }
}
