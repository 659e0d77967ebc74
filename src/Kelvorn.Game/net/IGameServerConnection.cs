using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net;

/// <summary>
/// The game-server connection as the zone picker, the room screens, the match lobby and the ranked search
/// use it: connecting and leaving, the routing messages, the room-joined hand-over and the match lobby's
/// messages. The single game-server connection of the run provides it (<see cref="GameServerConnection.Current"/>).
/// </summary>
public interface IGameServerConnection
{
    bool isConnected { get; }

    /// <summary>Connects and logs in; success is the server's login confirmation, not the transport connect.</summary>
    void Connect(string ip, int port, Action onSuccess, Action onFail);

    /// <summary>Closes the connection; the callback runs once it is closed (at once when it already is).</summary>
    void DisconnectFromServer(Action? onDisconnected);

    void ConnectOnFirstRoom(string spawnTag);

    void ConnectRoom(int roomId, bool joinGameplay, Action<string>? onFail);

    /// <summary>Joins a locked room: the game server checks the password.</summary>
    void ConnectRoom(int roomId, string password, Action<string>? onFail);

    void ConnectRoomAsSpectator(int roomId, Action<string>? onFail);
    /// <summary>Watches a locked room with the password the player typed.</summary>
    void ConnectRoomAsSpectator(int roomId, string password, Action<string>? onFail) => ConnectRoomAsSpectator(roomId, onFail);

    void CreateNetworkLobby(CreateRoomArgs args);

    /// <summary>Asks for the ranked match of a master pairing key (empty: without a key).</summary>
    void RequestRankedMatch(Action onFindMatch, Action<string> onFail, string key);

    /// <summary>Loads the gameplay scene for the room just joined.</summary>
    void LoadGameplayScene();

    /// <summary>Subscribers take over the gameplay-scene load of a room-joined message.</summary>
    event Action? OnPlayerConnectRoom;

    // ---- match lobby ----

    /// <summary>The middleware's own network id of this player.</summary>
    int OwnNetworkId { get; }

    /// <summary>The match lobby's last player list.</summary>
    List<NetworkPlayerInfo> networkPlayers { get; }

    event Action<int, string>? OnNetworkLobbyConnectCallback;
    event Action<List<NetworkPlayerInfo>>? OnReceiveGenericTeam;
    event Action<PlayerLobbyStatus, int>? OnPlayerStatusChanged;
    event Action<int>? OnServerResponseCallback;
    event Action? OnLeaveGameplayLobby;

    /// <summary>Sends one of the match lobby's inputs ("OnNetworkLobbyInputReady", ...) with true.</summary>
    void SendLobbyInput(string message);
}

/// <summary>Where the run's game-server connection is found.</summary>
public static class GameServerConnection
{
    /// <summary>The single game-server connection: the one set here, else the run's connection object.</summary>
    public static IGameServerConnection? Current
    {
        get => Kelvorn.Engine.HostLocal<IGameServerConnection>.Value ?? NetworkClient.Instance;
        set => Kelvorn.Engine.HostLocal<IGameServerConnection>.Value = value;
    }
}

/// <summary>What the screens run just before the player is handed over to a room of a game server.</summary>
public static class HandOver
{
    /// <summary>The menus' clean-up (the lobby front end sets it).</summary>
    public static Action? DisposeMenus { get; set; }

    /// <summary>The master client's and the menus' clean-up.</summary>
    public static void Run()
    {
        NodeController.Instance?.Dispose();
        DisposeMenus?.Invoke();
    }
}
