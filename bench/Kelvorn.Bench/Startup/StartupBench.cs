using System.Diagnostics;
using System.Globalization;
using Kelvorn.Backend;
using Kelvorn.Bench.Common;
using Kelvorn.Engine;
using Kelvorn.Engine.Hosting;
using Kelvorn.Engine.Storage;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Look;
using Kelvorn.Game.Menus;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Bench.Startup;

/// <summary>
/// The road a player waits on, from launch to the open lobby, against the sum of the waits the road
/// itself scripts (status delays, the bar's steps, the fades). Each round is a fresh game against the
/// real backend on loopback, stepped in real time at 60 frames a second as the window does; the
/// difference from the scripted waits is what loading, the requests and the frames cost on top.
/// </summary>
public static class StartupBench
{
    private const float Frame = 1f / 60f;

    /// <summary>The waits of the start-up and of the hand-over to the lobby, in seconds.</summary>
    public static double ScriptedWaits()
    {
        double startup = 1.0 /* status before the catalogue */ + 0.3 + 0.3 /* after catalogue and item database */
                         + 0.2 * (5 - 1) /* the bar's steps after the login */ + 0.2 + 0.1 + GenericsManager.TransactionTime;
        double handOver = KelvornMenuController.StartDelay + GenericsManager.TransactionTime + MainScene.FadeTime;
        return startup + handOver;
    }

    public static int Run(string[] args)
    {
        int rounds = Option(args, "--rounds", 6);
        Report.Machine("start");
        string dir = Path.Combine(Path.GetTempPath(), "kelvorn-startup-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var server = new BackendServer();
        try
        {
            string url = server.Start(0, Path.Combine(dir, "bench.sqlite"));
            string content = Kelvorn.Engine.Assets.ContentLocator.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
            double waits = ScriptedWaits();
            Report.Heading($"startup: launch to the open lobby, {rounds} measured rounds after one cold round; fresh game each round, real backend on loopback, real-time 60 fps frames, no drawing");
            Report.Part("scripted waits", waits.ToString("F3", CultureInfo.InvariantCulture) + " s");
            var times = new Samples();
            for (int round = 0; round <= rounds; round++)
            {
                var (total, parts) = OneLaunch(url, content, dir, round);
                if (round == 0)
                {
                    // A player's launch is a fresh process: the first round, with nothing compiled yet, is that figure.
                    Report.Part("cold round", $"{total:F3} s ({parts})");
                    Report.Check("startup", "cold launch to lobby / scripted waits", total / waits, "x", Target.AtMost, 1.10);
                    continue;
                }
                Report.Part("round " + round.ToString(CultureInfo.InvariantCulture), $"{total:F3} s ({parts})");
                times.Add(total);
            }
            Report.Part("launch to lobby", times, "s");
            Report.Check("startup", "launch to lobby p50 / scripted waits", times.P50 / waits, "x", Target.AtMost, 1.10);
            Report.Check("startup", "launch to lobby worst / scripted waits", times.Worst / waits, "x", Target.AtMost, 1.10);
        }
        finally
        {
            server.Stop();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        Report.Note("a \"Fatal Error: 1019 cant be found\" line is the lobby figure's preview leaving out an outfit piece the backend's item database does not list; the figure is drawn without it.");
        Report.Note("the zone half of the road (lobby to the lobby zone) is not timed here yet.");
        Report.Machine("end");
        return Report.ExitCode;
    }

    /// <summary>One launch: settings, art, theme, the holder and both scenes, then frames until the lobby is open.</summary>
    private static (double Total, string Parts) OneLaunch(string url, string content, string dir, int round)
    {
        var prefs = Preferences.InMemory();
        // An install with a named account, as a returning player has; made before the launch is timed.
        var services = new LocalGameServices(prefs);
        services.AuthenticateSilently(_ => { });
        Register(url, services.LocalUserId, "bench" + round.ToString(CultureInfo.InvariantCulture));

        var clock = Stopwatch.StartNew();
        using var host = new EngineHost(new EngineOptions { Preferences = prefs, ContentRoot = content });
        var lua = Lua.LoadFrom(host.Assets);
        double tLua = clock.Elapsed.TotalSeconds;
        lua.UseServers(url);
        Kelvorn.Game.Core.Sound.GeneratedSounds.Register(host.Assets, lua);
        LookStartup.Install(host, lua);
        double tArt = clock.Elapsed.TotalSeconds;
        KelvornTheme.Install(lua);
        double tTheme = clock.Elapsed.TotalSeconds;
        HolderTemplate.Register(host, lua);
        LoadingBarTemplate.Register(host, lua.loadingBarKey);
        var holder = StaticComponents.Instance!;
        StartupServices.Install(holder, services);
        using var conx = new DBConx(() => lua.NetworkDatabaseSettings.GetConnectionURL, host.MainThread);
        DBConx.Instance = conx;
        host.Scenes.Register(StartupScene.Name, _ => StartupScene.Build("bench"));
        MainScene.Register(host, lua.SceneSettings.mainScene ?? "Main");
        double setUp = clock.Elapsed.TotalSeconds;

        var launch = Stopwatch.StartNew();
        host.Scenes.Load(StartupScene.Name);
        double mainAt = 0;
        var next = launch.Elapsed;
        var last = launch.Elapsed;
        while (true)
        {
            var now = launch.Elapsed;
            host.Step((float)Math.Min((now - last).TotalSeconds, 0.1));
            last = now;
            if (mainAt == 0 && KelvornMenuController.Instance != null) mainAt = launch.Elapsed.TotalSeconds;
            if (KelvornMenuController.Instance?.Get<LobbyMenuController>()?.canvasGroupTween is { Openned: true }) break;
            if (launch.Elapsed.TotalSeconds > 60) throw new TimeoutException("the lobby did not open in a minute; start-up stage " + PrePatcherMenuController.Instance?.Stage);
            next += TimeSpan.FromSeconds(Frame);
            var sleep = next - launch.Elapsed;
            if (sleep > TimeSpan.Zero) Thread.Sleep(sleep);
        }
        double road = launch.Elapsed.TotalSeconds;
        DBConx.Instance = null;
        return (setUp + road, $"settings {tLua:F3} s, art {tArt - tLua:F3} s, theme {tTheme - tArt:F3} s, start-up {mainAt:F3} s, hand-over {road - mainAt:F3} s");
    }

    private static void Register(string url, string playerId, string nickname)
    {
        var queue = new MainThreadQueue();
        using var conx = new DBConx(url, queue, TimeSpan.FromSeconds(20));
        int done = 0;
        conx.PostRequest(DBAuthController.LoginPath, new() { new("token_google", playerId), new("nickname", nickname) }, _ => done = 1, _ => done = 2);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (done == 0 && DateTime.UtcNow < until) { queue.Drain(); Thread.Sleep(2); }
        if (done != 1) throw new InvalidOperationException("the bench account could not be made");
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}
