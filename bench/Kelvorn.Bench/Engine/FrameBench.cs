using System.Collections;
using System.Diagnostics;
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

        const int frames = 2_000;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Step(dt);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        double msPerFrame = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine("engine frame: 10,000 objects with a frame call + 1,000 routines");
        Console.WriteLine($"  time per frame      {msPerFrame:F3} ms   (target < 1 ms)  {(msPerFrame < 1 ? "ok" : "OVER")}");
        Console.WriteLine($"  bytes per frame     {allocated / (double)frames:F1}      (target 0)       {(allocated == 0 ? "ok" : "OVER")}");
        Console.WriteLine($"  gen0 collections    {GC.CollectionCount(0) - gcBefore}");
        return 0;
    }
}
