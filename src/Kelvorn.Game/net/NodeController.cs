using Kelvorn.Engine.App;
using Kelvorn.Game.Core;
using Kelvorn.Network.SocketIo;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Master;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net;

/// <summary>
/// The master-server client: one Socket.IO connection for the whole run, opened at start-up. It keeps the
/// online count and the global server list, and carries the zone, room, server-creation and versus
/// requests. Each request kind keeps one stored callback, replaced by the next request of that kind and
/// never cleared, so later pushes of the same event reach it again.
/// </summary>
public class NodeController : Singleton<NodeController>
{
    private SocketIoClient? _socket;

    public bool IsConnected { get; private set; }

    /// <summary>Players online, as the master last said.</summary>
    public int connectPlayers;

    /// <summary>The master's global list of game servers (those that host rooms).</summary>
    public List<ServerInfo> servers = new();

    public event Action<int>? OnUserConnect;

    public event Action<List<ServerInfo>>? OnChangeServerList;

    /// <summary>Run once at the next disconnect, then cleared.</summary>
    public Action? OnDisconnectFromServer;

    /// <summary>Receives the pushed server lists of the dimension followed.</summary>
    public Action<List<ServerInfo>>? OnUpdateDedicatedServers;

    /// <summary>Receive the pushed country lists of the dimension followed.</summary>
    public Action<List<SlaveServer>>? OnUpdateSlaveServers;

    public Action<List<ServerInfo>, List<SlaveServer>>? OnRequestDedicatedServers;
    public Action<ServerInfo>? OnCreateDedicatedServerSucess;
    public Action? OnCreateDedicatedServerFail;

    private Action<string>? OnGetRooms;
    private Action? OnRequestStopReceiveRoomList;
    private Action<string>? OnRequestJoinVersusMode;
    private Action<string>? onModeNotAvaiable;
    private Action<string>? OnRequestLeaveVersusMode;
    private Action<string, ServerInfo>? OnFindVersusModeBattle;
    private Action? OnLeaveServerGroup;

    /// <summary>The address the connection was opened to, once Connect has run.</summary>
    public string? Url => _socket?.Url;

    /// <summary>Opens the connection to the master of the settings (once; later calls do nothing).</summary>
    public void Connect()
    {
        if (_socket != null) return;
        // The holder of this object's own host (several hosts may run side by side, as in tests).
        var holder = StaticComponents.instance is { IsDestroyed: false } h && h.Host == Host ? h : Host.Scenes.FindFirstActive<StaticComponents>();
        var settings = holder?.Lua.NetworkDatabaseSettings ?? default;
        string url = settings.GetMasterURL;
        if (!Uri.TryCreate(url, UriKind.Absolute, out _))
        {
            Log.Write($"The master-server address \"{url}\" is not an address: no master connection.");
            return;
        }
        string toten = MasterEvents.QueryValuePrefix + Random.Shared.Next(10, 9999);
        _socket = new SocketIoClient(url, Host.MainThread, new SocketIoClientOptions
        {
            Query = new[] { new KeyValuePair<string, string>(MasterEvents.QueryKey, toten) },
        });
        Subscribe(_socket);
        _socket.Connect();
    }

    private void Subscribe(SocketIoClient s)
    {
        s.Connected += () => IsConnected = true;
        s.Disconnected += _ =>
        {
            IsConnected = false;
            OnUserConnect?.Invoke(0);
            var once = OnDisconnectFromServer;
            OnDisconnectFromServer = null;
            once?.Invoke();
        };
        s.OnText(MasterEvents.InitialInfo, text =>
        {
            if (!Read<MasterInitialInfo>(MasterEvents.InitialInfo, text, out var info)) return;
            connectPlayers = info.connectsPlayers;
            servers = info.servers ?? new List<ServerInfo>();
        });
        s.On(MasterEvents.OnUserConnected, a =>
        {
            connectPlayers = a.GetInt(0);
            OnUserConnect?.Invoke(connectPlayers);
        });
        s.OnText(MasterEvents.UpdateServerList, text =>
        {
            if (!Read<List<ServerInfo>>(MasterEvents.UpdateServerList, text, out var list)) return;
            servers = list;
            OnChangeServerList?.Invoke(list);
        });
        s.OnText(MasterEvents.OnGetRooms, text => OnGetRooms?.Invoke(text));
        s.On(MasterEvents.OnLeaveRoomGroup, _ => OnRequestStopReceiveRoomList?.Invoke());
        s.On(MasterEvents.OnRequestDedicatedServers, a =>
        {
            if (!Read<List<ServerInfo>>(MasterEvents.OnRequestDedicatedServers, a.GetText(0), out var list)
                || !Read<List<SlaveServer>>(MasterEvents.OnRequestDedicatedServers, a.GetText(1), out var countries)) return;
            OnRequestDedicatedServers?.Invoke(list, countries);
        });
        s.OnText(MasterEvents.OnServersUpdate, text =>
        {
            if (Read<List<ServerInfo>>(MasterEvents.OnServersUpdate, text, out var list)) OnUpdateDedicatedServers?.Invoke(list);
        });
        s.OnText(MasterEvents.OnSlaveServersUpdate, text =>
        {
            if (Read<List<SlaveServer>>(MasterEvents.OnSlaveServersUpdate, text, out var list)) OnUpdateSlaveServers?.Invoke(list);
        });
        s.OnText(MasterEvents.OnCreateDedicatedServerSucess, text =>
        {
            if (Read<ServerInfo>(MasterEvents.OnCreateDedicatedServerSucess, text, out var info)) OnCreateDedicatedServerSucess?.Invoke(info);
        });
        s.On(MasterEvents.OnCreateDedicatedServerFail, _ => OnCreateDedicatedServerFail?.Invoke());
        s.On(MasterEvents.OnLeaveServerGroup, _ => OnLeaveServerGroup?.Invoke());
        s.OnText(MasterEvents.OnRequestJoinVersusMode, text => OnRequestJoinVersusMode?.Invoke(text));
        s.OnText(MasterEvents.OnModeNotAvaiable, text => onModeNotAvaiable?.Invoke(text));
        s.OnText(MasterEvents.OnRequestLeaveVersusMode, text => OnRequestLeaveVersusMode?.Invoke(text));
        s.On(MasterEvents.OnFindMatch, a =>
        {
            if (Read<ServerInfo>(MasterEvents.OnFindMatch, a.GetText(1), out var info)) OnFindVersusModeBattle?.Invoke(a.GetText(0) ?? "", info);
        });
        s.OnText(GameServerEvents.OnMasterError, text => Log.Write("Master server: " + text));
    }

    /// <summary>A record from a payload; a payload that is not that record is logged and dropped.</summary>
    private static bool Read<T>(string eventName, string? text, out T value)
    {
        if (WireJson.TryDeserialize<T>(text, out var read, out string error) && read != null)
        {
            value = read;
            return true;
        }
        Log.Write($"Master event \"{eventName}\" dropped: {(read == null && error.Length == 0 ? "empty payload" : error)}");
        value = default!;
        return false;
    }

    private void Emit(string eventName, params object?[] args)
    {
        if (_socket == null)
        {
            Log.Write($"Master request \"{eventName}\" not sent: there is no master connection.");
            return;
        }
        _socket.Emit(eventName, args);
    }

    public void RequestRooms(Action<string>? callback)
    {
        OnGetRooms = callback;
        Emit(MasterEvents.GetRooms);
    }

    public void RequestJoinRoomGroup(Action<string>? callback)
    {
        OnGetRooms = callback;
        Emit(MasterEvents.JoinRoomGroup);
    }

    public void RequestLeaveRoomGroup(Action? callback)
    {
        OnRequestStopReceiveRoomList = callback;
        Emit(MasterEvents.LeaveRoomGroup);
    }

    public void RequestDedicatedServers(string dimension, Action<List<ServerInfo>, List<SlaveServer>>? callback)
    {
        OnRequestDedicatedServers = callback;
        Emit(MasterEvents.GetDedicatedServers, dimension);
    }

    public void RequestLeaveServerGroup(string dimension, Action? callback)
    {
        OnLeaveServerGroup = callback;
        Emit(MasterEvents.LeaveServerUpdateGroup, dimension);
    }

    public void RequestCreateDedicatedServer(string dimension, int zone, int countryId, Action<ServerInfo>? onSuccess, Action? onFail)
    {
        OnCreateDedicatedServerSucess = onSuccess;
        OnCreateDedicatedServerFail = onFail;
        Emit(MasterEvents.CreateDedicatedServer, dimension, zone, countryId);
    }

    public void RequestJoinVersusMode(Action<string>? onQueued, Action<string>? onModeNotAvailable, Action<string, ServerInfo>? onFindMatch)
    {
        OnRequestJoinVersusMode = onQueued;
        onModeNotAvaiable = onModeNotAvailable;
        OnFindVersusModeBattle = onFindMatch;
        Emit(MasterEvents.RequestJoinVersusMode);
    }

    public void RequestLeaveVersusMode(Action<string>? callback)
    {
        OnRequestLeaveVersusMode = callback;
        Emit(MasterEvents.RequestLeaveVersusMode);
    }

    /// <summary>Drops the online-count subscribers before the player goes to a room; the connection and callbacks stay.</summary>
    public void Dispose() => OnUserConnect = null;

    /// <summary>Whether the global list holds exactly that server (counts included).</summary>
    public bool ServerAlreadyAvaiable(ServerInfo info) => servers.Contains(info);

    protected override void OnDestroy() => Close();

    protected override void OnApplicationQuit() => Close();

    private void Close()
    {
        _socket?.Dispose();
        _socket = null;
        IsConnected = false;
    }
}
