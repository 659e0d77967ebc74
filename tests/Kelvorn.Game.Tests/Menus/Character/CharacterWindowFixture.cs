using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Menus.Character;
using Kelvorn.Game.Tests.Backend.Requests;

namespace Kelvorn.Game.Tests.Menus.Character;

/// <summary>
/// The main scene headless on the fixed clock, signed in for real on a real backend on loopback (its
/// shipped catalogue), with the shipped settings and the lobby open: the character window's requests go
/// through the client's own wrappers to the server and back.
/// </summary>
public sealed class CharacterWindowFixture : IDisposable
{
    private readonly Kelvorn.Game.Look.Art.LookArt? _previousArt;
    private readonly Lua? _previousLook;

    public RequestBackend Backend { get; }
    public LobbyFixture Lobby { get; }
    public DBConx Conx { get; }

    /// <param name="registerScene">Registers another scene as "Main": it is loaded, and nothing is opened.</param>
    public CharacterWindowFixture(Kelvorn.Engine.EngineHost? host = null, Action<Kelvorn.Engine.EngineHost, string>? registerScene = null)
    {
        Backend = new RequestBackend();
        var settings = Lua.LoadFrom(Path.Combine(Look.LookContent.Root, Lua.DefaultFolder));
        settings.showNews = false;
        Lobby = new LobbyFixture(host: host, settings: settings, registerScene: registerScene);
        _previousLook = Kelvorn.Game.Look.LookDatabases.HasSettings ? Kelvorn.Game.Look.LookDatabases.Settings : null;
        Kelvorn.Game.Look.LookDatabases.Use(settings);
        _previousArt = Kelvorn.Game.Look.Art.LookArt.Current;
        Kelvorn.Game.Look.Art.LookArt.Current = Look.LookContent.Art;
        TranslateHandler.Store = LocalizationStore.LoadFrom(Path.Combine(Look.LookContent.Root, LocalizationStore.DefaultFolder));
        Conx = new DBConx(Backend.Url, Lobby.Host.MainThread, TimeSpan.FromSeconds(30));
        DBConx.Instance = Conx;
        DBRequestContext.Conx = Conx;
        bool done = false;
        string? failure = null;
        DBAuthController.Instance!.Register("window-" + Guid.NewGuid().ToString("N"), "cw" + Guid.NewGuid().ToString("N")[..8], _ => done = true, e => { failure = e.message; done = true; });
        Assert.True(Lobby.StepUntilReply(() => done), "no login reply");
        Assert.Null(failure);
        done = false;
        Possessions.Patcher.RequestPatcher(0, 10, () => done = true, e => { failure = e.message; done = true; });
        Assert.True(Lobby.StepUntilReply(() => done), "no catalogue reply");
        Assert.Null(failure);
        done = false;
        DBItemController.Instance!.GetOutfitItemDatabase(_ => done = true, e => { failure = e.message; done = true; });
        Assert.True(Lobby.StepUntilReply(() => done), "no outfit database reply");
        Assert.Null(failure);
        if (registerScene == null) Lobby.OpenLobby();
        else
        {
            Lobby.Host.Scenes.Load("Main");
            Lobby.Host.Step(LobbyFixture.Frame);
        }
    }

    public KelvornController Possessions => KelvornController.Instance!;

    public DBInventory Inventory => Possessions.Inventory;

    public CharacterMenu Host => CharacterMenu.Instance!;

    public CharacterMenuController Window => Host.controller.Controller!;

    public bool Busy => Kelvorn.Game.Core.Screens.GenericsManager.Instance?.loadingObject?.ActiveSelf ?? false;

    /// <summary>Opens the window from the lobby's button and steps until its slide has ended.</summary>
    public CharacterMenuController Open()
    {
        Lobby.Lobby!.InputCharacter();
        Assert.True(Lobby.StepUntil(() => Host.MovementTween is { Openned: true }), "the character window did not open");
        Lobby.StepSeconds(0.5f);
        return Window;
    }

    /// <summary>Runs something that sends a request and steps until the window is no longer busy.</summary>
    public void Request(Action start)
    {
        start();
        Assert.True(Busy, "no request started");
        Assert.True(Lobby.StepUntilReply(() => !Busy), "no reply");
        Lobby.Host.Step(LobbyFixture.Frame);
    }

    public void Dispose()
    {
        Kelvorn.Game.Look.Art.LookArt.Current = _previousArt;
        if (_previousLook != null) Kelvorn.Game.Look.LookDatabases.Use(_previousLook);
        // Equipping here filled the process-wide loadout's technique sets: later games start without them.
        Kelvorn.Game.Techniques.UserTechniqueInventory.Instance.Dispose();
        Lobby.Dispose();
        Conx.Dispose();
        Backend.Dispose();
    }
}
