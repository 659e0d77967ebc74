using System.Diagnostics;
using Rl = Raylib_cs;

namespace Kelvorn.Bench.Common;

/// <summary>Whole frames and their parts: the engine step, the draw submission, and the end of the frame (rasterising and swapping).</summary>
public sealed class FrameSamples
{
    public Samples Whole { get; } = new(4096);
    public Samples Step { get; } = new(4096);
    public Samples Submit { get; } = new(4096);
    public Samples End { get; } = new(4096);

    /// <summary>Main-thread CPU per frame (the rasteriser's own threads not counted).</summary>
    public Samples MainThreadCpu { get; } = new(4096);

    public double FramesPerSecond => Whole.Count / (Whole.Sum / 1000.0);

    public void Print(string label)
    {
        Report.Part(label + " whole frame", Whole);
        Report.Part("  step", Step);
        Report.Part("  draw submission", Submit);
        Report.Part("  end of frame", End);
        Report.Part("  main-thread CPU", MainThreadCpu);
    }
}

/// <summary>Runs frames in the open window, timing each from its start to the start of the next.</summary>
public static class WindowFrames
{
    /// <summary>Runs <paramref name="frames"/> frames; when <paramref name="into"/> is given their times go to it.</summary>
    /// <summary>
    /// Rounds of a plain baseline's frames and the subject's frames in turn, <paramref name="frames"/> of each a
    /// round; the bytes the subject's rounds allocated on this thread.
    /// </summary>
    public static long AgainstBaseline(int rounds, int frames, FrameSamples baselineInto, Action baselineDraw, FrameSamples into, Action step, Action submit)
    {
        long bytes = 0;
        Alternate.Rounds(rounds,
            _ => Run(frames, baselineInto, static () => { }, baselineDraw),
            _ =>
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                Run(frames, into, step, submit);
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            });
        return bytes;
    }

    public static void Run(int frames, FrameSamples? into, Action step, Action submit)
    {
        for (int f = 0; f < frames; f++)
        {
            double c0 = into == null ? 0 : ThreadClock.NowMs();
            long t0 = Stopwatch.GetTimestamp();
            step();
            long t1 = Stopwatch.GetTimestamp();
            Rl.Raylib.BeginDrawing();
            submit();
            long t2 = Stopwatch.GetTimestamp();
            Rl.Raylib.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            if (into == null) continue;
            into.Whole.Add(Ms(t3 - t0));
            into.Step.Add(Ms(t1 - t0));
            into.Submit.Add(Ms(t2 - t1));
            into.End.Add(Ms(t3 - t2));
            into.MainThreadCpu.Add(ThreadClock.NowMs() - c0);
        }
    }

    /// <summary>Opens the bench window (no frame cap, no vsync); false with a message when there is no display.</summary>
    public static bool Open(string title)
    {
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.InitWindow(1280, 720, title);
        if (Rl.Raylib.IsWindowReady()) return true;
        Console.Error.WriteLine("No window could be opened (run under xvfb-run -a -s \"-screen 0 1280x720x24\").");
        return false;
    }

    /// <summary>Saves the screen as a PNG at the given path (raylib's own screenshot keeps only the file name).</summary>
    public static void SaveScreen(string path)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        var image = Rl.Raylib.LoadImageFromScreen();
        Rl.Raylib.ExportImage(image, Path.GetFullPath(path));
        Rl.Raylib.UnloadImage(image);
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
