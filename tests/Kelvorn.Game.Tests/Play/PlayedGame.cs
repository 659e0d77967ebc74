using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Hosting;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Storage;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Art;
using Kelvorn.Game.Match;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Net;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.UI.Theme;
using Kelvorn.Servers;
using Kelvorn.Servers.Game;
using Microsoft.Data.Sqlite;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kelvorn.Game.Tests.Play;

/// <summary>
/// The game as players play it: the real backend, master and game servers (<see cref="EmbeddedServers"/>)
/// on loopback ports with a temporary data folder, and one or more whole clients in this process, each
/// wired as the desktop program wires its window and signed in through the real start-up to the lobby.
/// All clients step together, frame by frame, paced to the wall clock so that the servers (which run on
/// their own threads and clocks) see the same rates a player's window sends.
/// Shots need the window fixture: put the test class in <see cref="LookWindowCollection"/> and pass its
/// <see cref="LookWindow"/> in.
/// </summary>
public sealed partial class PlayedGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private static readonly Lazy<LookArt> SharedLookArt = new(LookArtGenerator.Generate);
    private static readonly Lazy<Kelvorn.Game.Techniques.TechniqueArt> SharedTechniqueArt = new(Kelvorn.Game.Techniques.TechniqueArt.Generate);
    private static readonly Lazy<Kelvorn.Game.World.Mobs.MobArt> SharedMobArt = new(Kelvorn.Game.World.Mobs.MobArt.Generate);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kelvorn-played-" + Guid.NewGuid().ToString("N"));
    private readonly List<PlayedClient> _clients = new();
    private readonly LookWindow? _window;
    private readonly LocalizationStore _savedStore = TranslateHandler.Store;
    private readonly System.Diagnostics.Stopwatch _wall = System.Diagnostics.Stopwatch.StartNew();
    private double _paced;

    /// <param name="window">The hidden window shots are drawn in (null: no shots).</param>
    /// <param name="settings">Changes to the shipped settings for every client (news off already).</param>
    /// <param name="seedPath">The seed data the backend serves (the shipped data when null).</param>
    public PlayedGame(LookWindow? window = null, Action<Lua>? settings = null, GameServerOptions? gameOptions = null, string? seedPath = null)
    {
        _window = window;
        Settings = settings;
        Log.WriteToConsole = false;
        Directory.CreateDirectory(_dir);
        Servers = new EmbeddedServers(Path.Combine(_dir, "servers"), null, gameOptions: gameOptions, seedPath: seedPath);
    }

    public EmbeddedServers Servers { get; }

    public Action<Lua>? Settings { get; }

    /// <summary>Pace frames to the wall clock (on by default); off runs game time as fast as the machine can.</summary>
    public bool Paced { get; set; } = true;

    public IReadOnlyList<PlayedClient> Clients => _clients;

    public PlayedClient A => _clients[0];

    public PlayedClient B => _clients[1];

    /// <summary>Where shots are written.</summary>
    public static string ShotsFolder { get; } = Path.Combine(Path.GetTempPath(), "kelvorn-shots");

    /// <summary>A new player: a new account with the nickname, the game started and signed in, the lobby open.</summary>
    public PlayedClient Join(string nickname, bool waitForLobby = true)
    {
        var client = Start(nickname);
        if (waitForLobby)
        {
            Assert.True(StepUntil(() => client.LobbyOpen, 60), $"{nickname}: the lobby did not open: {client.Screen()}");
            Assert.True(StepUntil(() => client.Within(() => NodeController.Instance is { IsConnected: true }), 30), $"{nickname}: no master connection");
        }
        return client;
    }

    /// <summary>Starts a client as the desktop program does, from its first frame; nothing is waited for.</summary>
    /// <param name="registered">False: the player comes new, without an account (the start-up asks for a name).</param>
    public PlayedClient Start(string nickname, bool registered = true)
    {
        string folder = Path.Combine(_dir, "client-" + _clients.Count);
        Directory.CreateDirectory(folder);
        var prefs = Preferences.Open(Path.Combine(folder, "prefs.json"));
        var host = new EngineHost(new EngineOptions { Preferences = prefs, ContentRoot = LookContent.Root });
        host.MakeCurrent();
        var lua = Lua.LoadFrom(host.Assets);
        lua.showNews = false;
        Settings?.Invoke(lua);

        GeneratedSounds.Register(host.Assets, lua);
        LookStartup.Install(host, lua, Task.FromResult(SharedLookArt.Value));
        Kelvorn.Game.Techniques.TechniqueArt.Install(host, SharedTechniqueArt.Value);
        Kelvorn.Game.World.Mobs.MobArt.Current = SharedMobArt.Value;
        Kelvorn.Game.World.Mobs.MobArt.Install(host);
        KelvornTheme.Install(lua);
        HolderTemplate.Register(host, lua);
        LoadingBarTemplate.Register(host, lua.loadingBarKey);
        var translations = host.Assets.ContentPath(LocalizationStore.DefaultFolder);
        if (translations != null && Directory.Exists(translations)) TranslateHandler.Store = LocalizationStore.LoadFrom(translations, prefs);

        var (masterAddress, masterPort) = Servers.MasterAddress();
        lua.UseServers(Servers.BackendUrl, masterAddress, masterPort);
        var conx = new DBConx(() => lua.NetworkDatabaseSettings.GetConnectionURL, host.MainThread, TimeSpan.FromSeconds(20));
        DBConx.Instance = conx;

        host.Scenes.Register(StartupScene.Name, _ => StartupScene.Build(host.App.Version));
        string mainScene = string.IsNullOrEmpty(lua.SceneSettings.mainScene) ? "Main" : lua.SceneSettings.mainScene;
        MainScene.Register(host, mainScene);
        GameplayScene.Register(host, lua);
        Kelvorn.Game.Fighter.Offline.TutorialScene.Register(host, lua);

        var keys = new ScriptedInputBackend { ScreenSize = new Vector2(1280, 720) };
        host.AddSystem(new InputSystem(keys));
        host.AddSystem(new UiInputBridge(host));
        UiSystem.Of(host).ScreenSize = new Vector2(1280, 720);

        // The account exists before the start-up signs in, as after a first run: the silent sign-in finds it.
        var services = new LocalGameServices(prefs);
        services.AuthenticateSilently(_ => { });
        if (registered) RegisterAccount(services.LocalUserId, nickname);

        var holder = StaticComponents.Instance;
        if (holder != null) StartupServices.Install(holder, new LocalGameServices(prefs));
        LobbyRoad.Current = new NetLobbyRoad();
        AdmobHandler.Create(host, lua);

        var client = new PlayedClient(this, nickname, host, keys, prefs, lua, KeyBindings.Load(LookContent.Root)) { PlayerId = services.LocalUserId };
        client.Conx = conx;
        _clients.Add(client);
        host.Scenes.Load(StartupScene.Name);
        host.Step(Frame);
        return client;
    }

    /// <summary>Makes the account through the real login route, with the nickname, as an earlier run would have.</summary>
    private void RegisterAccount(string playerId, string nickname)
    {
        var queue = new MainThreadQueue();
        using var conx = new DBConx(Servers.BackendUrl, queue, TimeSpan.FromSeconds(20));
        int done = 0;
        conx.PostRequest(DBAuthController.LoginPath, new() { new("token_google", playerId), new("nickname", nickname) }, _ => done = 1, _ => done = 2);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (done == 0 && DateTime.UtcNow < until) { queue.Drain(); Thread.Sleep(2); }
        Assert.Equal(1, done);
    }

    /// <summary>One frame of every client.</summary>
    public void Step()
    {
        foreach (var c in _clients) c.Host.Step(Frame);
        if (!Paced) return;
        _paced += Frame;
        double ahead = _paced - _wall.Elapsed.TotalSeconds;
        if (ahead > 0.002) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        else if (ahead < -0.25) _paced = _wall.Elapsed.TotalSeconds; // fell behind (a slow frame): don't race to catch up
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps every client for a stretch of game time.</summary>
    public void Run(double seconds) => StepFrames((int)Math.Round(seconds / Frame));

    /// <summary>Steps every client until the condition holds or the wall-clock budget runs out.</summary>
    public bool StepUntil(Func<bool> condition, double seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Step();
            if (!Paced) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps until the condition holds; fails with the message and the client's screen when it never does.</summary>
    public void Until(PlayedClient screen, Func<bool> condition, string what, double seconds = 30)
    {
        if (!StepUntil(condition, seconds)) throw new Xunit.Sdk.XunitException($"{screen.Name}: {what}. Screen: {screen.Screen()}");
    }

    internal string Shot(PlayedClient client, string name)
    {
        if (_window == null) throw new InvalidOperationException("This game was made without the window fixture: no shots.");
        Directory.CreateDirectory(ShotsFolder);
        string path = Path.Combine(ShotsFolder, name.EndsWith(".png", StringComparison.Ordinal) ? name : name + ".png");
        const int width = 1280, height = 720;
        _window.Run(() =>
        {
            client.Host.MakeCurrent();
            UiSystem.Of(client.Host).ScreenSize = new Vector2(width, height);
            SetWindowSize(width, height);
            var target = LoadRenderTexture(width, height);
            try
            {
                using var world = new Kelvorn.Engine.Raylib.Rendering.RaylibRenderer(client.Host);
                using var ui = new Kelvorn.Engine.Raylib.UI.RaylibUiRenderer(client.Host, LookContent.Root);
                BeginTextureMode(target);
                world.DrawWorld(client.Host, width, height);
                ui.Draw();
                EndTextureMode();
                Kelvorn.Engine.Raylib.Rendering.RaylibCapture.ReadPixels(target, path);
            }
            finally
            {
                UnloadRenderTexture(target);
                SetWindowSize(320, 240);
            }
            return 0;
        });
        return path;
    }

    internal void Release(PlayedClient client)
    {
        if (!_clients.Remove(client)) return;
        client.Host.MakeCurrent();
        client.Within(() =>
        {
            DBConx.Instance = null;
            DBRequestContext.Auth = null;
            DBRequestContext.Inventory = null;
            LobbyRoad.Current = null;
        });
        try { StaticComponents.Instance?.GetComponent<NetworkClient>()?.Transport?.Dispose(); } catch (ObjectDisposedException) { }
        client.Conx?.Dispose();
        client.Host.Dispose();
    }

    public void Dispose()
    {
        foreach (var c in _clients.ToArray()) Release(c);
        TranslateHandler.Store = _savedStore;
        Servers.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
