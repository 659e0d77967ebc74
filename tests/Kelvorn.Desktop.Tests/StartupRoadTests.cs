using System.Diagnostics;
using Kelvorn.Backend;
using Kelvorn.Engine.Hosting;
using Kelvorn.Engine.Storage;
using Kelvorn.Game.Backend;
using Kelvorn.Game.Core.Startup;
using static Raylib_cs.Raylib;

namespace Kelvorn.Desktop.Tests;

public class StartupRoadTests
{
    /// <summary>
    /// The executable on a backend given by --backend, for an install whose account already has a name:
    /// it runs the start-up into the main scene, whose backdrop is what the last frame shows.
    /// </summary>
    [Fact]
    public async Task TheExecutableSignsInAndReachesTheMainScene()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a window: run the tests under a display, e.g. xvfb-run -a dotnet test.");
        string dir = Path.Combine(Path.GetTempPath(), "kelvorn-road-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var server = new BackendServer();
        try
        {
            string url = server.Start(0, Path.Combine(dir, "backend.sqlite"));
            // The install's player id as an earlier run would have kept it, and its named account.
            var prefs = Preferences.Open(Path.Combine(dir, "Kelvorn", "prefs.json"));
            var services = new LocalGameServices(prefs);
            services.AuthenticateSilently(_ => { });
            Register(url, services.LocalUserId, "desk1");

            string shot = Path.Combine(dir, "main.png");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kelvorn.dll"));
            foreach (var a in new[] { "--frames", "420", "--screenshot", shot, "--backend", url }) psi.ArgumentList.Add(a);
            psi.Environment["XDG_DATA_HOME"] = dir;
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            await p.WaitForExitAsync(timeout.Token);
            string output = await stdout + await stderr;
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {output}");
            Assert.DoesNotContain("Backend started", output); // the given backend is used, none of our own
            Assert.DoesNotContain(services.LocalUserId, output); // the player id never reaches the log

            var image = LoadImage(shot);
            try
            {
                var corner = GetImageColor(image, 20, 20);
                var bg = EmptyMainScene.Background;
                Assert.Equal(((byte)(bg.R * 255 + 0.5f), (byte)(bg.G * 255 + 0.5f), (byte)(bg.B * 255 + 0.5f)), (corner.R, corner.G, corner.B));
            }
            finally
            {
                UnloadImage(image);
            }
        }
        finally
        {
            server.Stop();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void Register(string url, string playerId, string nickname)
    {
        var queue = new MainThreadQueue();
        using var conx = new DBConx(url, queue, TimeSpan.FromSeconds(20));
        int done = 0;
        conx.PostRequest(DBAuthController.LoginPath, new() { new("token_google", playerId), new("nickname", nickname) }, _ => done = 1, _ => done = 2);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (done == 0 && DateTime.UtcNow < until) { queue.Drain(); Thread.Sleep(2); }
        Assert.Equal(1, done);
    }
}
