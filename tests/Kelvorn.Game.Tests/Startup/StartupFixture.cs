using Kelvorn.Backend;
using Kelvorn.Engine;
using Kelvorn.Engine.Hosting;
using Kelvorn.Engine.Storage;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Art;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Menus;
using Kelvorn.Game.UI.Theme;
using Microsoft.Data.Sqlite;

namespace Kelvorn.Game.Tests.Startup;

/// <summary>
/// A headless game on the fixed clock wired as the desktop wires it (holder with the start-up services,
/// REST client, start-up and main scenes) against the real backend on a loopback port with a temporary database.
/// </summary>
public sealed class StartupFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kelvorn-startup-" + Guid.NewGuid().ToString("N"));
    private readonly LocalizationStore _savedStore = TranslateHandler.Store;
    private readonly string _dbPath;

    public BackendServer Server { get; } = new();
    public EngineHost Host { get; }
    public Lua Lua { get; }
    public StaticComponents Holder { get; }
    public DBConx Conx { get; }
    public string BaseUrl { get; set; }
    public List<string> OpenedUrls { get; } = new();
    public Preferences Preferences { get; } = Preferences.InMemory();

    /// <param name="settings">The settings to run with (empty ones unless given).</param>
    /// <param name="lobby">Whether the main scene is the real front end (else a bare one).</param>
    public StartupFixture(bool developmentServer = false, IGameServices? services = null, Lua? settings = null, bool lobby = false)
    {
        Lua = settings ?? new Lua();
        Directory.CreateDirectory(_dir);
        _dbPath = Path.Combine(_dir, "db.sqlite");
        BaseUrl = Server.Start(0, _dbPath, new BackendOptions { DevelopmentMode = developmentServer });
        Host = new EngineHost(new EngineOptions { Preferences = Preferences, ContentRoot = lobby ? Look.LookContent.Root : null });
        Host.App.UrlOpener = url => { OpenedUrls.Add(url); return true; };
        Lua.GeneralSettings.appVersion = 1;
        Lua.sceneSettings.mainScene = "Main";
        HolderTemplate.Register(Host, Lua);
        Holder = StaticComponents.Instance!;
        StartupServices.Install(Holder, services ?? new LocalGameServices(Preferences));
        Conx = new DBConx(() => BaseUrl, Host.MainThread, TimeSpan.FromSeconds(20));
        DBConx.Instance = Conx;
        var texts = new LocalizationStore();
        texts.SetTable(Language.English, new Dictionary<string, string>
        {
            ["a152"] = "Starting", ["a153"] = "Signing in", ["a154"] = "Loading", ["a155"] = "Welcome",
            ["attention"] = "Attention", ["a55"] = "Please update",
            ["a156"] = "No name yet", ["a157"] = "choose one", ["a158"] = "Register", ["a159"] = "Pick a name", ["a40"] = "Name",
        });
        TranslateHandler.Store = texts;
        Host.Scenes.Register(StartupScene.Name, _ => StartupScene.Build("test"));
        if (lobby)
        {
            Look.LookContent.Art.Register(Host.Assets);
            LookArt.Current = Look.LookContent.Art;
            KelvornTheme.Install(Lua);
            MainScene.Register(Host, "Main");
        }
        else Host.Scenes.Register("Main", _ => { }); // a bare main scene: the start-up's end is all these tests look at
        Host.Step(Frame);
    }

    public PrePatcherMenuController? Driver => PrePatcherMenuController.Instance;

    public void LoadStartupScene()
    {
        Host.Scenes.Load(StartupScene.Name);
        Host.Step(Frame);
    }

    /// <summary>Steps fixed frames until the condition holds; replies come in on real sockets, so the budget is wall time.</summary>
    public bool StepUntil(Func<bool> condition, double seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Host.Step(Frame);
            if (Host.MainThread.Count == 0) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps a stretch of game time (no waiting on sockets).</summary>
    public void StepSeconds(float seconds) => Host.StepFrames((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>Makes an account with a nickname through the real login route, as an earlier run would have.</summary>
    public void RegisterAccount(string playerId, string nickname)
    {
        var queue = new MainThreadQueue();
        using var conx = new DBConx(BaseUrl, queue, TimeSpan.FromSeconds(20));
        int done = 0;
        conx.PostRequest(DBAuthController.LoginPath, new() { new("token_google", playerId), new("nickname", nickname) }, _ => done = 1, _ => done = 2);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (done == 0 && DateTime.UtcNow < until) { queue.Drain(); Thread.Sleep(2); }
        Assert.Equal(1, done);
    }

    /// <summary>Bans an account the way the server keeps it: a disabled user row.</summary>
    public void Ban(string playerId)
    {
        using var db = new SqliteConnection("Data Source=" + _dbPath);
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "UPDATE users SET enabled = 0 WHERE platform_id = $p";
        cmd.Parameters.AddWithValue("$p", playerId);
        Assert.Equal(1, cmd.ExecuteNonQuery());
    }

    public void Dispose()
    {
        TranslateHandler.Store = _savedStore;
        DBConx.Instance = null;
        DBRequestContext.Auth = null;
        DBRequestContext.Inventory = null;
        Conx.Dispose();
        Host.Dispose();
        Server.Stop();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
