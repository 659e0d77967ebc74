using System.Diagnostics;
using Kelvorn.Backend;
using Kelvorn.Engine.Hosting;
using Kelvorn.Engine.Storage;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core.Startup;
using Newtonsoft.Json.Linq;
using static Raylib_cs.Raylib;

namespace Kelvorn.Desktop.Tests;

public class StartupRoadTests
{
    /// <summary>
    /// The executable on a backend given by --backend, for an install whose account already has a name:
    /// it runs the start-up into the main scene, whose lobby is what the last frame shows.
    /// </summary>
    [Fact]
    public async Task TheExecutableSignsInAndReachesTheLobby()
    {
        await WithBackend(null, async (url, dir) =>
        {
            // The install's player id as an earlier run would have kept it, and its named account.
            var prefs = Preferences.Open(Path.Combine(dir, "Kelvorn", "prefs.json"));
            var services = new LocalGameServices(prefs);
            services.AuthenticateSilently(_ => { });
            Register(url, services.LocalUserId, "desk1");

            var (output, shot) = await RunAsync(dir, url, 900, "lobby.png");
            Assert.DoesNotContain("Backend started", output); // the given backend is used, none of our own
            Assert.DoesNotContain(services.LocalUserId, output); // the player id never reaches the log
            // The lobby over its backdrop: the gold rim of the user block at the top left, the
            // currency fields at the top right, the big gold button at the bottom.
            AssertHasColour(shot, 16, 14, 60, 40, Kelvorn.Game.UI.Theme.ThemeArt.Gold);
            AssertHasColour(shot, 540, 620, 740, 690, Kelvorn.Game.UI.UiBuild.PlateColor);
            AssertHasColour(shot, 900, 16, 1260, 110, Kelvorn.Game.UI.UiBuild.FieldColor);
        });
    }

    /// <summary>A catalogue newer than the build stops start-up on the "Update" notice, before any sign-in.</summary>
    [Fact]
    public async Task ANewerCatalogueStopsOnTheUpdateNotice()
    {
        var seed = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "seed.json")));
        seed["version"] = 99;
        await WithBackend(seed.ToString(), async (url, dir) =>
        {
            var (_, shot) = await RunAsync(dir, url, 240, "update.png");
            // The dialog in the middle: its title plate and its one bottom button.
            AssertHasColour(shot, 340, 160, 940, 560, Kelvorn.Game.UI.UiBuild.PlateColor);
            AssertHasColour(shot, 340, 160, 940, 560, Kelvorn.Game.UI.UiBuild.ButtonColor);
            Assert.False(File.Exists(Path.Combine(dir, "Kelvorn", "prefs.json")) &&
                         File.ReadAllText(Path.Combine(dir, "Kelvorn", "prefs.json")).Contains(LocalGameServices.PlayerIdKey),
                "the sign-in ran although the version gate should have stopped start-up");
        });
    }

    private static async Task WithBackend(string? seedJson, Func<string, string, Task> body)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a window: run the tests under a display, e.g. xvfb-run -a dotnet test.");
        string dir = Path.Combine(Path.GetTempPath(), "kelvorn-road-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var server = new BackendServer();
        try
        {
            string? seedPath = null;
            if (seedJson != null) File.WriteAllText(seedPath = Path.Combine(dir, "seed.json"), seedJson);
            string url = server.Start(0, Path.Combine(dir, "backend.sqlite"), new BackendOptions { SeedPath = seedPath });
            await body(url, dir);
        }
        finally
        {
            server.Stop();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Runs the executable; the last frame is also kept beside the tests in screenshots/ to look at.</summary>
    private static async Task<(string Output, string Shot)> RunAsync(string dir, string url, int frames, string name)
    {
        string shot = Path.Combine(dir, name);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kelvorn.dll"));
        foreach (var a in new[] { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--backend", url })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = dir;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await p.WaitForExitAsync(timeout.Token);
        string output = await stdout + await stderr;
        Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots"));
        File.WriteAllText(Path.Combine(AppContext.BaseDirectory, "screenshots", Path.ChangeExtension(name, ".log")), output);
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {output}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        var kept = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(kept);
        File.Copy(shot, Path.Combine(kept, name), true);
        return (output, shot);
    }

    private static void AssertHasColour(string shot, int x0, int y0, int x1, int y1, Kelvorn.Engine.Graphics.Color expected)
    {
        var image = LoadImage(shot);
        try
        {
            static int B(float v) => (int)(v * 255 + 0.5f);
            for (int y = y0; y < y1; y += 2)
                for (int x = x0; x < x1; x += 2)
                {
                    var c = GetImageColor(image, x, y);
                    if (Math.Abs(c.R - B(expected.R)) <= 8 && Math.Abs(c.G - B(expected.G)) <= 8 && Math.Abs(c.B - B(expected.B)) <= 8) return;
                }
            Assert.Fail($"no pixel near {expected} in ({x0},{y0})-({x1},{y1})");
        }
        finally
        {
            UnloadImage(image);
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
