/*
 * Runs the built Kelvorn.dll as a child process for 30 frames and judges its start-up by a timings
 * file. The file's path goes to the child in an environment variable, and the file is read only
 * after a clean exit. It must hold the lines first-frame and ready, in that order.
 */
using System.Diagnostics;
using System.Globalization;

namespace Kelvorn.Desktop.Tests;

public class LoadingScreenTests
{
    /// <summary>
    /// The real executable shows its first frame before its servers, art and settings are ready: the loading screen,
    /// not a window that stays black until everything is made. Its start-up timings say in which order it went.
    /// </summary>
    [Fact]
    public async Task TheWindowShowsItsFirstFrameBeforeTheLoadingIsOver()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a window: run the tests under a display, e.g. xvfb-run -a dotnet test.");
        string dir = Path.Combine(Path.GetTempPath(), "kelvorn-loading-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string timings = Path.Combine(dir, "timings.txt");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kelvorn.dll"));
            foreach (var a in new[] { "--frames", "30", "--data", dir }) psi.ArgumentList.Add(a);
            psi.Environment[StartupTimings.Variable] = timings;
            using var p = Process.Start(psi)!;
            // The output is read and dropped: a redirected pipe that nobody empties can fill up
            // and block the child until the timeout.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
            await p.WaitForExitAsync(timeout.Token);
            Assert.Equal(0, p.ExitCode);

            // Each line is a name, a space and a time in seconds.
            var lines = File.ReadAllLines(timings).Select(l => l.Split(' ')).ToArray();
            Assert.Equal(["first-frame", "ready"], lines.Select(l => l[0]).ToArray());
            // The invariant culture reads the decimal point the same way under any system locale.
            double first = double.Parse(lines[0][1], CultureInfo.InvariantCulture), ready = double.Parse(lines[1][1], CultureInfo.InvariantCulture);
            Assert.True(first <= ready, $"first frame at {first} s, ready at {ready} s");
        }
        finally
        {
            // A folder that can't be deleted must not fail a passed test or hide the real failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
