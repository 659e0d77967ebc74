using Kelvorn.Protocol.Messages;
using Kelvorn.Protocol.Records;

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

    /// <summary>Asks for the ranked match of a master pairing key, or without a key when it is empty.</summary>
    public void RequestRankedMatch(Action onFindMatch, Action<string> onFail, string key)
    {
        _onFindRankedMatch = onFindMatch;
        OnVersusMatchFail = onFail;
        int character = Backend.Client.DBAuth.Instance?.equippedCharacterId ?? -1;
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
