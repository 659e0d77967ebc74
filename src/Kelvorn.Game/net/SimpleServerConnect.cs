/*
 * Runs one current connection attempt on the shared game-server connection and tells the caller
 * how it ended. The Request overloads store the callbacks and lead to Open, which takes a new
 * attempt number and connects from the notice's callback, or at once when there is no window. The
 * connection's two answers and the time-out then compete: the first one raises the number, so the
 * later ones find theirs out of date and do nothing.
 */
using Kelvorn.Engine.App;
using Kelvorn.Game.Core;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net;

/// <summary>
/// The connector: a notice while it connects, the connection's login confirmation as success, and on
/// failure the failure text with a close button, the caller hearing of it only once the player closed it.
/// An attempt that is answered neither way within <see cref="timeout"/> counts as failed.
/// </summary>
public class SimpleServerConnect : BaseServerConnect
{
    public Host host = new();
    public Action? onConnectSucess;
    public Action? onConnectFail;

    /// <summary>Seconds an attempt may go unanswered.</summary>
    public float timeout = 20;

    /// <summary>
    /// Number of the current attempt, raised by Open and again by either outcome. If Open makes it
    /// 1 and a success makes it 2, the time-out that captured 1 no longer matches and returns.
    /// </summary>
    private int _attempt;

    /// <summary>
    /// Hides the inherited member to give the narrower type; null when the current connector is of
    /// another class.
    /// </summary>
    public static new SimpleServerConnect? instance => Instance as SimpleServerConnect;

    private static IGameServerConnection? Connection => GameServerConnection.Current;

    public override void Request(Action? onConnectSucess)
    {
        this.onConnectSucess = onConnectSucess;
        Open(TranslateHandler.GetMessage("a222", ""), host.ipToConnect, host.port);
    }

    public override void Request(ServerInfo info, Action? onConnectSucess, Action? onConnectFail) =>
        Request(info, onConnectSucess, onConnectFail, "a222");

    public override void Request(ServerInfo info, Action? onConnectSucess, Action? onConnectFail, string description)
    {
        this.onConnectSucess = onConnectSucess;
        this.onConnectFail = onConnectFail;
        Open(TranslateHandler.GetMessage(description, ""), info.serverIp, info.serverPort);
    }

    private void Open(string text, string ip, int port)
    {
        int attempt = ++_attempt;
        var dialog = FlexibleWindow.Instance;
        void Start()
        {
            var connection = Connection;
            if (connection == null)
            {
                Log.Write("There is no game-server connection to connect with.");
                OnConnectServerFail();
                return;
            }
            connection.Connect(ip, port, () => { if (attempt == _attempt) OnConnectServerSucess(); },
                () => { if (attempt == _attempt) OnConnectServerFail(); });
            // Nothing here cancels this timer once an answer arrives; the number check in its
            // callback makes a late run harmless.
            StaticComponents.Instance?.RequestCooldown(timeout, () =>
            {
                if (attempt != _attempt) return;
                Log.Write($"The game server {ip}:{port} did not answer in {timeout} s.");
                OnConnectServerFail();
            });
        }
        if (dialog == null)
        {
            Start();
            return;
        }
        dialog.RequestNotice(TranslateHandler.GetMessage("a93", ""), text, null, Start);
    }

    public override void Disconnect(Action? onEvent)
    {
        var connection = Connection;
        // With no connection there is nothing to close, so the callback runs at once and a caller
        // waiting on it can go on.
        if (connection == null) onEvent?.Invoke();
        else connection.DisconnectFromServer(onEvent);
    }

    public override void OnConnectServerSucess()
    {
        _attempt++; // the attempt is over: a late time-out or failure does nothing
        // Read into a local, so the call made after the window closes uses this attempt's callback
        // even if another Request has replaced the field by then.
        var then = onConnectSucess;
        var dialog = FlexibleWindow.Instance;
        if (dialog == null) then?.Invoke();
        else dialog.ExternalClose(() => then?.Invoke());
    }

    public override void OnConnectServerFail()
    {
        _attempt++;
        var then = onConnectFail;
        var dialog = FlexibleWindow.Instance;
        if (dialog == null)
        {
            then?.Invoke();
            return;
        }
        dialog.OverrideNotice(TranslateHandler.GetMessage("a223", ""), () => dialog.ExternalClose(() => then?.Invoke()));
    }

    public override void OnConnectToServer(bool connected) { }
}
