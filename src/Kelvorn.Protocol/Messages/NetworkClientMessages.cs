using static Kelvorn.Protocol.Messages.Wire;

namespace Kelvorn.Protocol.Messages;

/// <summary>Messages of the client's connection object, both ways.</summary>
public static class NetworkClientMessages
{
    private const NetBehaviour N = NetBehaviour.NetworkClient;

    // ---- client to server: routing ----
    public static readonly MessageDef ConnectOnFirstRoom = Up(N, "ConnectOnFirstRoom", S);
    public static readonly MessageDef ConnectOnLobby = Up(N, "ConnectOnLobby", I);
    public static readonly MessageDef ConnectOnAnotherDimension = Up(N, "ConnectOnAnotherDimension", S, I);
    public static readonly MessageDef ConnectRoom = Up(N, "ConnectRoom", I, B);
    public static readonly MessageDef ConnectRoomAsSpectator = Up(N, "ConnectRoomAsSpectator", I);
    /// <summary>Watches a locked room: room id and the password typed, which only the game server checks.</summary>
    public static readonly MessageDef ConnectRoomAsSpectatorWithPassword = Up(N, "ConnectRoomAsSpectatorWithPassword", I, S);
    /// <summary>Joins a locked room: room id and the password typed, which only the game server checks.</summary>
    public static readonly MessageDef ConnectRoomWithPassword = Up(N, "ConnectRoomWithPassword", I, S);
    /// <summary>The join-failure text of a wrong room password.</summary>
    public const string WrongRoomPassword = "#03";
    /// <summary>Argument: CreateRoomArgs JSON.</summary>
    public static readonly MessageDef CreateNetworkLobby = Up(N, "CreateNetworkLobby", S);
    public static readonly MessageDef JoinPlayerToGroup = Up(N, "JoinPlayerToGroup", I, I);
    public static readonly MessageDef OnConnectToLobby = Up(N, "OnConnectToLobby", I);

    // ---- client to server: lists, ranked, lobby, profile ----
    /// <summary>Argument: JSON list of map ids, or "".</summary>
    public static readonly MessageDef OpenServerList = Up(N, "OpenServerList", S);
    public static readonly MessageDef PrivateServerList = Up(N, "PrivateServerList", S);
    public static readonly MessageDef BetServerList = Up(N, "BetServerList", S);
    public static readonly MessageDef RequestRankedMatch = Up(N, "RequestRankedMatch", I);
    public static readonly MessageDef RequestRankedMatchWithKey = Up(N, "RequestRankedMatchWithKey", I, S);
    public static readonly MessageDef OnCancelRankedMatchRequest = Up(N, "OnCancelRankedMatch", B);
    public static readonly MessageDef OnNetworkLobbyInputReady = Up(N, "OnNetworkLobbyInputReady", B);
    public static readonly MessageDef OnNetworkLobbyInputChangeTeam = Up(N, "OnNetworkLobbyInputChangeTeam", B);
    public static readonly MessageDef OnNetworkLobbyInputLeave = Up(N, "OnNetworkLobbyInputLeave", B);
    public static readonly MessageDef AbandonarPartida = Up(N, "AbandonarPartida", I);
    public static readonly MessageDef OnRequestFailResult = Up(N, "OnRequestFailResult", B);
    public static readonly MessageDef ChangeNickname = Up(N, "ChangeNickname", S);
    public static readonly MessageDef OnPlayerJoinClan = Up(N, "OnPlayerJoinClan", S);
    public static readonly MessageDef OnPlayerLeaveClan = Up(N, "OnPlayerLeaveClan", S);
    public static readonly MessageDef ServerMessage = Up(N, "ServerMessage", S);

    // ---- client to server: developer keys ----
    public static readonly MessageDef RequestPlay = Up(N, "RequestPlay", S);
    public static readonly MessageDef CreateMatchKey = Up(N, "CreateMatchKey", B);
    public static readonly MessageDef ConnectOnKey = Up(N, "ConnectOnKey", I);
    public static readonly MessageDef GetServerInfosRequest = Up(N, "GetServerInfos", I);
    /// <summary>Asks the server to settle the score of what the player caught; answered with OnSyncScore.</summary>
    public static readonly MessageDef SyncScore = Up(N, "SyncScore", B);
    /// <summary>Asks the server to sync the player's inventory; answered with OnSyncInventory.</summary>
    public static readonly MessageDef RequestSyncInventory = Up(N, "RequestSyncInventory", B);

    // ---- server to client: login ----
    public static readonly MessageDef ConectadoComSucesso = Down(N, "ConectadoComSucesso", I);
    public static readonly MessageDef OnClientConnectedToServer = Down(N, "OnClientConnectedToServer", I);
    public static readonly MessageDef FailedVersion = Down(N, "FailedVersion");

    // ---- server to client: rooms ----
    /// <summary>Room joined: RoomProps JSON, ranked, onLobby, pvp, gameSettingsId, useTimer, spawn position.</summary>
    public static readonly MessageDef OnJoinRoom = Down(N, "OnJoinRoom", S, B, B, B, I, B, V2);
    public static readonly MessageDef OnConnectRoomAsSpecator = Down(N, "OnConnectRoomAsSpecator", S, B);
    public static readonly MessageDef Error = Down(N, "Error", S);
    /// <summary>Player joined its group: match type (1 Open, 2 Play), scoreboard JSON. Sent once the room object exists there.</summary>
    public static readonly MessageDef OnPlayerJoinGroup = Down(N, "OnPlayerJoinGroup", I, S);
    /// <summary>Argument: JSON list of RoomProps.</summary>
    public static readonly MessageDef ServerList = Down(N, "ServerList", S);

    // ---- server to client: ranked and lobby ----
    public static readonly MessageDef VersusMatchFail = Down(N, "VersusMatchFail", S);
    public static readonly MessageDef OnCancelRankedMatch = Down(N, "OnCancelRankedMatch", B);
    /// <summary>Match lobby joined: group id, MatchLobbySettings JSON.</summary>
    public static readonly MessageDef OnNetworkLobbyConnect = Down(N, "OnNetworkLobbyConnect", I, S);
    public static readonly MessageDef OnNetworkLobbyLeave = Down(N, "OnNetworkLobbyLeave", B);
    /// <summary>Argument: JSON list of NetworkPlayerInfo.</summary>
    public static readonly MessageDef SyncNetworkPlayers = Down(N, "SyncNetworkPlayers", S);
    public static readonly MessageDef OnNetworkPlayerReady = Down(N, "OnNetworkPlayerReady", I, I);
    public static readonly MessageDef ServerResponse = Down(N, "ServerResponse", I);

    // ---- server to client: match state and end ----
    public static readonly MessageDef SyncTimer = Down(N, "SyncTimer", F);
    public static readonly MessageDef OnRequestFail = Down(N, "OnRequestFail", I);
    public static readonly MessageDef UpdateCharacterStatistics = Down(N, "UpdateCharacterStatistics", I, S);
    public static readonly MessageDef DisposeSpectator = Down(N, "DisposeSpectator", B);
    public static readonly MessageDef OnSyncUnlimitedScore = Down(N, "OnSyncUnlimitedScore", S);
    public static readonly MessageDef OnSyncRankedGameMode = Down(N, "OnSyncRankedGameMode", S);
    public static readonly MessageDef OnSyncComplete = Down(N, "OnSyncComplete", I);
    /// <summary>The server asks the client to leave; it answers with AbandonarPartida(0).</summary>
    public static readonly MessageDef AbandonarPartidaRequest = Down(N, "AbandonarPartida");
    public static readonly MessageDef AbandonarPartidaCallback = Down(N, "AbandonarPartidaCallback", I);
    public static readonly MessageDef OnSyncInventory = Down(N, "OnSyncInventory", I);
    public static readonly MessageDef OnSyncScore = Down(N, "OnSyncScore", B);
    public static readonly MessageDef OnSyncScoreFail = Down(N, "OnSyncScoreFail", B);

    // ---- server to client: diagnostics ----
    public static readonly MessageDef GetServerInfos = Down(N, "GetServerInfos", I, I);
    public static readonly MessageDef ObjectCount = Down(N, "ObjectCount", I);
    public static readonly MessageDef DebugList = Down(N, "DebugList", S);
    public static readonly MessageDef OnRoomResult = Down(N, "OnRoomResult", S, S);
    public static readonly MessageDef CoinEventFeedback = Down(N, "CoinEventFeedback", I);
    public static readonly MessageDef ReceiveMessage = Down(N, "ReceiveMessage", S, S, S, I);
}
