using Kelvorn.Engine.Scene;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net.Lobby;

/// <summary>
/// The way into a team room's match lobby from the main scene: once the game server says the player waits
/// in a match lobby (the room's maker as its leader, or a player who joined it from the room list), the
/// lobby window opens on the main scene's handler. Leaving the window closes the connection to that game
/// server and gives the lobby back.
/// </summary>
public static class MatchLobbyRoad
{
    // One follower per connection: several clients may run in one process.
    private static readonly Dictionary<IGameServerConnection, Action<int, string>> s_followers = new();

    /// <summary>Waits for the next match-lobby connect message of the connection; a later call replaces an earlier one.</summary>
    public static void Follow(IGameServerConnection connection, Action? back)
    {
        Unfollow(connection);
        void Handler(int groupId, string lobbyJson)
        {
            Unfollow(connection);
            Open(connection, groupId, lobbyJson, back);
        }
        s_followers[connection] = Handler;
        connection.OnNetworkLobbyConnectCallback += Handler;
    }

    public static void Unfollow(IGameServerConnection connection)
    {
        if (!s_followers.Remove(connection, out var handler)) return;
        connection.OnNetworkLobbyConnectCallback -= handler;
    }

    public static bool Follows(IGameServerConnection connection) => s_followers.ContainsKey(connection);

    /// <summary>Opens the lobby window with the settings the server sent.</summary>
    public static void Open(IGameServerConnection connection, int groupId, string lobbyJson, Action? back)
    {
        var settings = WireJson.TryDeserialize<MatchLobbySettings>(lobbyJson, out var read, out _) && read != null ? read : new MatchLobbySettings();
        var handler = BaseMatchLobbyHandler.Instance ?? SceneObject.FindFirstActive<BaseMatchLobbyHandler>()
            ?? new SceneObject("Match lobby handler").AddComponent<MainMenuMatchLobby>();
        handler.Open(groupId, settings, () => connection.DisconnectFromServer(() =>
        {
            if (back != null) back();
            // Reached from a world portal, with nothing to give back: the way to the main scene.
            else if (connection is NetworkClient client && client.Host.Scenes.ActiveScene?.Name == NetworkClient.MultiplayerScene) client.DisposeGameMode();
        }));
    }
}
