using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Core;
using Kelvorn.Network;
using Kelvorn.Network.Client;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Messages;
using Kelvorn.Protocol.Records;
using Transport = Kelvorn.Network.Client.NetworkClient;
using MatchType = Kelvorn.Protocol.Records.MatchType;

namespace Kelvorn.Game.Net;

/// <summary>
/// The client's one connection to a game server: login, routing into lobby zones and rooms, the current
/// room's flags and properties, and the way back when the connection ends. It lives on the kept holder for
/// the whole run; its messages travel on the scene view every game server also has.
/// </summary>
public partial class NetworkClient : Behaviour
{
    /// <summary>The gameplay scene, loaded when a room is joined.</summary>
    public const string MultiplayerScene = "Multiplayer";

    public bool offlineMode;
    public RoomProps? roomData;
    public Vector2 initialSpawnPosition;
    public bool isConnected;
    public List<NetworkPlayerInfo> networkPlayers = new();
    public MatchLobbySettings? matchSettings;
    public List<RoomProps> roomList = new();
    public Host fakeHost = new() { ipToConnect = "127.0.0.1", port = 5055 };

    private Transport? _transport;
    private NetworkView? _view;
    private Action? _onConnectSucess;
    private Action? _onConnectFail;
    private Action<string>? _onConnectRoomFail;
    private Action<string>? _onRequestData;
    private Action? _onFindRankedMatch;
    private Action? _onDisconnectEvent;
    private Action? _onInstantiateRoom;

    public static NetworkClient? Instance
    {
        get => Kelvorn.Engine.HostLocal<NetworkClient>.Value;
        private set => Kelvorn.Engine.HostLocal<NetworkClient>.Value = value;
    }

    public bool OfflineMode => offlineMode;
    public bool IsRankedMatch { get; private set; }
    public bool IsSpectator { get; set; }
    public bool OnLobby { get; private set; }
    public bool EnablePVP { get; private set; }
    public int GameSettings { get; private set; }

    /// <summary>Set by the match flow while an interstitial shows: damage numbers, text effects and technique playback pause.</summary>
    public bool IgnoreRPCS { get; set; }

    public bool IsConnected => isConnected;
    public int NetworkId { get; private set; }
    public bool IsPlaying { get; private set; }
    /// <summary>The chest won in the last match, 0 for none; the lobby sets it back to 0 once it has shown it.</summary>
    public int ChestId { get; set; }

    /// <summary>The transport underneath, shared with the fighters' and room's views.</summary>
    public Transport? Transport => _transport;

    private Func<LoginProfile>? _profile;

    /// <summary>
    /// Who logs in; by default the signed-in user of the backend session, who presents a one-time ticket for
    /// the server rather than their login token. A profile given here logs in with its own value as it is.
    /// </summary>
    public Func<LoginProfile> Profile
    {
        get => _profile ?? SignedInProfile;
        set => _profile = value;
    }

    /// <summary>Where the signed-in player asks for game-server tickets.</summary>
    public const string TicketPath = "auth/gameTicket";

    public event Action? OnPlayerConnectRoom;
    public event Action? OnDisposeSpectator;
    public event Action? OnLeaveGameplayLobby;
    public event Action<int, string>? OnNetworkLobbyConnectCallback;
    public event Action<List<NetworkPlayerInfo>>? OnReceiveGenericTeam;
    public event Action<PlayerLobbyStatus, int>? OnPlayerStatusChanged;
    public event Action<int>? OnServerResponseCallback;
    public event Action<int, int>? OnNetworkUpdateLocalScoreboardCallback;
    public event Action<int, Action>? OnNetworkClientDisconnectCallback;

    /// <summary>Raised once the player is in the room's group: the match flow starts here (match type, scoreboard JSON).</summary>
    public event Action<MatchType, string>? OnPlayerJoinedGroup;

    /// <summary>One-shot: raised when the room object is instantiated, then cleared.</summary>
    public event Action? OnInstantiateRoom
    {
        add => _onInstantiateRoom += value;
        remove => _onInstantiateRoom -= value;
    }

    protected override void Awake()
    {
        Instance = this;
        _transport = Host.GetSystem<Transport>() ?? new Transport(Host);
        _transport.Disconnected += OnTransportDisconnected;
        _transport.Connected += () => isConnected = true;
        _view = SceneObject.GetComponent<NetworkView>() ?? SceneObject.AddComponent<NetworkView>();
        _view.ViewId = GameWire.NetworkClientViewId;
        NetTemplates.Register(_transport);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (_transport != null) _transport.Disconnected -= OnTransportDisconnected;
    }

    private static LoginProfile SignedInProfile()
    {
        var profile = StaticComponents.Instance?.GetComponent<UserProfile>() ?? SceneObject.FindFirstActive<UserProfile>();
        var auth = DBAuth.Instance;
        string tag = "";
        if (auth?.GetPrivilege is { } privilege && StaticComponents.Instance != null)
            tag = StaticComponents.Instance.Lua.GetUserTag(privilege.privileges_id);
        return new LoginProfile(profile?.userNickname ?? "", BareToken(profile?.authorizationKey), auth?.user?.id ?? 0, tag);
    }

    /// <summary>The login token without the "Bearer " of the header value the profile keeps: the game server asks the backend with it.</summary>
    public static string BareToken(string? authorization)
    {
        const string scheme = "Bearer ";
        if (string.IsNullOrEmpty(authorization)) return "";
        return authorization.StartsWith(scheme, StringComparison.Ordinal) ? authorization[scheme.Length..] : authorization;
    }

    /// <summary>The eight login values, in order.</summary>
    public static LoginValues LoginValuesFor(LoginProfile p) => new LoginValues()
        .Add(GameWire.Version)
        .Add(p.PrivilegeTag.Length > 0 ? p.PrivilegeTag + " " + p.Nickname : p.Nickname)
        .Add(0)
        .Add("")
        .Add(0)
        .Add(p.AuthorizationKey)
        .Add("")
        .Add(p.UserId);

    // ---- connection ----

    public void Connect(Host host, Action? onSucess, Action? onFail) => Connect(host.ipToConnect, host.port, onSucess, onFail);

    public void Connect(string ip, int port, Action? onSucess, Action? onFail)
    {
        _onConnectSucess = onSucess;
        _onConnectFail = onFail;
        if (_transport == null) return;
        if (_transport.State != NetClientState.Disconnected) _transport.Disconnect();
        var profile = Profile();
        var conx = Kelvorn.Game.Backend.Client.DBConx.Instance;
        if (_profile != null || offlineMode || conx == null || !conx.IsAuthenticated())
        {
            Open(ip, port, profile);
            return;
        }
        // The player's login token stays between them and the backend: the game server gets a ticket good once.
        conx.PostRequest(TicketPath, null, text =>
        {
            string? ticket = null;
            try { ticket = (string?)Newtonsoft.Json.Linq.JObject.Parse(text)["ticket"]; }
            catch (Newtonsoft.Json.JsonException) { }
            if (string.IsNullOrEmpty(ticket))
            {
                Log.Write("NetworkClient: the backend's ticket reply held no ticket.");
                _onConnectFail?.Invoke();
                return;
            }
            Open(ip, port, profile with { AuthorizationKey = ticket });
        }, error =>
        {
            Log.Write($"NetworkClient: no game-server ticket ({error.code}).");
            _onConnectFail?.Invoke();
        });
    }

    private void Open(string ip, int port, LoginProfile profile)
    {
        if (_transport == null) return;
        try
        {
            _transport.Connect(ip, port, LoginValuesFor(profile), "");
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.Net.Sockets.SocketException or ArgumentException)
        {
            Log.Write($"NetworkClient: could not connect to {ip}:{port}: {ex.Message}");
            _onConnectFail?.Invoke();
        }
    }

    public void ConnectToFakeHost(Action? onSucess) => Connect(fakeHost, onSucess, null);

    public void DisconnectFromServer(Action? onDisconnectEvent)
    {
        _onDisconnectEvent = onDisconnectEvent;
        bool linkUp = _transport != null && _transport.State != NetClientState.Disconnected;
        if (linkUp) _transport!.Disconnect();
        if (IsPlaying) Clear();
        if (linkUp) return;
        // The link is already down, so no disconnect notice will come to run the callback: run it now.
        var stored = _onDisconnectEvent;
        _onDisconnectEvent = null;
        stored?.Invoke();
    }

    public void DisconnectAndDispose() => DisconnectFromServer(DisposeGameMode);

    /// <summary>After a short pause: leave the lobby flag and go back to the main scene.</summary>
    public void DisposeGameMode()
    {
        StartRoutine(After(0.4f, () =>
        {
            OnLobby = false;
            string main = StaticComponents.Instance?.Lua.SceneSettings.mainScene is { Length: > 0 } m ? m : "Main";
            if (Host.Scenes.IsRegistered(main)) Host.Scenes.Load(main);
        }));
    }

    internal static System.Collections.IEnumerator After(float seconds, Action then)
    {
        yield return Kelvorn.Engine.Timing.Wait.Seconds(seconds);
        then();
    }

    public void Clear()
    {
        OnNetworkUpdateLocalScoreboardCallback = null;
        OnDisposeSpectator = null;
        IsPlaying = false;
        OnLobby = false;
    }

    public void DisposeEvents()
    {
        OnNetworkUpdateLocalScoreboardCallback = null;
        OnDisposeSpectator = null;
    }

    private void OnTransportDisconnected(NetDisconnectInfo info)
    {
        bool loggedIn = NetworkId > 0;
        isConnected = false;
        NetworkId = 0;
        if (!loggedIn && info.Reason is NetDisconnectReason.Refused or NetDisconnectReason.ConnectionFailed or NetDisconnectReason.Kicked)
        {
            // A login that never got confirmed: only the codes the callers know run the failure callback.
            int code = info.Reason == NetDisconnectReason.ConnectionFailed ? GameWire.CodeFailed : info.Code;
            if (code is GameWire.CodeFailed or GameWire.CodeFull or GameWire.CodeConnectedElsewhere) _onConnectFail?.Invoke();
        }
        int reason = info.Reason == NetDisconnectReason.Local ? 1 : 0;
        var stored = _onDisconnectEvent;
        _onDisconnectEvent = null;
        if (Host.Scenes.ActiveScene?.Name == MultiplayerScene)
        {
            if (stored != null) stored();
            else LostInMatch(reason);
        }
        else
        {
            stored?.Invoke();
        }
    }

    private bool Send(MessageDef def, params object?[] args)
    {
        if (!def.Accepts(args!)) throw new ArgumentException($"Arguments do not fit {def}.");
        return _view != null && _view.Send(def.Name, args);
    }

    // ---- routing ----

    public void ConnectOnFirstRoom(string spawnTag) => Send(NetworkClientMessages.ConnectOnFirstRoom, spawnTag);

    public void ConnectOnLobby() => Send(NetworkClientMessages.ConnectOnLobby, 0);

    public void ConnectOnAnotherDimension(string hash, int spawnIndex) => Send(NetworkClientMessages.ConnectOnAnotherDimension, hash, spawnIndex);

    public void ConnectRoom(int roomID, bool joinGameplay, Action<string>? onConnectRoomFail)
    {
        if (!isConnected) { onConnectRoomFail?.Invoke("#01"); return; }
        _onConnectRoomFail = onConnectRoomFail;
        Send(NetworkClientMessages.ConnectRoom, roomID, joinGameplay);
    }

    public void ConnectRoomAsSpectator(int roomId, Action<string>? onConnectRoomFail)
    {
        if (!isConnected) { onConnectRoomFail?.Invoke("#01"); return; }
        _onConnectRoomFail = onConnectRoomFail;
        Send(NetworkClientMessages.ConnectRoomAsSpectator, roomId);
    }

    public void CreateNetworkLobby(CreateRoomArgs roomArgs) => Send(NetworkClientMessages.CreateNetworkLobby, WireJson.Serialize(roomArgs));

    public void RequestServerList(string mapIds, Action<string>? onRequestData)
    {
        _onRequestData = onRequestData;
        Send(NetworkClientMessages.OpenServerList, mapIds);
    }

    public void RequestRankedMatch(int characterId, Action? onFindRankedMatch)
    {
        _onFindRankedMatch = onFindRankedMatch;
        Send(NetworkClientMessages.RequestRankedMatch, characterId);
    }

    public void AbandonarPartida() => Send(NetworkClientMessages.AbandonarPartida, 0);

    /// <summary>Tells the server the gameplay scene is set up: level and experience of the equipped character (0 and 0 offline).</summary>
    public void JoinPlayerGroup()
    {
        int level = 0, experience = 0;
        if (!offlineMode && DBAuth.Instance?.userStatistics is { } s)
        {
            level = s.level;
            experience = s.experience;
        }
        Send(NetworkClientMessages.JoinPlayerToGroup, level, experience);
    }

    /// <summary>
    /// Loads the gameplay scene for a non-ranked room, then joins the group. A ranked room leaves the load to
    /// the ranked search, which calls <see cref="LoadMatchScene"/> once its windows are done.
    /// </summary>
    public void LoadGameplayScene()
    {
        if (IsRankedMatch && _onFindRankedMatch != null)
        {
            var found = _onFindRankedMatch;
            _onFindRankedMatch = null;
            found.Invoke();
            return;
        }
        LoadMatchScene();
    }

    /// <summary>The gameplay scene set up for the joined room, then the group join; a game without that scene (headless tools) joins at once.</summary>
    public void LoadMatchScene()
    {
        if (!Host.Scenes.IsRegistered(MultiplayerScene))
        {
            JoinPlayerGroup();
            return;
        }
        Host.Scenes.Load(MultiplayerScene, _ =>
        {
            // The arena is set up for the room first; the group join follows while still connected.
            var arena = Host.Scenes.FindFirstActive<Kelvorn.Game.Match.GameplayConfiguration>();
            var settings = (arena?.Settings ?? StaticComponents.Instance?.Lua)?.GameSetting(GameSettings);
            if (arena != null) arena.Configure(settings, roomData, initialSpawnPosition, () => { if (isConnected) JoinPlayerGroup(); });
            else if (isConnected) JoinPlayerGroup();
        });
    }

    public RoomProps? SetRoomData(RoomProps? data) => roomData = data;

    public Vector2 SetInitialSpawnPosition(Vector2 position) => initialSpawnPosition = position;

    public RoomProps? GetRoomData() => roomData;

    /// <summary>Called by the room object when it is instantiated.</summary>
    public void InstantiatedRoom()
    {
        var once = _onInstantiateRoom;
        _onInstantiateRoom = null;
        once?.Invoke();
    }

    public void OnUpdateLocalScoreboard(int userScore, int highestScore) =>
        OnNetworkUpdateLocalScoreboardCallback?.Invoke(userScore, highestScore);
}
