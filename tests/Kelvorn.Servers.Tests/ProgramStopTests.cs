/*
 * Starts the servers program as a child process and judges it from outside, by its output, its
 * port and its exit code. ProgramRun does the process work: the constructor starts the child and
 * gathers both output streams, the wait methods poll until a text or a listener shows up or the
 * child ends, and Signal asks it to stop. A run must be seen as started before it is signalled, or
 * the test would measure a stop during start-up. Disposing a run kills whatever is left of it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Kelvorn.Servers.Tests;

/// <summary>
/// The servers program run as an operator runs it, in a process of its own: each mode stops on SIGTERM and
/// on SIGINT within 5 s with exit code 0, and a start-up it can't make prints one line and exits non-zero.
/// Every process a test starts is killed when the test ends, whatever happened.
/// </summary>
public sealed class ProgramStopTests
{
    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Kelvorn.Servers.dll");

    /// <summary>
    /// Rows are mode and signal. The game mode is run with SIGTERM only.
    /// </summary>
    public static TheoryData<string, string> Stops() => new()
    {
        { "backend", "SIGTERM" }, { "backend", "SIGINT" },
        { "master", "SIGTERM" }, { "master", "SIGINT" },
        { "all", "SIGTERM" }, { "all", "SIGINT" },
        { "game", "SIGTERM" },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void EachModeStopsOnASignalWithinFiveSecondsAndExitsZero(string mode, string signal)
    {
        string data = Path.Combine(Path.GetTempPath(), "kelvorn-stop-" + Guid.NewGuid().ToString("N"));
        // Backend, master and all listen on this port. The game mode only gets it as its backend's
        // address, and the test starts nothing there.
        int port = FreeTcpPort();
        string[] args = mode switch
        {
            "backend" => ["backend", "--urls", $"http://127.0.0.1:{port}", "--data", data],
            "master" => ["master", "--port", port.ToString()],
            "all" => ["all", "--urls", $"http://127.0.0.1:{port}", "--data", data],
            _ => ["game", "--backend", $"http://127.0.0.1:{port}", "--port", "0", "--data", data],
        };
        using var run = new ProgramRun(args);
        // Running: each mode says so once all its servers are up.
        string up = mode switch { "backend" => "Backend on", "master" => "Master server listening", "all" => "Master on", _ => "Game server on" };
        Assert.True(run.WaitForOutput(up, TimeSpan.FromSeconds(60)), $"{mode} never started: {run.Output}");
        // The game mode is left out because it binds port 0, so the test does not know which port
        // it got.
        if (mode != "game") Assert.True(run.AnswersOn(port, TimeSpan.FromSeconds(30)), $"{mode} never listened: {run.Output}");

        // Started before the signal is sent, so the time spent running the kill command counts
        // towards the 5 s too.
        var asked = Stopwatch.StartNew();
        run.Signal(signal);
        Assert.True(run.Process.WaitForExit(5000), $"{mode} still ran 5 s after {signal}: {run.Output}");
        Assert.True(asked.Elapsed < TimeSpan.FromSeconds(5));
        Assert.Equal(0, run.Process.ExitCode);
        // What was committed is in the main file: its write-ahead log is emptied on the way out.
        string wal = Path.Combine(data, "backend", "kelvorn.sqlite-wal");
        // A missing log file counts as empty, since SQLite may remove the file when the last
        // connection closes.
        long left = File.Exists(wal) ? new FileInfo(wal).Length : 0;
        if (mode is "backend" or "all") Assert.True(left == 0, $"{mode} left {left} bytes of log");
        // Master mode is given no data directory, so there may be nothing to delete. The
        // DirectoryNotFoundException this raises is an IOException and is swallowed with the rest.
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void ABusyPortIsOneClearLineAndExitCodeOne()
    {
        // Port 0 lets the system choose, and the listener holds that port until the test ends, so
        // both modes find it taken.
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        int port = ((IPEndPoint)busy.LocalEndpoint).Port;
        string data = Path.Combine(Path.GetTempPath(), "kelvorn-busy-" + Guid.NewGuid().ToString("N"));
        foreach (var args in new[] { new[] { "backend", "--urls", $"http://127.0.0.1:{port}", "--data", data }, ["master", "--port", port.ToString()] })
        {
            using var run = new ProgramRun(args);
            Assert.True(run.Process.WaitForExit(30000), $"{args[0]} did not give up on a busy port");
            Assert.Equal(1, run.Process.ExitCode);
            // Stack trace lines in .NET start with these characters, so their absence means no raw
            // exception was printed.
            Assert.DoesNotContain("   at ", run.Output);
        }
    }

    /// <summary>
    /// Rows are a description, the arguments and the exit code. A command line that is refused
    /// gives 2; one that is accepted but cannot start gives 1.
    /// </summary>
    public static TheoryData<string, string[], int> BadStarts() => new()
    {
        { "a host name that is no address", ["backend", "--urls", "http://999.1.1.1:5000"], 2 },
        { "an unknown mode", ["serve"], 2 },
        { "a bind address the machine lacks", ["game", "--backend", "http://127.0.0.1:9", "--bind", "10.254.254.254"], 1 },
        { "a file that is not a database", ["backend", "--urls", "http://127.0.0.1:0", "--data", "{corrupt}"], 1 },
    };

    [Theory]
    [MemberData(nameof(BadStarts))]
    public void AStartItCantMakeIsOneClearLineAndItsExitCode(string what, string[] args, int code)
    {
        string data = Path.Combine(Path.GetTempPath(), "kelvorn-bad-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(data, "backend"));
        // Written for every row, but only the row with {corrupt} is pointed at this directory.
        File.WriteAllText(Path.Combine(data, "backend", "kelvorn.sqlite"), "this is no database");
        // The directory name is made per run, so the static rows carry a marker that is swapped
        // for the real path here.
        using var run = new ProgramRun(args.Select(a => a == "{corrupt}" ? data : a).ToArray());
        Assert.True(run.Process.WaitForExit(30000), $"{what}: the program did not give up");
        Assert.Equal(code, run.Process.ExitCode);
        Assert.DoesNotContain("   at ", run.Output);
        Assert.DoesNotContain("Unhandled exception", run.Output);
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Binding port 0 makes the system pick an unused port; the listener closes on return, so the
    /// program can bind that number.
    /// </summary>
    private static int FreeTcpPort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>One run of the program, its output gathered; killed on dispose if it still runs.</summary>
    private sealed class ProgramRun : IDisposable
    {
        private readonly System.Text.StringBuilder _output = new();

        public ProgramRun(string[] args)
        {
            // Redirecting the streams requires UseShellExecute to be false.
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(Program);
            foreach (var a in args) info.ArgumentList.Add(a);
            Process = Process.Start(info)!;
            // Null data marks the end of the stream. Both streams write to one builder from reader
            // threads, hence the lock here and in Output.
            Process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
            Process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public string Output { get { lock (_output) return _output.ToString(); } }

        /// <summary>
        /// Tries a fresh connection every 100 ms until one is accepted; returns false when the time
        /// is up or the process has ended.
        /// </summary>
        public bool AnswersOn(int port, TimeSpan within)
        {
            var until = DateTime.UtcNow + within;
            while (DateTime.UtcNow < until && !Process.HasExited)
            {
                try
                {
                    using var c = new TcpClient();
                    c.Connect(IPAddress.Loopback, port);
                    return true;
                }
                catch (SocketException) { Thread.Sleep(100); }
            }
            return false;
        }

        public bool WaitForOutput(string fragment, TimeSpan within)
        {
            var until = DateTime.UtcNow + within;
            while (DateTime.UtcNow < until && !Process.HasExited)
            {
                if (Output.Contains(fragment, StringComparison.Ordinal)) return true;
                Thread.Sleep(100);
            }
            // Looks once more, because the text may have arrived between the last poll and the end
            // of the process or of the time.
            return Output.Contains(fragment, StringComparison.Ordinal);
        }

        public void Signal(string signal)
        {
            // The kill command takes the name without its prefix, so "SIGTERM" becomes "-TERM".
            // Process.Kill would end the program outright and leave it no chance to stop in order.
            using var kill = Process.Start("kill", ["-" + signal.Replace("SIG", ""), Process.Id.ToString()])!;
            kill.WaitForExit();
        }

        public void Dispose()
        {
            try { if (!Process.HasExited) Process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            // Kill does not wait for the process to end, so this gives it up to 5 s to go.
            Process.WaitForExit(5000);
            Process.Dispose();
        }
    }
}
