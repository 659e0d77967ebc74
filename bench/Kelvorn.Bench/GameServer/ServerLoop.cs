using System.Diagnostics;
using Kelvorn.Bench.Common;

namespace Kelvorn.Bench.GameServer;

/// <summary>
/// A server's tick on a thread of its own at a fixed rate. Between Mark and Report it times every whole
/// tick and counts the thread's CPU time and allocations, so that a figure is the server's own cost.
/// </summary>
internal sealed class ServerLoop : IDisposable
{
    private readonly Action _tick;
    private readonly Thread _thread;
    private readonly double _period;
    private volatile bool _stop;
    private volatile int _phase; // 0 idle, 1 mark asked, 2 measuring, 3 report asked, 4 reported
    private double _cpu0;
    private long _alloc0;

    public ServerLoop(string name, Action tick, int hz = 60)
    {
        _tick = tick;
        _period = 1.0 / hz;
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public Samples Ticks { get; private set; } = new(8192);

    /// <summary>CPU time of each measured tick on its thread: the tick's own cost, without the time the machine gave to others.</summary>
    public Samples TickCpu { get; private set; } = new(8192);

    private Samples _nextCpu = new(8192);

    private Samples _next = new(8192);

    public double CpuSeconds { get; private set; }

    public long Allocated { get; private set; }

    public void Mark()
    {
        _phase = 1;
        while (_phase == 1) Thread.Sleep(1);
    }

    public void Report()
    {
        _phase = 3;
        while (_phase == 3) Thread.Sleep(1);
    }

    private void Loop()
    {
        var sw = Stopwatch.StartNew();
        double next = 0;
        while (!_stop)
        {
            if (_phase == 1)
            {
                _cpu0 = ThreadCpu.Seconds();
                _alloc0 = GC.GetAllocatedBytesForCurrentThread();
                Ticks = _next; // made before the mark, so that the measured thread allocates nothing for it
                TickCpu = _nextCpu;
                _phase = 2;
            }
            long start = Stopwatch.GetTimestamp();
            double cpuStart = ThreadCpu.Precise();
            _tick();
            if (_phase == 2)
            {
                Ticks.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                TickCpu.Add((ThreadCpu.Precise() - cpuStart) * 1000);
            }
            if (_phase == 3)
            {
                CpuSeconds = ThreadCpu.Seconds() - _cpu0;
                Allocated = GC.GetAllocatedBytesForCurrentThread() - _alloc0;
                _phase = 4;
            }
            next += _period;
            double wait = next - sw.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else next = sw.Elapsed.TotalSeconds;
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
    }

    /// <summary>CPU time of the calling thread, from /proc on Linux (the whole process elsewhere).</summary>
    private static class ThreadCpu
    {
        [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec time);

        private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

        /// <summary>The calling thread's CPU time in seconds at nanosecond resolution (Linux; NaN elsewhere).</summary>
        public static double Precise()
        {
            if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var t) != 0) return double.NaN;
            return t.Seconds + t.Nanoseconds / 1e9;
        }

        public static double Seconds()
        {
            if (!OperatingSystem.IsLinux()) return Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
            var stat = File.ReadAllText("/proc/thread-self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime, in clock ticks of 1/100 s.
            return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
        }
    }
}
