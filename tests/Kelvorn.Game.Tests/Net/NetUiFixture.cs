using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Net;
using Kelvorn.Game.Tests.UI;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Scroll;
using Kelvorn.Servers.Master;

namespace Kelvorn.Game.Tests.Net;

/// <summary>
/// The screens of the master's road headless: canvas, dialog, scroll window, loading overlay, the master
/// client against the real master, the connector, and a game-server connection that records what it is asked.
/// </summary>
internal sealed class NetUiFixture : IAsyncDisposable
{
    private NetUiFixture(GameUiFixture ui, MasterClientFixture master)
    {
        ui.Host.MakeCurrent(); // after the awaits of StartAsync this may be another test's thread
        Ui = ui;
        Master = master;
        Dialog = ui.AddFlexibleWindow();
        Scroll = new SceneObject("ScrollWindow").AddComponent<DynamicScrollWindow>();
        new SceneObject("Generics").AddComponent<GenericsManager>();
        Connector = new SceneObject("Connector").AddComponent<SimpleServerConnect>();
        Connection = new RecordingConnection();
        // Published before the node is created and connects, so code that looks up the current
        // connection from here on finds the recorder.
        GameServerConnection.Current = Connection;
        Node = new SceneObject("Node").AddComponent<NodeController>();
        Node.Connect();
        // Blocks by pumping until the client is connected, so a test never receives a half-started
        // fixture.
        master.Pump(() => Node.IsConnected, "master client connects");
    }

    public GameUiFixture Ui { get; }
    public MasterClientFixture Master { get; }
    public FlexibleWindow Dialog { get; }
    public DynamicScrollWindow Scroll { get; }
    public SimpleServerConnect Connector { get; }
    public RecordingConnection Connection { get; }
    public NodeController Node { get; }

    public static async Task<NetUiFixture> StartAsync(MasterOptions? options = null)
    {
        var ui = new GameUiFixture();
        var master = await MasterClientFixture.StartAsync(options, ui.Host);
        return new NetUiFixture(ui, master);
    }

    public void Pump(Func<bool> condition, string what) => Master.Pump(condition, what);

    public void PumpFor(double seconds) => Master.PumpFor(TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// Goes against the order of creation: the static connection is cleared first, then the master,
    /// which runs on the UI's host, and the host itself last.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        GameServerConnection.Current = null;
        await Master.DisposeAsync();
        Ui.Dispose();
    }
}

/// <summary>A game-server connection that logs in at once (or fails when told) and records every call.</summary>
internal sealed class RecordingConnection : IGameServerConnection
{
    /// <summary>
    /// Entries are in call order and their exact text is what tests compare, so changing a format
    /// here breaks assertions.
    /// </summary>
    public readonly List<string> Calls = new();
    public bool FailConnect;
    /// <summary>
    /// When set, every room join fails with this text; when null, joins succeed.
    /// </summary>
    public string? JoinError { get; set; }

    public bool isConnected { get; set; }

    public int OwnNetworkId { get; set; } = 1;

    public List<Kelvorn.Protocol.Records.NetworkPlayerInfo> networkPlayers { get; set; } = new();

    public event Action? OnPlayerConnectRoom;
    public event Action<int, string>? OnNetworkLobbyConnectCallback;
    public event Action<List<Kelvorn.Protocol.Records.NetworkPlayerInfo>>? OnReceiveGenericTeam;
    public event Action<Kelvorn.Protocol.Records.PlayerLobbyStatus, int>? OnPlayerStatusChanged;
    public event Action<int>? OnServerResponseCallback;
    public event Action? OnLeaveGameplayLobby;

    /// <summary>
    /// Runs its callback before returning. On success isConnected is already true when onSuccess
    /// runs; on failure it is left as it was.
    /// </summary>
    public void Connect(string ip, int port, Action onSuccess, Action onFail)
    {
        Calls.Add($"Connect {ip}:{port}");
        if (FailConnect) onFail();
        else
        {
            isConnected = true;
            onSuccess();
        }
    }

    public void DisconnectFromServer(Action? onDisconnected)
    {
        Calls.Add("Disconnect");
        isConnected = false;
        onDisconnected?.Invoke();
    }

    /// <summary>
    /// Only recorded: unlike the ConnectRoom calls, it raises no connect event.
    /// </summary>
    public void ConnectOnFirstRoom(string spawnTag) => Calls.Add($"ConnectOnFirstRoom {spawnTag}");

    /// <summary>
    /// joinGameplay is not part of the record, so a test cannot tell its two values apart from
    /// Calls.
    /// </summary>
    public void ConnectRoom(int roomId, bool joinGameplay, Action<string>? onFail)
    {
        Calls.Add($"ConnectRoom {roomId}");
        Joined(onFail);
    }

    public void ConnectRoom(int roomId, string password, Action<string>? onFail)
    {
        Calls.Add($"ConnectRoom {roomId} {password}");
        Joined(onFail);
    }

    public void ConnectRoomAsSpectator(int roomId, Action<string>? onFail)
    {
        Calls.Add($"ConnectRoomAsSpectator {roomId}");
        Joined(onFail);
    }

    /// <summary>
    /// Reports exactly one outcome, at once: the error to onFail, or the room event to its
    /// subscribers.
    /// </summary>
    private void Joined(Action<string>? onFail)
    {
        if (JoinError != null) onFail?.Invoke(JoinError);
        else OnPlayerConnectRoom?.Invoke();
    }

    public void CreateNetworkLobby(Kelvorn.Protocol.Records.CreateRoomArgs args) =>
        Calls.Add("CreateNetworkLobby " + Kelvorn.Protocol.WireJson.Serialize(args));

    /// <summary>
    /// Finds a match immediately; onFail is never used.
    /// </summary>
    public void RequestRankedMatch(Action onFindMatch, Action<string> onFail, string key)
    {
        Calls.Add("RequestRankedMatch " + key);
        onFindMatch();
    }

    public void LoadGameplayScene() => Calls.Add("LoadGameplayScene");

    /// <summary>
    /// Recorded without a prefix, so tests can compare Calls directly with the lobby message
    /// constants.
    /// </summary>
    public void SendLobbyInput(string message) => Calls.Add(message);

    public void RaiseLobbyConnect(int group, string settings) => OnNetworkLobbyConnectCallback?.Invoke(group, settings);

    /// <summary>
    /// The list is stored before the event is raised, so a handler that reads networkPlayers sees
    /// the same players as its argument.
    /// </summary>
    public void RaisePlayers(List<Kelvorn.Protocol.Records.NetworkPlayerInfo> players)
    {
        networkPlayers = players;
        OnReceiveGenericTeam?.Invoke(players);
    }

    /// <summary>
    /// Casts the number without a range check and leaves networkPlayers untouched; only subscribers
    /// learn of the change. Note the order: status first, then id.
    /// </summary>
    public void RaiseStatus(int status, int networkId) => OnPlayerStatusChanged?.Invoke((Kelvorn.Protocol.Records.PlayerLobbyStatus)status, networkId);

    public void RaiseResponse(int code) => OnServerResponseCallback?.Invoke(code);

    public void RaiseLeave() => OnLeaveGameplayLobby?.Invoke();
}
