/*
 * Connects the game-server connection to the lobby window. Open reuses or makes the window, picks
 * the frame from the settings, subscribes to the connection and shows the players it already
 * knows. From then on server events flow through this manager to the window, while the window's
 * buttons come back through callbacks and leave as lobby input strings. Leaving takes two steps:
 * the request is sent first, and the window closes only when the connection reports that the
 * player has left.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net.Lobby;

/// <summary>
/// Runs the match lobby window against the game-server connection: the player list and status changes
/// while it is open, ready, change team and leave, and the server's refusals.
/// </summary>
public class TeamLobbyManager : Singleton<TeamLobbyManager>
{
    /// <summary>
    /// These three strings are sent to the server as they stand through SendLobbyInput, so changing
    /// one changes the message.
    /// </summary>
    public const string Ready = "OnNetworkLobbyInputReady";
    public const string ChangeTeam = "OnNetworkLobbyInputChangeTeam";
    public const string Leave = "OnNetworkLobbyInputLeave";

    public Template windowTemplate = TeamLobbyObject.Builder;
    public int targetGroupId = -1;
    public MatchLobbySettings? matchSettings;
    public TeamLobbyObject? _teamObject;
    public Action? onClose;
    /// <summary>
    /// Guards against double subscription: Open may run again while the handlers are attached, and
    /// each event would then be handled twice.
    /// </summary>
    private bool _subscribed;

    public TeamLobbyObject? TeamObject => _teamObject;

    /// <summary>
    /// Looked up on each use, so it can be null or a different connection from one call to the
    /// next; callers take a local copy when they need the same one throughout.
    /// </summary>
    private static IGameServerConnection? Connection => GameServerConnection.Current;

    private string FrameHash => matchSettings?.teamMode == true ? TeamModeFrame.FrameHash : SingleModeFrame.FrameHash;

    /// <summary>The refusal text of each server response code.</summary>
    public static string ResponseKey(int code) => code switch
    {
        1 => "cannotChangeTeamBecauseItsFull",
        3 => "cannotPlayAlone",
        4 => "cannotPlayWithoutAllTeam",
        5 => "cannotInitializeBecausePlayersNotReady",
        _ => "defaultServerErrorMessage",
    };

    public void Open(int targetGroupId, MatchLobbySettings settings, Action? onOpenEvent, Action? onClose)
    {
        this.targetGroupId = targetGroupId;
        matchSettings = settings;
        this.onClose = onClose;
        // The window is only hidden on Close, so it is normally found here again. A window
        // destroyed along with its scene is replaced by a new one.
        if (_teamObject == null || _teamObject.IsDestroyed)
        {
            var obj = Host.Instantiate(windowTemplate);
            var canvas = CanvasManager.Instance?.mainCanvas;
            if (canvas != null) obj.Transform.SetParent(canvas.Transform, false);
            _teamObject = obj.GetComponent<TeamLobbyObject>();
        }
        _teamObject!.SceneObject.SetActive(true);
        // There is no invite callback, so a click on the invite button ends in a null check and
        // does nothing.
        _teamObject.Configure(OnRequestClose, OnGetReady, OnRequestChangeTeam, null);
        _teamObject.UI?.Configure(settings.teamMode);
        // The frame must be chosen before OpenWindow, because the window passes the player list
        // only to its target frame.
        _teamObject.SetTargetFrame(FrameHash);
        Subscribe();
        OpenWindow(onOpenEvent);
    }

    public void OpenWindow(Action? onOpenEvent)
    {
        // Players may have arrived before the handlers were attached, so the list is filled once
        // from what the connection holds. Without a connection an empty list clears the grids.
        UpdatePlayerList(Connection?.networkPlayers ?? new List<NetworkPlayerInfo>());
        onOpenEvent?.Invoke();
    }

    private void Subscribe()
    {
        var c = Connection;
        if (c == null || _subscribed) return;
        c.OnReceiveGenericTeam += UpdatePlayerList;
        c.OnPlayerStatusChanged += OnPlayerStatusChanged;
        c.OnServerResponseCallback += OnServerResponseCallback;
        _subscribed = true;
    }

    public void UpdatePlayerList(List<NetworkPlayerInfo> players) => _teamObject?.UpdatePlayerList(players);

    /// <summary>
    /// The connection's event gives the status first and the id second; the frames take them the
    /// other way round.
    /// </summary>
    public void OnPlayerStatusChanged(PlayerLobbyStatus status, int networkId)
    {
        // The stored player is updated too, so that Own and a later refill from the connection's
        // list see the new status.
        var stored = Connection?.networkPlayers.FirstOrDefault(p => p.NetworkId == networkId);
        if (stored != null) stored.Status = status;
        _teamObject?.OnPlayerStatusChanged(FrameHash, status, networkId);
    }

    private NetworkPlayerInfo? Own => Connection?.networkPlayers.FirstOrDefault(p => p.NetworkId == Connection.OwnNetworkId);

    public void OnGetReady()
    {
        StaticComponents.Instance?.SoundManager?.PlayButtonSound();
        Connection?.SendLobbyInput(Ready);
    }

    /// <summary>A ready player who does not lead cannot change team.</summary>
    public void OnRequestChangeTeam()
    {
        StaticComponents.Instance?.SoundManager?.PlayButtonSound();
        var own = Own;
        // The request goes out unless the own player is known, ready and not the leader. A ready
        // leader may still change, and so may a player not yet in the list; a ready non-leader
        // gets the notice instead.
        if (own == null || own.Status != PlayerLobbyStatus.Ready || own.Leader)
        {
            Connection?.SendLobbyInput(ChangeTeam);
            return;
        }
        ErrorMessage("Attention", TranslateHandler.GetMessage("a145", "Cancel your ready first."), null);
    }

    public void OnRequestClose()
    {
        StaticComponents.Instance?.SoundManager?.PlayButtonSound();
        var c = Connection;
        if (c == null) return;
        // Removing before adding keeps one handler however often Leave is pressed; removing a
        // handler that is not attached has no effect.
        c.OnLeaveGameplayLobby -= OnRequestLeaveSucess;
        c.OnLeaveGameplayLobby += OnRequestLeaveSucess;
        c.SendLobbyInput(Leave);
    }

    /// <summary>
    /// Runs when the connection confirms the leave. It first detaches itself, then takes off the
    /// other handlers, hides the window and calls the opener's callback last, when the lobby is
    /// already closed.
    /// </summary>
    public void OnRequestLeaveSucess()
    {
        var c = Connection;
        if (c != null) c.OnLeaveGameplayLobby -= OnRequestLeaveSucess;
        Dispose();
        Close();
        onClose?.Invoke();
    }

    public void OnConnectRoom() { }

    /// <summary>
    /// The key doubles as the second argument, where other calls give readable text. A code without
    /// its own case, such as 2, ends up as defaultServerErrorMessage.
    /// </summary>
    public void OnServerResponseCallback(int code) =>
        ErrorMessage("Attention", TranslateHandler.GetMessage(ResponseKey(code), ResponseKey(code)), null);

    public void ErrorMessage(string title, string message, Action? onClose) =>
        FlexibleWindow.Instance?.OnNotice(title, message, onClose ?? (() => { }), null);

    /// <summary>Takes the window's handlers off the connection's events.</summary>
    public void Dispose()
    {
        var c = Connection;
        if (c == null || !_subscribed) return;
        c.OnReceiveGenericTeam -= UpdatePlayerList;
        c.OnPlayerStatusChanged -= OnPlayerStatusChanged;
        c.OnServerResponseCallback -= OnServerResponseCallback;
        _subscribed = false;
    }

    /// <summary>
    /// Clears the frames and hides the window but keeps the object, so the next Open can use it
    /// again. After Dispose, removing the list handler once more does nothing.
    /// </summary>
    public void Close()
    {
        _teamObject?.DisposeFrames();
        var c = Connection;
        if (c != null) c.OnReceiveGenericTeam -= UpdatePlayerList;
        _teamObject?.SceneObject.SetActive(false);
    }
}

/// <summary>Where the screens open the match lobby after the connection says the player is in one.</summary>
public abstract class BaseMatchLobbyHandler : Singleton<BaseMatchLobbyHandler>
{
    public abstract void Open(int targetGroupId, MatchLobbySettings settings, Action? onClose);
}

/// <summary>The main scene's handler: opens the lobby window.</summary>
public class MainMenuMatchLobby : BaseMatchLobbyHandler
{
    public override void Open(int targetGroupId, MatchLobbySettings settings, Action? onClose)
    {
        // The manager is made on the first opening and found through Instance afterwards.
        var manager = TeamLobbyManager.Instance ?? new SceneObject("Match lobby").AddComponent<TeamLobbyManager>();
        manager.Open(targetGroupId, settings, null, onClose);
    }
}

/// <summary>The gameplay scene's handler: the match is already on.</summary>
public class GameplayMatchLobby : BaseMatchLobbyHandler
{
    public override void Open(int targetGroupId, MatchLobbySettings settings, Action? onClose) { }
}
