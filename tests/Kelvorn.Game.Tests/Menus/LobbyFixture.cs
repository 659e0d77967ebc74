using Kelvorn.Engine;
using Kelvorn.Engine.Storage;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Menus;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Tests.Menus;

/// <summary>
/// The main scene on the fixed clock, headless, for a player signed in by hand (no start-up): the
/// global holder with its services, a signed-in state and possessions filled as a login would fill
/// them, and a REST client pointed at a port where nothing listens (requests fail for real).
/// </summary>
public sealed class LobbyFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly LocalizationStore _savedStore = TranslateHandler.Store;

    public EngineHost Host { get; }
    public Lua Lua { get; }
    public StaticComponents Holder { get; }
    public DBConx Conx { get; }
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Every hand-over step of the root with the game time it happened at.</summary>
    public List<(string Step, float Time)> Steps { get; } = new();

    /// <param name="before">Changes to make before the main scene is registered.</param>
    /// <param name="host">A host to use (one with a renderer, for pictures); a bare one with fixed-width text when not given.</param>
    /// <param name="settings">The settings (empty ones unless given).</param>
    /// <param name="backendUrl">A backend to send the requests to (nowhere unless given).</param>
    /// <param name="registerScene">Registers the scene named "Main" (the main scene unless given).</param>
    public LobbyFixture(Action<LobbyFixture>? before = null, EngineHost? host = null, Lua? settings = null, string? backendUrl = null, Action<EngineHost, string>? registerScene = null)
    {
        Lua = settings ?? new Lua();
        Host = host ?? new EngineHost(new EngineOptions { Preferences = Preferences.InMemory() });
        Host.App.UrlOpener = url => { OpenedUrls.Add(url); return true; };
        if (host == null) UiSystem.Of(Host).TextMeasurer = new FixedTextMeasurer();
        Lua.sceneSettings.mainScene = "Main";
        Lua.socialSettings.Add(new Social { hash = "discord", URL = "https://discord.example/k" });
        KelvornTheme.Install(Lua);
        HolderTemplate.Register(Host, Lua);
        Holder = StaticComponents.Instance!;
        StartupServices.Install(Holder, new LocalGameServices(Preferences.InMemory()));
        Conx = new DBConx(() => backendUrl ?? "http://127.0.0.1:1/api/", Host.MainThread, TimeSpan.FromSeconds(backendUrl == null ? 5 : 30));
        DBConx.Instance = Conx;
        DBRequestContext.Conx = Conx;
        TranslateHandler.Store = new LocalizationStore();

        var auth = DBAuth.Instance!;
        auth.Initialize(new DBUser { id = 7, nickname = "ria" });
        auth.IsConnected = true;
        auth.SetUserStatistics(new DBUserStatistics { level = 2, experience = 5500 });
        auth.SetHoursRewardsData(new DBTime { hours = 1, minutes = 5, seconds = 3 });
        var possessions = KelvornController.Instance!;
        possessions.Inventory.UpdateCoinInventory(new List<DBCurrencyData> { new() { coin_id = 1, amount = 1200 }, new() { coin_id = 2, amount = 35 } });
        possessions.Patcher.DBBattlePassData = new DBBattlePassData
        {
            DBBattlePass = new DBBattlePass { id = 1, steps = 10 },
            TimeLeft = new DBTime { days = 2, hours = 3, minutes = 4, seconds = 5 },
        };
        before?.Invoke(this);
        (registerScene ?? MainScene.Register)(Host, "Main");
        Host.Step(Frame);
    }

    public KelvornMenuController? Root => KelvornMenuController.Instance;

    public LobbyMenuController? Lobby => Root?.Get<LobbyMenuController>();

    public bool LobbyOpen => Lobby?.canvasGroupTween is { Openned: true };

    public float Time => (float)Host.Time.TimeSinceStart;

    /// <summary>Loads the main scene and records the root's steps.</summary>
    public void LoadMain()
    {
        Host.Scenes.Load("Main");
        Host.Step(Frame);
        float start = Time;
        Root!.OnStep += s => Steps.Add((s, Time - start));
    }

    /// <summary>Loads the main scene and steps until the lobby has opened.</summary>
    public LobbyMenuController OpenLobby()
    {
        LoadMain();
        Assert.True(StepUntil(() => LobbyOpen), "the lobby did not open");
        return Lobby!;
    }

    public bool StepUntil(Func<bool> condition, float seconds = 10)
    {
        for (int i = 0; i < (int)(seconds / Frame); i++)
        {
            if (condition()) return true;
            Host.Step(Frame);
        }
        return condition();
    }

    /// <summary>Steps frames until a condition holds, waiting for replies that come in on real sockets.</summary>
    public bool StepUntilReply(Func<bool> condition, double seconds = 20)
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

    public void StepSeconds(float seconds) => Host.StepFrames((int)MathF.Round(seconds / Frame), Frame);

    public bool LobbyTakesInput => CanvasManager.Instance?.GetCanvas(LobbyMenuController.CanvasCode)?.group?.BlocksRaycasts ?? false;

    public float LobbyAlpha => Lobby?.canvasGroupTween?.image?.Alpha ?? -1;

    public StartupNotices Notices => StartupNotices.Get();

    public AdmobHandler Ads() => AdmobHandler.Instance ?? AdmobHandler.Create(Host, Lua);

    public void Dispose()
    {
        TranslateHandler.Store = _savedStore;
        DBConx.Instance = null;
        DBRequestContext.Conx = null;
        DBRequestContext.Auth = null;
        DBRequestContext.Inventory = null;
        LobbyRoad.Current = null;
        Conx.Dispose();
        Host.Dispose();
    }
}
