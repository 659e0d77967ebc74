using Kelvorn.Engine.App;
using Kelvorn.Protocol.Master;
using Kelvorn.Servers.SocketIo;

namespace Kelvorn.Servers.Master;

/// <summary>
/// The master server: players' Socket.IO endpoint for the online count, the server lists by dimension,
/// country and zone, server creation for empty zones, the room list and the versus queue; and the
/// endpoint game servers register with (query "role=gameserver") and keep alive with heartbeats.
/// All state is touched only through the Socket.IO server's dispatcher, one handler at a time.
/// </summary>
public sealed partial class MasterServer : IAsyncDisposable
{
    private const string PlayersGroup = "players";
    private const string RoomsGroup = "rooms";
    private const string DimensionGroupPrefix = GameServerRegistry.DimensionGroupPrefix;

    private readonly MasterOptions _options;
    private readonly SocketIoServer _io;
    private readonly GameServerRegistry _registry;
    private readonly Timer _timer;
    private int _players;
    private int _lastPushedPlayers = -1;
    private long _lastCountPush;
    private bool _disposed;

    private MasterServer(MasterOptions options, SocketIoServer io)
    {
        _options = options;
        _io = io;
        _registry = new GameServerRegistry(options.Factory?.Countries ?? Array.Empty<int>());
        _limiter = new CreationLimiter<SocketIoSocket>(options.CreationsPerMinute);
        _io.OnConnection(Attach);
        _lastCountPush = Environment.TickCount64; // the first count push waits one interval
        var period = options.PushInterval < TimeSpan.FromMilliseconds(250) ? options.PushInterval : TimeSpan.FromMilliseconds(250);
        _timer = new Timer(_ => _io.Post(Tick), null, period, period);
    }

    /// <summary>The address players and game servers connect to.</summary>
    public string Url => _io.Url;

    public int Port => _io.Port;

    /// <summary>The address handed to the game servers the factory starts.</summary>
    public string PublicUrl => _options.PublicUrl ?? Url;

    public static async Task<MasterServer> StartAsync(MasterOptions? options = null)
    {
        options ??= new MasterOptions();
        if (options.MaxZones < 1 || options.CreationsPerMinute < 0 || options.HeartbeatTimeout <= TimeSpan.Zero)
            throw new ArgumentException("Zones, creation limit and heartbeat time-out must be positive.", nameof(options));
        MasterServer? made = null;
        var io = await SocketIoServer.StartAsync(new SocketIoServerOptions
        {
            Port = options.Port,
            Address = options.Address,
            MaxConnections = options.MaxConnections,
            // Ready once it can place players: a game server registered, or a way to start one.
            Ready = () => made == null ? "starting" : made._registry.Count > 0 || options.Factory != null ? null : "no game server is registered",
        }).ConfigureAwait(false);
        var master = new MasterServer(options, io);
        made = master;
        Log.Write("Master server listening on " + master.Url);
        return master;
    }

    /// <summary>Reads the master's state on its dispatcher: game servers registered and players connected.</summary>
    public Task<(int GameServers, int Players)> CountsAsync() => OnDispatcher(() => (_registry.Count, _players));

    /// <summary>Runs a read of the master's state on its dispatcher and hands back the result.</summary>
    private Task<T> OnDispatcher<T>(Func<T> read)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _io.Post(() =>
        {
            try { done.SetResult(read()); }
            catch (Exception ex) { done.SetException(ex); }
        });
        return done.Task;
    }

    private void Attach(SocketIoSocket socket)
    {
        if (socket.Query.TryGetValue(GameServerEvents.RoleQueryKey, out var role) && role == GameServerEvents.RoleGameServer)
            AttachGameServer(socket);
        else
            AttachPlayer(socket);
        // Whatever a peer sends that nothing handles is answered, never fatal to it or to the master.
        socket.Unhandled += (name, reason) => socket.Emit(GameServerEvents.OnMasterError, Describe(name) + ": " + reason);
    }

    private void Tick()
    {
        if (_disposed) return;
        long now = Environment.TickCount64;
        ExpireSilentServers(now);
        ExpirePendingCreations(now);
        FlushPushes(now);
    }

    /// <summary>Sends the lists that changed since the last push to the groups that follow them.</summary>
    private void FlushPushes(long now)
    {
        foreach (var dimension in _registry.DirtyServers)
        {
            _io.SendToRoom(DimensionGroupPrefix + dimension,
                SocketIoServer.EncodePacket(MasterEvents.OnServersUpdate, _registry.ServersJson(dimension)));
        }
        _registry.DirtyServers.Clear();
        foreach (var dimension in _registry.DirtyCountries)
        {
            _io.SendToRoom(DimensionGroupPrefix + dimension,
                SocketIoServer.EncodePacket(MasterEvents.OnSlaveServersUpdate, _registry.CountriesJson(dimension)));
        }
        _registry.DirtyCountries.Clear();
        if (_registry.RoomsDirty)
        {
            _registry.RoomsDirty = false;
            _io.SendToRoom(RoomsGroup, SocketIoServer.EncodePacket(MasterEvents.OnGetRooms, _registry.RoomsJson()));
        }
        if (now - _lastCountPush < (long)_options.CountPushInterval.TotalMilliseconds) return;
        if (_registry.GlobalDirty)
        {
            _registry.GlobalDirty = false;
            _lastCountPush = now;
            _io.SendToRoom(PlayersGroup, SocketIoServer.EncodePacket(MasterEvents.UpdateServerList, _registry.GlobalJson()));
        }
        if (_players != _lastPushedPlayers)
        {
            _lastPushedPlayers = _players;
            _lastCountPush = now;
            _io.SendToRoom(PlayersGroup, SocketIoServer.EncodePacket(MasterEvents.OnUserConnected, _players));
        }
    }

    /// <summary>An event name fit to be echoed back: printable, short, no broken surrogate pairs.</summary>
    private static string Describe(string name)
    {
        var chars = name.Take(40).Select(c => char.IsSurrogate(c) || char.IsControl(c) ? '?' : c).ToArray();
        return "\"" + new string(chars) + "\"";
    }

    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        await OnDispatcher(() =>
        {
            // The game servers hear it from the master rather than from a dropped socket.
            foreach (var s in _registry.All) s.Socket.Emit(GameServerEvents.MasterStopping);
            _disposed = true;
            return true;
        }).ConfigureAwait(false);
        await Task.Delay(50).ConfigureAwait(false); // the goodbyes leave before the sockets close
        await _timer.DisposeAsync().ConfigureAwait(false);
        await _io.DisposeAsync().ConfigureAwait(false);
        if (_options.Factory is IDisposable owned) owned.Dispose();
    }
}
