using Kelvorn.Protocol;
using Kelvorn.Protocol.Messages;
using Kelvorn.Protocol.Records;
using Kelvorn.Game.Backend.Client;

namespace Kelvorn.Game.Net;

// The connection as the master's road uses it: zone picker, room screens, match lobby, ranked search.
public partial class NetworkClient : IGameServerConnection
{
    bool IGameServerConnection.isConnected => isConnected;

    int IGameServerConnection.OwnNetworkId => NetworkId;

    List<NetworkPlayerInfo> IGameServerConnection.networkPlayers => networkPlayers;

    void IGameServerConnection.Connect(string ip, int port, Action onSuccess, Action onFail) => Connect(ip, port, onSuccess, onFail);

    /// <summary>Joins a locked room; a wrong password comes back as the error <see cref="NetworkClientMessages.WrongRoomPassword"/>.</summary>
    public void ConnectRoom(int roomId, string password, Action<string>? onConnectRoomFail)
    {
        if (!isConnected) { onConnectRoomFail?.Invoke("#01"); return; }
        _onConnectRoomFail = onConnectRoomFail;
        Send(NetworkClientMessages.ConnectRoomWithPassword, roomId, password);
    }

    /// <summary>Watches a locked room; a wrong password comes back as the error <see cref="NetworkClientMessages.WrongRoomPassword"/>.</summary>
    public void ConnectRoomAsSpectator(int roomId, string password, Action<string>? onConnectRoomFail)
    {
        if (!isConnected) { onConnectRoomFail?.Invoke("#01"); return; }
        _onConnectRoomFail = onConnectRoomFail;
        Send(NetworkClientMessages.ConnectRoomAsSpectatorWithPassword, roomId, password);
    }

    /// <summary>Asks for the ranked match of a master pairing key, or without a key when it is empty.</summary>
    public void RequestRankedMatch(Action onFindMatch, Action<string> onFail, string key)
    {
        _onFindRankedMatch = onFindMatch;
        OnVersusMatchFail = onFail;
        int character = DBAuth.Instance?.equippedCharacterId ?? -1;
        if (string.IsNullOrEmpty(key)) Send(NetworkClientMessages.RequestRankedMatch, character);
        else Send(NetworkClientMessages.RequestRankedMatchWithKey, character, key);
    }

    public void SendLobbyInput(string message)
    {
        var def = message switch
        {
            "OnNetworkLobbyInputReady" => NetworkClientMessages.OnNetworkLobbyInputReady,
            "OnNetworkLobbyInputChangeTeam" => NetworkClientMessages.OnNetworkLobbyInputChangeTeam,
            "OnNetworkLobbyInputLeave" => NetworkClientMessages.OnNetworkLobbyInputLeave,
            _ => throw new ArgumentException($"\"{message}\" is not a match-lobby input.", nameof(message)),
        };
        Send(def, true);
    }
}

// The older room lists: by kind, filtered by map ids.
public partial class NetworkClient
{
    /// <summary>
    /// Asks for a room list of a kind ("Open", "Private" or "Aposta") with the map ids as a JSON list (the
    /// empty text for none); while disconnected the callback gets the empty text; another kind sends nothing.
    /// </summary>
    public void GetRoomData(string arg, Action<string>? onRequestData, List<int>? mapData)
    {
        _onRequestData = onRequestData;
        string maps = mapData == null ? "" : WireJson.Serialize(mapData);
        if (!isConnected)
        {
            onRequestData?.Invoke("");
            return;
        }
        var def = arg switch
        {
            "Open" => NetworkClientMessages.OpenServerList,
            "Private" => NetworkClientMessages.PrivateServerList,
            "Aposta" => NetworkClientMessages.BetServerList,
            _ => null,
        };
        if (def != null) Send(def, maps);
    }
}
