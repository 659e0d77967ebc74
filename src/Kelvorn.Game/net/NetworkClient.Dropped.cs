using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Net;

// The link lost under a running match: the player is told, and the notice's close takes them back.
public partial class NetworkClient
{
    /// <summary>
    /// A disconnect in the gameplay scene that no caller asked for (the server went away, timed out or
    /// kicked the player): the match is over for this client, the disconnection notice opens and its close
    /// returns to the main scene. Without a dialog in the scene the way back is taken at once.
    /// </summary>
    private void LostInMatch(int reason)
    {
        if (IsPlaying) Clear();
        OnNetworkClientDisconnectCallback?.Invoke(reason, DisposeGameMode);
        var dialog = FlexibleWindow.Instance;
        if (dialog != null) dialog.OnDisconnect(reason, DisposeGameMode);
        else DisposeGameMode();
    }
}
