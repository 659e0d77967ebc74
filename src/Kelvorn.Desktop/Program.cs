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
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Look;

var cli = CommandLine.Parse(args, out var error);
if (cli == null)
{
    Console.Error.WriteLine($"Kelvorn: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

var prefs = Preferences.Open(Path.Combine(Preferences.UserDataFolder(), "prefs.json"));
using var host = new EngineHost(new EngineOptions { Preferences = prefs });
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
LookStartup.Install(host, lua); // generated fighter art and its animators
HolderTemplate.Register(host, lua);

var desktop = new DesktopHost(host, new DesktopOptions
{
    MaxFrames = cli.Frames,
    ScreenshotPath = cli.Screenshot,
    Hidden = cli.Hidden,
});
FontLibrary? fonts = null;
RaylibUiRenderer? ui = null;
RaylibAudioBackend? sound = null;
desktop.WindowOpened += () =>
{
    fonts = new FontLibrary(host.Assets.ContentRoot);
    host.AddSystem(new InputSystem(new RaylibInputBackend()));
    host.AddSystem(new UiInputBridge(host));
    sound = RaylibAudioBackend.Open();
    RaylibAudioBackend.Install(host, sound);
    var world = new RaylibRenderer(host);
    desktop.DrawPasses.Add(() => world.DrawWorld(host));
    ui = new RaylibUiRenderer(host);
    desktop.DrawPasses.Add(ui.Draw);
    _ = StaticComponents.Instance; // the global holder: settings, sound, kept across scenes
    AdmobHandler.Create(host, lua); // placeholder ads of the local provider
    host.AddSystem(new StartScreen(fonts, host.App.Version));
};
desktop.WindowClosing += () =>
{
    fonts?.Dispose();
    ui?.Dispose();
    sound?.Dispose();
};
return desktop.Run();
