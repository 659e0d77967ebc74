/*
 * Runs the search as a chain of callbacks, each step started by the answer to the one before:
 * RequestRankedMatch opens the waiting notice, the notice's callback joins the master's queue, and
 * a found match leads through OnFindVersusMode to OnFindRankedMatch or OnVersusMatchFail. The
 * steps share the dialog, cancelRoutine and the subscription to the master's disconnect. That
 * subscription starts with the waiting notice and is dropped on refusal, on cancel, or just before
 * the game server is asked for the match.
 */
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net;

/// <summary>
/// The search for a ranked match, in the single dialog: the master's versus queue (cancellable a second
/// after it confirms), the connection to the game server the master assigns, the match request with the
/// master's key, and the gameplay scene. Every way the search ends without a match raises OnCloseEvent.
/// </summary>
public class RankedMatch : Singleton<RankedMatch>
{
    public const string MasterDown = "Master server is down, please try again later";
    public const string ModeUnavailable = "Game mode is currently unavailable, please try again later.";
    public const string WaitingOpponent = "Waiting for the opponent to get ready";
    public const string OpponentFailed = "Unable to establish a connection with the opponent";
    public const string ConnectionLost = "The connection to the server was lost, please try again later.";

    public event Action? OnCloseEvent;

    /// <summary>
    /// Set only during the one-second wait before the cancel button appears; null again once the
    /// button is up or the wait is stopped.
    /// </summary>
    public Routine? cancelRoutine;

    /// <summary>
    /// Looked up afresh on each use. With no window, the callbacks passed to it are skipped too, so
    /// CreateWaitingWindow then sends no queue request.
    /// </summary>
    private static FlexibleWindow? Dialog => FlexibleWindow.Instance;
    private static NodeController? Master => NodeController.Instance;
    private static string Title => TranslateHandler.GetMessage("a93", "Ranked");
    private static string Waiting => TranslateHandler.GetMessage("a92", "Looking for an opponent...");

    public void RequestRankedMatch()
    {
        if (Master is { IsConnected: true })
        {
            CreateWaitingWindow();
            return;
        }
        Dialog?.OnNotice("Error", MasterDown, null, () => After(2, () =>
        {
            OnCloseEvent?.Invoke();
            Dialog?.Close(null);
        }));
    }

    private static void After(float seconds, Action then) => StaticComponents.Instance?.RequestCooldown(seconds, then);

    private void EndAfterNotice(string text)
    {
        // Held in a local so the window closed two seconds later is the one that showed the text.
        var dialog = Dialog;
        dialog?.OverrideNotice(text, null);
        After(2, () =>
        {
            OnCloseEvent?.Invoke();
            dialog?.Close(null);
        });
    }

    private void Subscribe()
    {
        var master = Master;
        if (master == null) return;
        // Removing first keeps a single handler however many searches are started; removing an
        // absent handler does nothing.
        master.OnDisconnectFromServer -= OnDisconnectedFromNodeServer;
        master.OnDisconnectFromServer += OnDisconnectedFromNodeServer;
    }

    private void Unsubscribe()
    {
        var master = Master;
        if (master != null) master.OnDisconnectFromServer -= OnDisconnectedFromNodeServer;
    }

    public void CreateWaitingWindow()
    {
        Subscribe();
        Dialog?.OnNotice(Title, Waiting, null, () => Master?.RequestJoinVersusMode(
            _ => cancelRoutine = StartRoutine(CreateCancelButton()),
            _ =>
            {
                Unsubscribe();
                EndAfterNotice(ModeUnavailable);
            },
            (key, server) =>
            {
                // The pattern also matches a null connection. A live one is disconnected first,
                // and the match is taken up from that callback.
                if (GameServerConnection.Current is not { isConnected: true }) OnFindVersusMode(key, server);
                else BaseServerConnect.instance?.Disconnect(() => OnFindVersusMode(key, server));
            }));
    }

    /// <summary>A second after the queue confirms, the notice's close button becomes the cancel.</summary>
    public System.Collections.IEnumerator CreateCancelButton()
    {
        yield return Wait.Seconds(1);
        cancelRoutine = null;
        // The text stays the same; only the close action changes, from null to CancelFindMatch.
        Dialog?.OverrideNotice(Waiting, CancelFindMatch);
    }

    public void CancelFindMatch()
    {
        Unsubscribe();
        // Takes the cancel action off again, so a second press cannot send another leave request.
        Dialog?.OverrideNotice(Waiting, null);
        Master?.RequestLeaveVersusMode(_ =>
        {
            OnCloseEvent?.Invoke();
            Dialog?.Close(null);
        });
    }

    public void OnFindVersusMode(string key, ServerInfo server)
    {
        // A match found 0.4 s after the confirmation would otherwise have the cancel button, due
        // at 1 s, overwrite a later notice.
        StopRoutine(cancelRoutine);
        cancelRoutine = null;
        Dialog?.Close(() => BaseServerConnect.instance?.Request(server, () => Dialog?.Close(() => CreateWaitiningPlayerWindow(() =>
        {
            // From here the game server's answer decides the outcome, so losing the master no
            // longer interrupts the flow.
            Unsubscribe();
            GameServerConnection.Current?.RequestRankedMatch(OnFindRankedMatch, _ => OnVersusMatchFail(), key);
        })), () =>
        {
            Unsubscribe();
            OnCloseEvent?.Invoke();
        }));
    }

    public void CreateWaitiningPlayerWindow(Action onOpen) => Dialog?.OnNotice(Title, WaitingOpponent, null, onOpen);

    /// <summary>The ranked room is joined: close (after any fade), transition, hand over, then the gameplay scene.</summary>
    public void OnFindRankedMatch()
    {
        var dialog = Dialog;
        if (dialog is { OnAnimation: true })
        {
            // Comes back to this method through the dialog's event, so the animation check is made
            // again before closing.
            dialog.InsertOverrideEvent(OnFindRankedMatch);
            return;
        }
        void Load()
        {
            HandOver.Run();
            // The arena is set up for the ranked room and the group joined, as for any other room.
            if (NetworkClient.Instance is { } connection) connection.LoadMatchScene();
            else if (Host.Scenes.IsRegistered(NetworkClient.MultiplayerScene)) Host.Scenes.Load(NetworkClient.MultiplayerScene);
        }
        void Go()
        {
            // The transition is optional: without a GenericsManager the load runs at once.
            var transition = GenericsManager.Instance;
            if (transition == null) Load();
            else transition.Transaction(Load);
        }
        if (dialog == null) Go();
        else dialog.Close(Go);
    }

    public void OnVersusMatchFail()
    {
        Unsubscribe();
        var dialog = Dialog;
        dialog?.OverrideNotice(OpponentFailed, null);
        After(2, () =>
        {
            OnCloseEvent?.Invoke();
            dialog?.Close(() =>
            {
                // Checked only after the dialog has closed, against the scene active at that
                // moment.
                if (Host.Scenes.ActiveScene?.Name == NetworkClient.MultiplayerScene) NetworkClient.Instance?.DisconnectAndDispose();
            });
        });
    }

    public void OnDisconnectedFromNodeServer()
    {
        Dialog?.OverrideNotice(ConnectionLost, null);
        // Left running, the wait would replace the connection-lost text with the waiting text and
        // a cancel button.
        StopRoutine(cancelRoutine);
        cancelRoutine = null;
        void Later() => After(2, () =>
        {
            OnCloseEvent?.Invoke();
            Dialog?.Close(null);
        });
        var connection = GameServerConnection.Current;
        // The two seconds start only after the game server connection has reported its disconnect.
        if (connection is { isConnected: true }) connection.DisconnectFromServer(Later);
        else Later();
    }
}
