using Kelvorn.Desktop;
using Kelvorn.Engine;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Raylib.Audio;
using Kelvorn.Engine.Raylib.Input;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Raylib.UI;
using Kelvorn.Engine.UI;
using Kelvorn.Engine.Raylib.Hosting;
using Kelvorn.Engine.Storage;
using Kelvorn.Backend;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Servers;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Look;
using Kelvorn.Game.Menus;
using Kelvorn.Game.UI.Theme;

var cli = CommandLine.Parse(args, out var error);
if (cli == null)
{
    Console.Error.WriteLine($"Kelvorn: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

// --data gives this window its own preferences (and so its own player) and its own server data.
string dataFolder = cli.DataDir ?? Preferences.UserDataFolder();
var prefs = Preferences.Open(Path.Combine(dataFolder, "prefs.json"));
using var host = new EngineHost(new EngineOptions { Preferences = prefs });
// A termination request (the system shutting down, a service manager, Ctrl+C) ends the frame loop as closing
// the window does, so that preferences are saved and the servers stop in order; without this the embedded
// servers' hosts would take the signal for themselves and the window would run on without them. Registered
// before anything starts, so that no moment of the start-up is left to them.
using var onTerminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, QuitOnSignal);
using var onInterrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, QuitOnSignal);
if (host.Assets.ContentRoot == null) Log.Write("Running without a content folder: texts fall back to the built-in font.");

// The window opens first, with the loading screen; the art, the settings, the translations and our own servers
// are made on the thread pool meanwhile; each but the servers hands its result to the main thread's queue when done.
var lookDrawing = LookStartup.BeginArt();
Kelvorn.Game.Techniques.TechniqueArt? techniqueArt = null;
Kelvorn.Game.World.Mobs.MobArt? mobArt = null;
Lua? lua = null;
LocalizationStore? translations = null;
EmbeddedServers? servers = null;
_ = Task.Run(Kelvorn.Game.Techniques.TechniqueArt.Generate).ContinueWith(t => host.MainThread.Post(() => techniqueArt = t.GetAwaiter().GetResult()), TaskScheduler.Default);
_ = Task.Run(Kelvorn.Game.World.Mobs.MobArt.Generate).ContinueWith(t => host.MainThread.Post(() => mobArt = t.GetAwaiter().GetResult()), TaskScheduler.Default);
_ = Task.Run(() =>
{
    try
    {
        return Lua.LoadFrom(host.Assets);
    }
    catch (LuaLoadException ex)
    {
        Log.Write($"The settings could not be read: {ex.Message}");
        return new Lua();
    }
}).ContinueWith(t => host.MainThread.Post(() => lua = t.GetAwaiter().GetResult()), TaskScheduler.Default);
var translationsFolder = host.Assets.ContentPath(LocalizationStore.DefaultFolder);
bool translationsDone = translationsFolder == null || !Directory.Exists(translationsFolder);
if (!translationsDone)
    _ = Task.Run(() => LocalizationStore.LoadFrom(translationsFolder!, prefs)).ContinueWith(t => host.MainThread.Post(() => { translations = t.GetAwaiter().GetResult(); translationsDone = true; }), TaskScheduler.Default);
// The servers: the ones given on the command line, else our own backend, master and game servers on
// free loopback ports, with the backend's database in the data folder. The start-up screen's flow does not wait
// for them: its first request does, should they still be starting by then.
Task<EmbeddedServers?>? serversStarting = null;
if (cli.BackendUrl == null || cli.MasterUrl == null)
{
    serversStarting = Task.Run(() =>
    {
        try
        {
            return new EmbeddedServers(dataFolder, cli.BackendUrl, cli.MasterUrl);
        }
        catch (Exception ex)
        {
            // Start-up shows the failed catalogue request; the window still opens.
            Log.Write("The servers could not start: " + ex.Message);
            return (EmbeddedServers?)null;
        }
    });
}
bool serversApplied = false;
DBConx? conx = null;

var desktop = new DesktopHost(host, new DesktopOptions
{
    MaxFrames = cli.Frames,
    ScreenshotPath = cli.Screenshot,
    Hidden = cli.Hidden,
});
RaylibUiRenderer? ui = null;
RaylibRenderer? world = null;
RaylibAudioBackend? sound = null;
Kelvorn.Engine.UI.Canvas? loading = null;
desktop.Loading = new LoadingScreen
{
    Draw = () =>
    {
        loading ??= StartupScene.BuildLoading();
        ui ??= new RaylibUiRenderer(host);
        ui.Draw();
    },
    Ready = () =>
    {
        if (lua == null || techniqueArt == null || mobArt == null || !lookDrawing.IsCompleted || !translationsDone) return false;
        Install(lua, techniqueArt, mobArt);
        return true;
    },
};
desktop.WindowOpened += () =>
{
    if (loading != null) Kelvorn.Engine.Scene.SceneObject.Destroy(loading.SceneObject);
    host.AddSystem(new InputSystem(new RaylibInputBackend()));
    host.AddSystem(new UiInputBridge(host));
    sound = RaylibAudioBackend.Open();
    RaylibAudioBackend.Install(host, sound);
    world = new RaylibRenderer(host);
    desktop.DrawPasses.Add(() => world.DrawWorld(host));
    ui ??= new RaylibUiRenderer(host);
    desktop.DrawPasses.Add(ui.Draw);
    var holder = StaticComponents.Instance; // the global holder: settings, sound, kept across scenes
    if (holder != null) StartupServices.Install(holder, new LocalGameServices(prefs));
    Kelvorn.Game.Menus.LobbyRoad.Current = new Kelvorn.Game.Net.NetLobbyRoad(); // the lobby's way to the master's screens
    AdmobHandler.Create(host, lua!); // placeholder ads of the local provider, kept across scenes; the start-up shows its banner
    host.Scenes.Load(StartupScene.Name);
};
desktop.WindowClosing += () =>
{
    ui?.Dispose();
    world?.Dispose();
    sound?.Dispose();
};
if (Environment.GetEnvironmentVariable(StartupTimings.Variable) is { Length: > 0 } timings) StartupTimings.Record(desktop, host, timings);
try
{
    return desktop.Run();
}
finally
{
    conx?.Dispose();
    DBConx.Instance = null;
    // Servers still starting when the window closed are stopped once they are up.
    if (serversStarting != null && serversStarting.Wait(TimeSpan.FromSeconds(30))) servers ??= serversStarting.Result;
    servers?.Dispose();
}

// Everything that needs the settings, on the main thread, once the work on the thread pool is done.
void Install(Lua settings, Kelvorn.Game.Techniques.TechniqueArt techniques, Kelvorn.Game.World.Mobs.MobArt mobs)
{
    GeneratedSounds.Register(host.Assets, settings);
    LookStartup.Install(host, settings, lookDrawing); // generated fighter art and its animators
    Kelvorn.Game.Techniques.TechniqueArt.Install(host, techniques); // the techniques' generated art and sounds
    Kelvorn.Game.World.Mobs.MobArt.Current = mobs;
    Kelvorn.Game.World.Mobs.MobArt.Install(host); // the mobs' generated art and sounds
    var theme = KelvornTheme.Install(settings); // the interface's frames, buttons, backdrop and icons
    // The start-up art is all made once the backdrop is: the gaps its scratch buffers left are closed then.
    _ = ArtMemory.CompactWhenMade(theme.BackdropDrawn ?? Task.CompletedTask);
    HolderTemplate.Register(host, settings);
    LoadingBarTemplate.Register(host, settings.loadingBarKey);
    if (translations != null) TranslateHandler.Store = translations;
    if (serversStarting == null || serversStarting.IsCompleted) UseServers(settings);
    conx = new DBConx(() =>
    {
        UseServers(settings);
        return settings.NetworkDatabaseSettings.GetConnectionURL;
    }, host.MainThread);
    DBConx.Instance = conx;

    host.Scenes.Register(StartupScene.Name, _ => StartupScene.Build(host.App.Version));
    string mainScene = string.IsNullOrEmpty(settings.SceneSettings.mainScene) ? "Main" : settings.SceneSettings.mainScene;
    MainScene.Register(host, mainScene);
    Kelvorn.Game.Match.GameplayScene.Register(host, settings);
    Kelvorn.Game.Fighter.Offline.TutorialScene.Register(host, settings); // the lobby's tutorial: the network-free fighter
}



// Points the settings at the servers, once: our own (waited for, if they are still starting) or the command line's.
void UseServers(Lua settings)
{
    if (serversApplied) return;
    serversApplied = true;
    if (serversStarting != null)
    {
        servers = serversStarting.GetAwaiter().GetResult();
        if (servers == null) return;
        var (masterAddress, masterPort) = servers.MasterAddress();
        settings.UseServers(servers.BackendUrl, masterAddress, masterPort);
        Log.Write($"Servers started: backend {servers.BackendUrl}, master {servers.MasterUrl}");
        return;
    }
    var master = new Uri(cli.MasterUrl!);
    settings.UseServers(ServerCommandLine.ApiRoot(cli.BackendUrl!), $"{master.Scheme}://{master.Host}", master.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

void QuitOnSignal(System.Runtime.InteropServices.PosixSignalContext context)
{
    context.Cancel = true;
    host.MainThread.Post(host.Quit);
}
