using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Net;
using Kelvorn.Protocol.Records;
using MatchType = Kelvorn.Protocol.Records.MatchType;

namespace Kelvorn.Game.Match;

/// <summary>
/// The match flow of the gameplay scene: the start by match type, spawning and respawning, spectating,
/// and leaving. Nothing runs per frame: every step answers the server, a HUD button or a timer.
/// </summary>
public partial class GameplayManager : Behaviour
{
    // This scene's registry: its sibling on the gameplay root (several hosts may run in one process).
    private GameplayComponents? Registry => SceneObject.GetComponent<GameplayComponents>() ?? Host.Scenes.FindFirstActive<GameplayComponents>();

    public List<CharacterUpgrade> upgrades = new();
    public bool matchFinished;
    public bool loadMenu = true;
    public PlayerNetworkInstance? currentNetworkInstanceView;
    private OnInstantiate? _followed;
    private Action? _waitingForRegistration;

    /// <summary>Spawn position for the next respawn only; null lets the server choose.</summary>
    public RespawSettings? SpawSettings { get; set; }

    public bool Paused { get; set; }

    /// <summary>The bonus notice's countdown, its choice and its text (no step of the match opens it).</summary>
    public Kelvorn.Engine.Timing.Routine? bonusRoutine;
    public bool doubleReward;
    public string bonusMessage = "";

    /// <summary>Whether the flow has started (the group join was confirmed).</summary>
    public bool Started { get; private set; }

    /// <summary>How many respawn requests this scene has sent.</summary>
    public int RespawnRequests { get; private set; }

    public static GameplayManager? Instance =>
        Kelvorn.Engine.EngineHost.HasCurrent ? Kelvorn.Engine.EngineHost.Current.Scenes.FindFirstActive<GameplayManager>() : null;

    private Room? Room => Host.Scenes.FindFirstActive<Room>();
    private NetworkClient? Connection => Host.Scenes.FindFirstActive<NetworkClient>();
    private PlayerCamera? Camera => Registry?.playerCamera;

    // ---- start ----

    public void Initialize(MatchType matchType, bool showSpawnScreen, bool isRankedMatch, Action? onCloseAnimation)
    {
        Started = true;
        ListenForSpawns();
        StartRoutine(After(GenericsFade, () =>
        {
            if (matchType == MatchType.Play)
            {
                // Everyone spawns together when the server starts the match.
                Room?.ReadyToSpawn();
                var room = Room;
                if (room != null) room.ReadyToSpawnAnswered += OnReadyToSpawn;
                return;
            }
            // Outside the all-together start, the HUD offers the equipped soul's stand.
            Registry?.MatchUI?.InitializeStand();
            onCloseAnimation?.Invoke();
            if (Room is { DropRequested: true }) return; // the drop vehicle brings the player in
            if (isRankedMatch)
            {
                // The ranked rounds decide when to spawn.
                CreateReadyWindow();
                return;
            }
            if (showSpawnScreen) CreateSpawnScreen();
            else RequestRespaw("initialize");
        }));
    }

    private void OnReadyToSpawn()
    {
        if (Room is { } room) room.ReadyToSpawnAnswered -= OnReadyToSpawn;
        AutomaticSpawn();
    }

    /// <summary>The screen fade before the flow starts.</summary>
    public const float GenericsFade = 0.5f;

    /// <summary>The 0.5 s screen fade, then the given step (the world's spots use it before they move the player).</summary>
    public void OpenAnimation(Action? onOpen)
    {
        if (Host.Scenes.FindFirstActive<Kelvorn.Game.Core.Screens.GenericsManager>() is { } generics) generics.Transaction(onOpen);
        else StartRoutine(After(GenericsFade, () => onOpen?.Invoke()));
    }

    // ---- spawning ----

    /// <summary>Sends the respawn request; a remembered position serves this one respawn only.</summary>
    public void RequestRespaw(string origin)
    {
        var room = Room;
        if (room == null)
        {
            Log.Write($"GameplayManager: respawn ({origin}) with no room.");
            return;
        }
        var loadout = Host.Scenes.FindFirstActive<MatchLoadout>();
        var request = loadout?.Build() ?? MatchLoadout.FromSession();
        room.Respaw(WithSpawn(request, SpawSettings, upgrades));
        RespawnRequests++;
        SpawSettings = null;
    }

    private static RespawnRequest WithSpawn(RespawnRequest r, RespawSettings? at, List<CharacterUpgrade> upgrades) => new()
    {
        CharacterName = r.CharacterName,
        CharacterId = r.CharacterId,
        Upgrades = upgrades.Count > 0 ? new List<CharacterUpgrade>(upgrades) : r.Upgrades,
        PointsDistribution = r.PointsDistribution,
        OutfitJson = r.OutfitJson,
        OutfitIndex = r.OutfitIndex,
        IdleAnimation = r.IdleAnimation,
        EnergyAnimation = r.EnergyAnimation,
        RunAnimation = r.RunAnimation,
        DashPropertyId = r.DashPropertyId,
        RaceId = r.RaceId,
        AlignmentId = r.AlignmentId,
        VocationId = r.VocationId,
        SpawnSettings = at ?? r.SpawnSettings,
        Pet = r.Pet,
        Level = r.Level,
        Transformations = r.Transformations,
        Trainings = r.Trainings,
    };

    public void AutomaticSpawn() => RequestRespaw("automatic");

    public void RequestSpawnOnVersusMode() => RequestRespaw("versus");

    public const float SpawnScreenWidth = 400f;

    /// <summary>Seconds an advertisement may cover the screen before the respawn goes on without its answer.</summary>
    public const float AdTimeoutSeconds = 8f;

    /// <summary>The spawn screen: "Spawn" respawns; closing it leaves the match. Without a dialog the player respawns at once.</summary>
    public void CreateSpawnScreen()
    {
        if (SpawnScreen is { } custom)
        {
            custom.Invoke();
            return;
        }
        var dialog = Kelvorn.Game.UI.Flexible.FlexibleWindow.Instance;
        if (dialog == null)
        {
            RequestRespaw("spawn screen");
            return;
        }
        dialog.ConfigureWindow();
        dialog.ConfigureTittle("Spawn");
        dialog.Clear();
        dialog.RequestElement<Kelvorn.Game.UI.Flexible.FlexibleText, Kelvorn.Game.UI.Flexible.FlexibleTextSettings>(new(
            Kelvorn.Game.Core.TranslateHandler.GetMessage("a54", "Ready to fight again?"),
            new Kelvorn.Game.UI.Flexible.TextSettings(Kelvorn.Engine.UI.TextAnchor.MiddleCenter, 10, Kelvorn.Engine.Graphics.Color.White)));
        dialog.ConfigureFlexibleButton([new Kelvorn.Game.UI.Flexible.FlexibleButtonData
        {
            tittle = "Spawn",
            onClickEvent = () => dialog.Close(() => RequestRespaw("spawn screen")),
        }]);
        dialog.Configure(SpawnScreenWidth);
        dialog.ConfigureCloseButton(() => dialog.Close(AbandonMatch));
        dialog.ExternalOpen(null);
    }

    /// <summary>Opens a spawn screen of the caller's own instead of the dialog.</summary>
    public Action? SpawnScreen { get; set; }

    /// <summary>The server allows a respawn: an open dialog or scoreboard closes first, and 1 s later the spawn screen opens.</summary>
    public void PlayerDefeated()
    {
        // The player is down: the sky stands still until the next spawn.
        Registry?.backgroundConfiguration?.EnableUpdate(false);
        void Later() => StartRoutine(After(1f, CreateSpawnScreen));
        var dialog = Kelvorn.Game.UI.Flexible.FlexibleWindow.Instance;
        if (dialog is { IsOpenned: true }) dialog.Close(Later);
        else if (GameplayScoreboard.Instance is { IsOpenned: true } board) board.Close(Later);
        else Later();
    }

    /// <summary>
    /// The server spawns the player again: after an advertisement when one is ready (relayed effects are ignored
    /// while it covers the screen, and the respawn goes on if it never answers), then 0.5 s, the 3 s bar and the respawn.
    /// A respawn asked for while the scoreboard is open waits for it to close.
    /// </summary>
    public void RequestSpawn()
    {
        if (GameplayScoreboard.Instance is { IsOpenned: true } board)
        {
            board.OnCloseEvent = RequestSpawn;
            return;
        }
        void Respawn() => StartRoutine(After(0.5f + 3f, AutomaticSpawn));
        var ads = Host.Scenes.FindFirstActive<Kelvorn.Game.Core.Ads.AdmobHandler>();
        var connection = Connection;
        if (ads is not { IsInterstitialAdLoaded: true } || connection == null)
        {
            Respawn();
            return;
        }
        bool done = false;
        void AfterAd()
        {
            if (done) return;
            done = true;
            connection.IgnoreRPCS = false;
            Respawn();
        }
        connection.IgnoreRPCS = true;
        StartRoutine(After(AdTimeoutSeconds, AfterAd));
        ads.ShowInterstitialAd(AfterAd);
    }

    private Room? _spawnRoom;

    private void ListenForSpawns()
    {
        var room = Room;
        if (room == null || room == _spawnRoom) return;
        Unlisten();
        _spawnRoom = room;
        room.OnPlayerSpawnCallback += OnOwnFighterSpawned;
        room.RespawnEnabled += PlayerDefeated;
        room.AutomaticSpawnRequested += RequestSpawn;
        room.TeamMatchEnded += OnTeamMatchEnds;
        room.OnKOCallback += OnMatchKO;
        ListenForMatchEnd(room);
    }

    private void Unlisten()
    {
        if (_spawnRoom == null) return;
        _spawnRoom.OnPlayerSpawnCallback -= OnOwnFighterSpawned;
        _spawnRoom.RespawnEnabled -= PlayerDefeated;
        _spawnRoom.AutomaticSpawnRequested -= RequestSpawn;
        _spawnRoom.TeamMatchEnded -= OnTeamMatchEnds;
        _spawnRoom.OnKOCallback -= OnMatchKO;
        UnlistenMatchEnd(_spawnRoom);
        _spawnRoom = null;
    }

    private void OnOwnFighterSpawned()
    {
        if (OwnFighter() is { } own) OnPlayerSpawn(own);
    }

    /// <summary>
    /// The local fighter has died: unless the scoreboard is open, a banner is asked for and a native
    /// advertisement shows over the main canvas (or native ads are loaded again when none is ready).
    /// </summary>
    public void OnDeath()
    {
        if (GameplayScoreboard.Instance is { IsOpenned: true }) return;
        var ads = Host.Scenes.FindFirstActive<Kelvorn.Game.Core.Ads.AdmobHandler>();
        if (ads == null) return;
        ads.RequestBanner(null);
        var native = Host.Scenes.FindFirstActive<Kelvorn.Game.Core.Ads.NativeAdController>();
        var canvas = Kelvorn.Game.Core.Screens.CanvasManager.Instance?.mainCanvas;
        if (ads.IsNativeAdsAvaiable && native != null && canvas != null) native.ShowNativeAd(canvas.Transform, DeathNativeSlot);
        else ads.ReloadNativeAds();
    }

    /// <summary>The native advertisement panel shown over the main canvas at a death.</summary>
    public const int DeathNativeSlot = 0;

    /// <summary>The local fighter has been instantiated: the camera follows it and the HUD shows.</summary>
    public void OnPlayerSpawn(OnInstantiate own)
    {
        Camera?.OwnerIt(own.Transform);
        // Back in play: the death's advertisements leave the screen.
        Host.Scenes.FindFirstActive<Kelvorn.Game.Core.Ads.AdmobHandler>()?.DestroyBanner(false);
        Host.Scenes.FindFirstActive<Kelvorn.Game.Core.Ads.NativeAdController>()?.Dispose();
        // The fighter's techniques go on the slot buttons, and its recovery items on the button panel.
        Registry?.MatchUI?.ConfigureTechnique();
        if (GameplayInventory.Instance is { } inventory && own.Data != null)
            inventory.Configure(Kelvorn.Protocol.WireJson.TryDeserialize<List<RecoveryItemData>>(own.Data.RecoveryItemData, out var items, out _) && items != null ? items : []);
        Registry?.backgroundConfiguration?.ConfigureOnSpawn();
        var arena = Registry?.arenaConfig;
        arena?.EnableGameplayWindow(true);
        if (own.SceneObject.GetComponent<PlayerInstance>() is { } player)
        {
            arena?.OnPlayerSpawn(player);
            if (Registry?.MatchUI is { } ui) ui.Follow(player, own.Data?.VocationId ?? 0);
        }
    }

    /// <summary>Respawns the local fighter as another character where it stands.</summary>
    public void RebuildCharacter(int level, int experience)
    {
        var own = OwnFighter();
        var at = own?.Transform.Position ?? Vector2.Zero;
        var room = Room;
        if (room == null) return;
        room.DestroyPlayer(() =>
        {
            room.UpdateCharacterExperience(level, experience);
            SpawSettings = new RespawSettings(at.X, at.Y);
            AutomaticSpawn();
        });
    }

    private OnInstantiate? OwnFighter()
    {
        int id = Connection?.NetworkId ?? 0;
        return Host.Scenes.FindAllActive<OnInstantiate>().FirstOrDefault(f => f.NetworkId == id && !f.IsDestroyed);
    }

    // ---- spectating ----

    public void InitializeAsSpectator(bool useFadeIn)
    {
        Started = true;
        void Begin()
        {
            Registry?.arenaConfig?.EnableGameplayWindow(true);
            FollowPlayerInstance();
            // A spectator sees the podium of the match's end too.
            if (Room is { } room) ListenForMatchEnd(room);
            var connection = Connection;
            if (connection != null) connection.OnDisposeSpectator += OnSpectatingEnded;
        }
        if (useFadeIn) StartRoutine(After(GenericsFade, Begin));
        else Begin();
    }

    private void OnSpectatingEnded() => Registry?.arenaConfig?.EnableGameplayWindow(false);

    /// <summary>Follows the first fighter of the room, or waits at the spectator start for the next one.</summary>
    public void FollowPlayerInstance()
    {
        var room = Room;
        if (room != null && room.NetworkPlayerData.Count > 0)
        {
            ConfigurePlayerInstance(room.NetworkPlayerData[0]);
            return;
        }
        var map = Registry?.arenaConfig?.Map;
        Camera?.MoveTo(map?.GetCameraStartPosition("spectator") ?? Vector2.Zero);
        if (room == null || _waitingForRegistration != null) return;
        _waitingForRegistration = () =>
        {
            room.OnRegisterPlayerNetworkInstance -= _waitingForRegistration;
            _waitingForRegistration = null;
            FollowPlayerInstance();
        };
        room.OnRegisterPlayerNetworkInstance += _waitingForRegistration;
    }

    public void ConfigurePlayerInstance(PlayerNetworkInstance entry)
    {
        Unfollow();
        currentNetworkInstanceView = entry;
        _followed = entry.playerInstance;
        if (_followed != null)
        {
            Camera?.OwnerIt(_followed.Transform, adjust: false);
            _followed.Destroyed += OnDestroyInstance;
        }
    }

    /// <summary>The followed fighter went: let go and follow the next one.</summary>
    public void OnDestroyInstance()
    {
        Unfollow();
        Camera?.GoodByeCamera("E");
        currentNetworkInstanceView = null;
        FollowPlayerInstance();
    }

    public void ChangeSpectatorTarget()
    {
        var room = Room;
        if (currentNetworkInstanceView == null || room == null)
        {
            FollowPlayerInstance();
            return;
        }
        int i = room.GetPlayerNetworkInstanceIndex(currentNetworkInstanceView);
        int count = room.NetworkPlayerData.Count;
        if (count == 0)
        {
            FollowPlayerInstance();
            return;
        }
        ConfigurePlayerInstance(room.NetworkPlayerData[i >= 0 && i < count - 1 ? i + 1 : 0]);
    }

    /// <summary>The spectator's leave button: a notice asks, and its "Leave" ends the watching and goes back.</summary>
    public void PauseSpectator()
    {
        var dialog = Kelvorn.Game.UI.Flexible.FlexibleWindow.Instance;
        var connection = Connection;
        void Leave()
        {
            Registry?.arenaConfig?.EnableGameplayWindow(false);
            void Gone()
            {
                DisposeOnLeaveSpectator();
                if (connection != null) connection.DisconnectAndDispose();
            }
            if (dialog is { IsOpenned: true }) dialog.Close(Gone);
            else Gone();
        }
        if (dialog == null)
        {
            Leave();
            return;
        }
        dialog.ConfigureWindow();
        dialog.ConfigureTittle("Attention");
        dialog.Clear();
        dialog.RequestElement<Kelvorn.Game.UI.Flexible.FlexibleText, Kelvorn.Game.UI.Flexible.FlexibleTextSettings>(new Kelvorn.Game.UI.Flexible.FlexibleTextSettings(
            "Do you really want to exit spectator mode?",
            new Kelvorn.Game.UI.Flexible.TextSettings(Kelvorn.Engine.UI.TextAnchor.MiddleCenter, Kelvorn.Game.UI.Flexible.BaseFlexibleWindow.Settings.defaultTextSize, Kelvorn.Engine.Graphics.Color.White)));
        dialog.ConfigureFlexibleButton([new Kelvorn.Game.UI.Flexible.FlexibleButtonData { tittle = "Leave", onClickEvent = Leave }]);
        dialog.Configure(Kelvorn.Game.UI.Flexible.BaseFlexibleWindow.Settings.defaultScreenWidth);
        dialog.ConfigureCloseButton(() => dialog.Close(null));
        dialog.ExternalOpen(null);
    }

    public void DisposeOnLeaveSpectator()
    {
        Unfollow();
        Camera?.GoodByeCamera("D");
    }

    private void Unfollow()
    {
        if (_followed != null) _followed.Destroyed -= OnDestroyInstance;
        _followed = null;
    }

    // ---- leaving ----

    /// <summary>
    /// Leaves the match: the camera lets go, the HUD hides, and 0.8 s later the server is told; the
    /// connection then returns the player to the main scene.
    /// </summary>
    public void LeaveMatch()
    {
        Camera?.GoodByeCamera("C");
        Registry?.arenaConfig?.EnableGameplayWindow(false);
        // The local fighter is down at once; its removal follows with the leave.
        if (OwnFighter()?.SceneObject.GetComponent<PlayerInstance>() is { } own)
        {
            own.ControllerDeath?.DestroySync();
            own.Dead = true;
        }
        var connection = Connection;
        StartRoutine(After(0.8f, () =>
        {
            if (connection == null || !connection.IsConnected)
            {
                RequestLoadMainScene(connection);
                return;
            }
            connection.OnAbandonMatch += OnLeaveAnswered;
            connection.AbandonarPartida();
        }));
    }

    private void OnLeaveAnswered(int _)
    {
        var connection = Connection;
        if (connection == null) return;
        connection.OnAbandonMatch -= OnLeaveAnswered;
        connection.DisconnectFromServer(() => RequestLoadMainScene(connection));
    }

    /// <summary>Back to the main scene: the room's settings go with the room, the scene's content with the scene.</summary>
    public static void RequestLoadMainScene(NetworkClient? connection)
    {
        if (connection == null) return;
        // A scene set up without the menu goes straight into the built-in lobby server's lobby.
        if (Instance is { loadMenu: false } flow)
        {
            flow.ConnectToLobby();
            return;
        }
        connection.matchSettings = null;
        connection.DisposeGameMode();
    }

    /// <summary>The built-in lobby server's address (a setting; its port is fixed).</summary>
    public string lobbyServerAddress = "127.0.0.1";
    public const int LobbyServerPort = 35007;

    /// <summary>
    /// Connects to the built-in lobby server unless still connected; once connected, the lobby's menu state
    /// is dropped and the server's lobby is entered. A failed connection shows the connector's own notice.
    /// </summary>
    public void ConnectToLobby()
    {
        var connection = Connection;
        if (connection == null || connection.isConnected) return;
        var connector = Kelvorn.Game.Net.BaseServerConnect.Instance;
        if (connector == null) return;
        var server = new Kelvorn.Protocol.Records.ServerInfo(lobbyServerAddress, LobbyServerPort, 1, 0, 1000);
        connector.Request(server, () =>
        {
            Kelvorn.Game.Menus.SocialMenus.MenuAgent.Instance?.Dispose();
            connection.ConnectOnLobby();
        }, null);
    }

    protected override void OnDestroy()
    {
        Unfollow();
        Unlisten();
        UnlistenRanked();
        UnlistenConnectionEnd();
        var connection = Connection;
        if (connection != null) connection.OnDisposeSpectator -= OnSpectatingEnded;
    }

    private static System.Collections.IEnumerator After(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }
}
