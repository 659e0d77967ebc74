/*
 * Steps one engine host as a whole and checks two figures, the p99 frame time and the bytes
 * allocated per frame, which reach the exit code through Report's process-wide count of missed
 * targets.
 */
using System.Collections;
using System.Diagnostics;
using Kelvorn.Bench.Common;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Bench.Engine;

/// <summary>One frame with 10,000 objects each running a frame call, plus 1,000 running routines.</summary>
public static class FrameBench
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void Update() => Angle += 90f * Host.Time.DeltaTime;
    }

    /// <summary>
    /// Counts its resumptions in a one-element array, since an iterator cannot take a ref
    /// parameter; yielding null hands control back to the host without creating an object.
    /// </summary>
    private static IEnumerator Ticker(int[] counter)
    {
        while (true)
        {
            counter[0]++;
            yield return null;
        }
    }

    public static int Run(string[] args)
    {
        using var host = new EngineHost();
        for (int i = 0; i < 10_000; i++) new SceneObject("o" + i).AddComponent<Spinner>();
        var counter = new int[1];
        for (int i = 0; i < 1_000; i++) host.Routines.Start("bench", Ticker(counter));

        const float dt = 1f / 60f;
        for (int i = 0; i < 300; i++) host.Step(dt); // warm up
        Report.Machine("start");

        const int frames = 2_000;
        // Sized for the whole loop, so that adding a sample does not grow the list and count as
        // allocation by the host.
        var times = new Samples(frames);
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(dt);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        Console.WriteLine("engine frame: 10,000 objects with a frame call + 1,000 routines; warm-up 300 frames, then 2,000 whole host steps");
        Report.Part("frame", times);
        Report.Part("gen0 collections", $"{GC.CollectionCount(0) - gcBefore}");
        Report.Check("engine", "frame p99", times.P99, "ms", Target.AtMost, 1, "F3");
        // The target is zero, so a single byte allocated on this thread over the 2,000 frames
        // misses it, even though F1 prints it as 0.0.
        Report.Check("engine", "bytes per frame", allocated / (double)frames, "B", Target.AtMost, 0, "F1");
        Report.Machine("end");
        return Report.ExitCode;
    }
}
