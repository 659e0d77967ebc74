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
using Kelvorn.Game.Core.Tweens;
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
        if (!Launches(Option(args, "--launches", 4))) return 1;
        string dir = Path.Combine(Path.GetTempPath(), "kelvorn-startup-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var servers = new Kelvorn.Servers.EmbeddedServers(dir, null);
        try
        {
            string url = servers.BackendUrl;
            var (masterAddress, masterPort) = servers.MasterAddress();
            string content = Kelvorn.Engine.Assets.ContentLocator.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
            double waits = ScriptedWaits();
            Report.Heading($"startup, in this process: launch to the open lobby, then the lobby to the lobby zone with the fighter; {rounds} measured rounds after a first one; fresh game each round, real backend, master and game servers on loopback started beforehand, real-time 60 fps frames, no drawing");
            Report.Part("scripted waits to the lobby", waits.ToString("F3", CultureInfo.InvariantCulture) + " s");
            Report.Part("game code", CompiledAhead(typeof(Lua).Assembly) ? "compiled ahead (ReadyToRun), as the published game's" : "not compiled ahead (not a Release build of the bench): the cold figures include compiling it");
            var times = new Samples();
            var zoneTimes = new Samples();
            var zoneRatios = new Samples();
            for (int round = 0; round <= rounds; round++)
            {
                var r = OneLaunch(url, masterAddress, masterPort, content, dir, round);
                double zoneRatio = r.Zone / r.ZoneWaits;
                if (round == 0)
                {
                    // A player's launch is a fresh process: the first round, with nothing compiled yet, is that figure.
                    // Its zone half also starts the zone's game server, as the first player into an empty zone does.
                    Report.Part("first round in this process", $"{r.Total:F3} s ({r.Parts})");
                    Report.Part("first round, lobby to zone", $"{r.Zone:F3} s against {r.ZoneWaits:F3} s of scripted waits ({r.ZoneParts})");
                    Report.Check("startup", "first lobby to zone / scripted waits", zoneRatio, "x", Target.AtMost, 1.10);
                    continue;
                }
                Report.Part("round " + round.ToString(CultureInfo.InvariantCulture), $"{r.Total:F3} s ({r.Parts})");
                Report.Part("round " + round.ToString(CultureInfo.InvariantCulture) + ", lobby to zone", $"{r.Zone:F3} s ({r.ZoneParts})");
                times.Add(r.Total);
                zoneTimes.Add(r.Zone);
                zoneRatios.Add(zoneRatio);
            }
            Report.Part("launch to lobby", times, "s");
            Report.Part("lobby to zone", zoneTimes, "s");
            Report.Check("startup", "launch to lobby p50 / scripted waits", times.P50 / waits, "x", Target.AtMost, 1.10);
            Report.Check("startup", "launch to lobby worst / scripted waits", times.Worst / waits, "x", Target.AtMost, 1.10);
            Report.Check("startup", "lobby to zone p50 / scripted waits", zoneRatios.P50, "x", Target.AtMost, 1.10);
            Report.Check("startup", "lobby to zone worst / scripted waits", zoneRatios.Worst, "x", Target.AtMost, 1.10);
        }
        finally
        {
            servers.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        Report.Note("a \"Fatal Error: 1019 cant be found\" line is the lobby figure's preview leaving out an outfit piece the backend's item database does not list; the figure is drawn without it.");
        Report.Note("the zone half's scripted waits are the fades and the curtain the screens run on the way (summed by the tween motor) and the gameplay flow's wait before its spawn request; the rest is the master's list, the game server's connection and login, the scene and its map, and the spawn.");
        Report.Machine("end");
        return Report.ExitCode;
    }

    /// <summary>
    /// Cold launches as a player makes them: each a new process of the built game, in its real window on this
    /// display, starting its own servers on a data folder that already holds the player's account (as a returning
    /// player's does). The game writes the seconds from its process's start to its first frame and to the open
    /// lobby (see the desktop program's start-up timings). No warm-up: every round is a first start.
    /// </summary>
    private static bool Launches(int launches)
    {
        string? game = GameProgram();
        if (game == null)
        {
            Console.Error.WriteLine("the game is not built: dotnet publish -c Release src/Kelvorn.Desktop");
            return false;
        }
        double waits = ScriptedWaits();
        Report.Heading($"startup, cold: {launches} launches of the game program ({game}), each a new process in its own window, its embedded backend, master and game servers started inside the timing");
        var first = new Samples();
        var lobby = new Samples();
        for (int i = 0; i < launches; i++)
        {
            string dir = Path.Combine(Path.GetTempPath(), "kelvorn-launch-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                Prepare(dir, "launch" + i.ToString(CultureInfo.InvariantCulture));
                string timings = Path.Combine(dir, "timings.txt");
                var info = new ProcessStartInfo(game, ["--data", dir]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                info.Environment["KELVORN_STARTUP_TIMINGS"] = timings;
                using var process = Process.Start(info)!;
                process.OutputDataReceived += (_, _) => { };
                process.ErrorDataReceived += (_, _) => { };
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
                var until = DateTime.UtcNow.AddSeconds(60);
                Dictionary<string, double> seen = new();
                while (DateTime.UtcNow < until && !process.HasExited && !seen.ContainsKey("lobby"))
                {
                    Thread.Sleep(50);
                    seen = Read(timings);
                }
                // SIGTERM: the game saves and stops its servers in order, as when its window is closed.
                if (!process.HasExited)
                {
                    if (!Terminate(process.Id) || !process.WaitForExit(20000)) process.Kill(true);
                }
                if (!seen.TryGetValue("first-frame", out double f) || !seen.TryGetValue("lobby", out double l))
                {
                    Console.Error.WriteLine($"launch {i}: the game did not reach the lobby in a minute (timings: {string.Join(", ", seen.Select(kv => kv.Key + " " + kv.Value))})");
                    return false;
                }
                first.Add(f);
                lobby.Add(l);
                Report.Part("launch " + i.ToString(CultureInfo.InvariantCulture), $"first frame {f:F3} s, loaded {seen.GetValueOrDefault("ready"):F3} s, lobby {l:F3} s");
            }
            finally
            {
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        Report.Part("scripted waits to the lobby", waits.ToString("F3", CultureInfo.InvariantCulture) + " s");
        Report.Part("first frame after launch", first, "s");
        Report.Part("launch to lobby", lobby, "s");
        Report.Check("startup", "cold first frame after launch, worst", first.Worst, "s", Target.AtMost, 0.5, "F3");
        Report.Check("startup", "cold launch to lobby p50 / scripted waits", lobby.P50 / waits, "x", Target.AtMost, 1.10);
        Report.Check("startup", "cold launch to lobby worst / scripted waits", lobby.Worst / waits, "x", Target.AtMost, 1.10);
        return true;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SysKill(int pid, int signal);

    private static bool Terminate(int pid) => SysKill(pid, 15) == 0;

    private static Dictionary<string, double> Read(string path)
    {
        var d = new Dictionary<string, double>();
        try
        {
            foreach (var line in File.ReadAllLines(path))
            {
                var parts = line.Split(' ');
                if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) d[parts[0]] = v;
            }
        }
        catch (IOException) { }
        return d;
    }

    /// <summary>A data folder holding a named account, made with the servers the game will start on it.</summary>
    private static void Prepare(string dir, string nickname)
    {
        var prefs = Preferences.Open(Path.Combine(dir, "prefs.json"));
        var services = new LocalGameServices(prefs);
        services.AuthenticateSilently(_ => { });
        prefs.Save();
        using var servers = new Kelvorn.Servers.EmbeddedServers(dir, null);
        Register(servers.BackendUrl, services.LocalUserId, nickname);
    }

    /// <summary>The game program of this repository: the published one (what a player runs) first, else a Release build.</summary>
    private static string? GameProgram()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Kelvorn.sln"))) continue;
            string bin = Path.Combine(d.FullName, "src", "Kelvorn.Desktop", "bin", "Release", "net10.0");
            string published = Path.Combine(bin, System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, "publish", "Kelvorn");
            if (File.Exists(published)) return published;
            string built = Path.Combine(bin, "Kelvorn");
            return File.Exists(built) ? built : null;
        }
        return null;
    }

    /// <summary>One launch: settings, art, theme, the holder and both scenes, then frames until the lobby is open.</summary>
    private readonly record struct Launch(double Total, string Parts, double Zone, double ZoneWaits, string ZoneParts);

    private static Launch OneLaunch(string url, string masterAddress, string masterPort, string content, string dir, int round)
    {
        var prefs = Preferences.InMemory();
        // An install with a named account, as a returning player has; made before the launch is timed.
        var services = new LocalGameServices(prefs);
        services.AuthenticateSilently(_ => { });
        Register(url, services.LocalUserId, "bench" + round.ToString(CultureInfo.InvariantCulture));

        var clock = Stopwatch.StartNew();
        // As the game does: the art, which needs no settings, is drawn on the thread pool while they load.
        var lookDrawing = LookStartup.BeginArt();
        using var host = new EngineHost(new EngineOptions { Preferences = prefs, ContentRoot = content });
        var lua = Lua.LoadFrom(host.Assets);
        double tLua = clock.Elapsed.TotalSeconds;
        lua.UseServers(url, masterAddress, masterPort);
        Kelvorn.Game.Core.Sound.GeneratedSounds.Register(host.Assets, lua);
        LookStartup.Install(host, lua, lookDrawing);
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
        Kelvorn.Game.Match.GameplayScene.Register(host, lua);
        LobbyRoad.Current = new Kelvorn.Game.Net.NetLobbyRoad();
        double setUp = clock.Elapsed.TotalSeconds;

        var launch = Stopwatch.StartNew();
        host.Scenes.Load(StartupScene.Name);
        double mainAt = 0;
        var next = launch.Elapsed;
        var last = launch.Elapsed;
        // Real-time frames until the condition holds.
        void StepUntil(Func<bool> done, string what)
        {
            var from = launch.Elapsed;
            while (!done())
            {
                var now = launch.Elapsed;
                host.Step((float)Math.Min((now - last).TotalSeconds, 0.1));
                last = now;
                if ((launch.Elapsed - from).TotalSeconds > 60) throw new TimeoutException(what + " did not happen in a minute; start-up stage " + PrePatcherMenuController.Instance?.Stage);
                next += TimeSpan.FromSeconds(Frame);
                var sleep = next - launch.Elapsed;
                if (sleep > TimeSpan.Zero) Thread.Sleep(sleep);
            }
        }
        StepUntil(() =>
        {
            if (mainAt == 0 && KelvornMenuController.Instance != null) mainAt = launch.Elapsed.TotalSeconds;
            return KelvornMenuController.Instance?.Get<LobbyMenuController>()?.canvasGroupTween is { Openned: true };
        }, "the lobby");
        double road = launch.Elapsed.TotalSeconds;

        // The zone half, as the player walks it: "Enter the world", the picker's first zone, the zone with the fighter.
        double zoneFrom = launch.Elapsed.TotalSeconds;
        var lobbyMotor = SimpleTweenMotor.Instance;
        double lobbyFades = lobbyMotor?.ScriptedSeconds ?? 0;
        KelvornMenuController.Instance!.Get<LobbyMenuController>()!.InputConnectLobby();
        StepUntil(() => Kelvorn.Game.Net.NodeZoneManager.Instance?.manager is { ActiveElementCount: > 0 }, "the zone picker");
        double pickerAt = launch.Elapsed.TotalSeconds;
        var picker = Kelvorn.Game.Net.NodeZoneManager.Instance!;
        picker.OnSelect(picker.nodeServers[0], 0);
        var connection = StaticComponents.Instance!.GetComponent<Kelvorn.Game.Net.NetworkClient>()!;
        StepUntil(() => connection.NetworkId > 0, "the game server's confirmation");
        double confirmedAt = launch.Elapsed.TotalSeconds;
        StepUntil(() => host.Scenes.ActiveScene.Name == Kelvorn.Game.Match.GameplayScene.Name, "the gameplay scene");
        double sceneAt = launch.Elapsed.TotalSeconds;
        StepUntil(() => Kelvorn.Game.Fighter.PlayerInstance.Instance != null, "the fighter's spawn");
        double zoneAt = launch.Elapsed.TotalSeconds;
        // The fades and the curtain the screens ran on the way (the lobby's motor, and the zone's own when it has one),
        // and the flow's wait before its spawn request.
        double fade = (lobbyMotor?.ScriptedSeconds ?? 0) - lobbyFades;
        if (SimpleTweenMotor.Instance is { } zoneMotor && zoneMotor != lobbyMotor) fade += zoneMotor.ScriptedSeconds;
        double zoneWaits = fade + Kelvorn.Game.Match.GameplayManager.GenericsFade;

        // Back to the lobby, untimed, so that the next round's player leaves the zone as a player does.
        Kelvorn.Game.Match.GameplayManager.Instance?.LeaveMatch();
        StepUntil(() => KelvornMenuController.Instance?.Get<LobbyMenuController>()?.canvasGroupTween is { Openned: true }, "the lobby after leaving");
        LobbyRoad.Current = null;
        DBConx.Instance = null;
        return new Launch(setUp + road, $"settings {tLua:F3} s, art {tArt - tLua:F3} s, theme {tTheme - tArt:F3} s, start-up {mainAt:F3} s, hand-over {road - mainAt:F3} s",
            zoneAt - zoneFrom, zoneWaits, $"to the picker {pickerAt - zoneFrom:F3} s, to the game server's confirmation {confirmedAt - pickerAt:F3} s, to the scene {sceneAt - confirmedAt:F3} s, to the fighter {zoneAt - sceneAt:F3} s; fades and curtain {fade:F3} s");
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

    /// <summary>Whether the assembly's file carries ReadyToRun code (a managed native header).</summary>
    private static bool CompiledAhead(System.Reflection.Assembly assembly)
    {
        using var file = File.OpenRead(assembly.Location);
        using var pe = new System.Reflection.PortableExecutable.PEReader(file);
        return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}
