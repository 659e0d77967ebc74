using System.Runtime.InteropServices;

namespace Kelvorn.Bench.Common;

/// <summary>
/// CPU time of the calling thread (Linux): what a frame costs the main thread whatever else the shared
/// machine runs, beside the wall time it took. Zero elsewhere.
/// </summary>
public static partial class ThreadClock
{
    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>This thread's CPU time in milliseconds.</summary>
    public static double NowMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        return ClockGetTime(ThreadCpuTime, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
    }
}
