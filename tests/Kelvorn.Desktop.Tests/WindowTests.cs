/*
 * Runs the built Kelvorn.dll in a real window to check how it stops and what it draws, and tests
 * the command-line parser by itself. Both process tests use a fresh temporary folder, wait for the
 * exit under a time limit and require exit code 0. One ends the game with a TERM signal once its
 * output reports the servers; the other lets five frames run out and inspects the screenshot.
 */
using System.Diagnostics;
using static Raylib_cs.Raylib;

namespace Kelvorn.Desktop.Tests;

public class WindowTests
{
    /// <summary>A termination request ends the game as closing its window does: the servers it started stop too, and it exits cleanly.</summary>
    [Fact]
    public async Task ATerminationRequestClosesTheGameCleanly()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a window: run the tests under a display, e.g. xvfb-run -a dotnet test.");
        string dir = Path.Combine(Path.GetTempPath(), "kelvorn-term-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kelvorn.dll"));
            // The frame count is set so high that the signal, not the end of the frames, closes
            // the game.
            foreach (var a in new[] { "--frames", "1000000", "--data", dir }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var started = new TaskCompletionSource();
            var output = new System.Text.StringBuilder();
            // Serves both output streams, whose callbacks can run at the same time on different
            // threads, hence the lock around the StringBuilder. Data is null when a stream ends.
            void Line(object? _, DataReceivedEventArgs e)
            {
                lock (output) output.AppendLine(e.Data);
                // TrySetResult accepts a repeated match, where SetResult would throw.
                if (e.Data?.Contains("Servers started", StringComparison.Ordinal) == true) started.TrySetResult();
            }
            p.OutputDataReceived += Line;
            p.ErrorDataReceived += Line;
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // A signal sent before the servers are up would not test their shutdown. If the line
            // does not come within 60 seconds, the wait throws and the test fails.
            using (var wait = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
                await started.Task.WaitAsync(wait.Token);
            // Process.Kill would send a signal that the game cannot handle, so the kill command
            // sends TERM instead.
            using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(timeout.Token);
            lock (output)
            {
                Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {output}");
                // The exit code alone would not show that the server took part in the shutdown;
                // this text does.
                Assert.Contains("left (server shutting down)", output.ToString());
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Runs the real executable for a few frames and reads back the PNG it wrote.</summary>
    [Fact]
    public async Task TheExecutableDrawsAFrameAndSavesIt()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a window: run the tests under a display, e.g. xvfb-run -a dotnet test.");
        string dir = Path.Combine(Path.GetTempPath(), "kelvorn-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shot = Path.Combine(dir, "frame.png");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kelvorn.dll"));
            foreach (var a in new[] { "--frames", "5", "--screenshot", shot }) psi.ArgumentList.Add(a);
            psi.Environment["XDG_DATA_HOME"] = dir; // keep the user's own preferences out of it
            using var p = Process.Start(psi)!;
            // Reading starts before the wait, so a long error output cannot fill the pipe and
            // stall the child.
            var stderr = p.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(timeout.Token);
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {await stderr}");
            Assert.True(File.Exists(shot), "no screenshot was written");

            var image = LoadImage(shot);
            try
            {
                Assert.Equal(1280, image.Width);
                Assert.Equal(720, image.Height);
                var colours = new HashSet<(byte, byte, byte)>();
                // Reading every eighth pixel both ways takes 160 x 90 = 14,400 samples, enough to
                // tell a drawn scene from a blank one.
                for (int y = 0; y < image.Height; y += 8)
                    for (int x = 0; x < image.Width; x += 8)
                    {
                        var c = GetImageColor(image, x, y);
                        colours.Add((c.R, c.G, c.B));
                    }
                Assert.True(colours.Count > 20, $"the frame is nearly one flat colour ({colours.Count} colours)");
            }
            finally
            {
                // The image lives in native memory, which the garbage collector does not free.
                UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The refused rows cover a flag without its value, a negative or non-numeric frame count, a
    /// screenshot that is not a .png, a backend that is not an http address, and an unknown flag.
    /// No flags at all is valid.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--frames", "3", "--screenshot", "a.png" }, true)]
    [InlineData(new[] { "--backend", "http://127.0.0.1:5000/api/", "--master", "http://127.0.0.1:3000" }, true)]
    [InlineData(new[] { "--frames" }, false)]
    [InlineData(new[] { "--frames", "-1" }, false)]
    [InlineData(new[] { "--frames", "ten" }, false)]
    [InlineData(new[] { "--screenshot", "a.bmp" }, false)]
    [InlineData(new[] { "--backend", "file:///etc/passwd" }, false)]
    [InlineData(new[] { "--fullscreen" }, false)]
    [InlineData(new[] { "--data", "second-player" }, true)]
    [InlineData(new[] { "--data" }, false)]
    public void FlagsAreCheckedBeforeAnythingRuns(string[] args, bool valid)
    {
        var parsed = CommandLine.Parse(args, out var error);
        // Result and error exclude each other: a valid line gives a result and a null error, a
        // refused one a null result and an error.
        Assert.Equal(valid, parsed != null);
        Assert.Equal(valid, error == null);
    }
}
