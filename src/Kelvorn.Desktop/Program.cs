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

// The generated art needs no settings: it is drawn on the thread pool while the rest of the start-up runs.
var lookDrawing = LookStartup.BeginArt();
var techniqueDrawing = Task.Run(Kelvorn.Game.Techniques.TechniqueArt.Generate);
var mobDrawing = Task.Run(Kelvorn.Game.World.Mobs.MobArt.Generate);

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

Lua lua;
try
{
    lua = Lua.LoadFrom(host.Assets);
}
catch (LuaLoadException ex)
{
    Log.Write($"The settings could not be read: {ex.Message}");
    lua = new Lua();
}
GeneratedSounds.Register(host.Assets, lua);
LookStartup.Install(host, lua, lookDrawing); // generated fighter art and its animators
Kelvorn.Game.Techniques.TechniqueArt.Install(host, techniqueDrawing.GetAwaiter().GetResult()); // the techniques' generated art and sounds
Kelvorn.Game.World.Mobs.MobArt.Current = mobDrawing.GetAwaiter().GetResult();
Kelvorn.Game.World.Mobs.MobArt.Install(host); // the mobs' generated art and sounds
KelvornTheme.Install(lua); // the interface's frames, buttons, backdrop and icons
HolderTemplate.Register(host, lua);
LoadingBarTemplate.Register(host, lua.loadingBarKey);
var translations = host.Assets.ContentPath(LocalizationStore.DefaultFolder);
if (translations != null && Directory.Exists(translations)) TranslateHandler.Store = LocalizationStore.LoadFrom(translations, prefs);

// The servers: the ones given on the command line, else our own backend, master and game servers on
// free loopback ports, with the backend's database in the data folder.
EmbeddedServers? servers = null;
if (cli.BackendUrl == null || cli.MasterUrl == null)
{
    try
    {
        servers = new EmbeddedServers(dataFolder, cli.BackendUrl, cli.MasterUrl);
        var (masterAddress, masterPort) = servers.MasterAddress();
        lua.UseServers(servers.BackendUrl, masterAddress, masterPort);
        Log.Write($"Servers started: backend {servers.BackendUrl}, master {servers.MasterUrl}");
    }
    catch (Exception ex)
    {
        // Start-up shows the failed catalogue request; the window still opens.
        Log.Write("The servers could not start: " + ex.Message);
    }
}
else
{
    var master = new Uri(cli.MasterUrl);
    lua.UseServers(ServerCommandLine.ApiRoot(cli.BackendUrl), $"{master.Scheme}://{master.Host}", master.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
using var ownServers = servers;
using var conx = new DBConx(() => lua.NetworkDatabaseSettings.GetConnectionURL, host.MainThread);
DBConx.Instance = conx;

host.Scenes.Register(StartupScene.Name, _ => StartupScene.Build(host.App.Version));
string mainScene = string.IsNullOrEmpty(lua.SceneSettings.mainScene) ? "Main" : lua.SceneSettings.mainScene;
MainScene.Register(host, mainScene);
Kelvorn.Game.Match.GameplayScene.Register(host, lua);
Kelvorn.Game.Fighter.Offline.TutorialScene.Register(host, lua); // the lobby's tutorial: the network-free fighter

var desktop = new DesktopHost(host, new DesktopOptions
{
    MaxFrames = cli.Frames,
    ScreenshotPath = cli.Screenshot,
    Hidden = cli.Hidden,
});
RaylibUiRenderer? ui = null;
RaylibRenderer? world = null;
RaylibAudioBackend? sound = null;
desktop.WindowOpened += () =>
{
    host.AddSystem(new InputSystem(new RaylibInputBackend()));
    host.AddSystem(new UiInputBridge(host));
    sound = RaylibAudioBackend.Open();
    RaylibAudioBackend.Install(host, sound);
    world = new RaylibRenderer(host);
    desktop.DrawPasses.Add(() => world.DrawWorld(host));
    ui = new RaylibUiRenderer(host);
    desktop.DrawPasses.Add(ui.Draw);
    var holder = StaticComponents.Instance; // the global holder: settings, sound, kept across scenes
    if (holder != null) StartupServices.Install(holder, new LocalGameServices(prefs));
    Kelvorn.Game.Menus.LobbyRoad.Current = new Kelvorn.Game.Net.NetLobbyRoad(); // the lobby's way to the master's screens
    AdmobHandler.Create(host, lua); // placeholder ads of the local provider, kept across scenes; the start-up shows its banner
    host.Scenes.Load(StartupScene.Name);
};
desktop.WindowClosing += () =>
{
    ui?.Dispose();
    world?.Dispose();
    sound?.Dispose();
};
return desktop.Run();

void QuitOnSignal(System.Runtime.InteropServices.PosixSignalContext context)
{
    context.Cancel = true;
    host.MainThread.Post(host.Quit);
}
