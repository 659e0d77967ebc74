using Kelvorn.Engine.App;
using Kelvorn.Engine.Hosting;
using Kelvorn.Network.SocketIo;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Master;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Servers.Master;

/// <summary>
/// A game server's line to its master: registers on every (re)connection, then sends the player count
/// and the open rooms as its heartbeat, at once when they change and at least every interval. Status
/// updates may come from any thread; the link's events are raised on its own thread.
/// </summary>
public sealed class MasterLink : IAsyncDisposable
{
    private readonly GameServerRegistration _registration;
    private readonly TimeSpan _interval;
    private readonly MainThreadQueue _queue = new();
    private readonly SocketIoClient _client;
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    private GameServerStatus _status = new();
    private bool _statusChanged;
    private Task? _loop;

    public MasterLink(string masterUrl, GameServerRegistration registration, TimeSpan? heartbeatInterval = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(masterUrl);
        _registration = registration ?? throw new ArgumentNullException(nameof(registration));
        _interval = heartbeatInterval ?? TimeSpan.FromSeconds(1);
        _client = new SocketIoClient(masterUrl, _queue, new SocketIoClientOptions
        {
            Query = new[] { new KeyValuePair<string, string>(GameServerEvents.RoleQueryKey, GameServerEvents.RoleGameServer) },
            Reconnection = true,
        });
        _client.Connected += () => _client.Emit(GameServerEvents.Register, WireJson.Serialize(_registration));
        _client.Disconnected += reason =>
        {
            Registered = false;
            Log.Write("Master link lost: " + reason);
        };
        _client.On(GameServerEvents.OnRegister, args =>
        {
            Registered = args.GetBool(0);
            if (Registered) SendStatus();
            else Log.Write("The master refused this game server: " + args.GetText(1));
            RegistrationAnswered?.Invoke(Registered, args.GetText(1) ?? "");
        });
        _client.On(GameServerEvents.RankedMatchKey, args =>
            RankedMatchKey?.Invoke(args.GetText(0) ?? "", TimeSpan.FromSeconds(args.GetInt(1))));
        _client.OnText(GameServerEvents.OnMasterError, text => Log.Write("Master: " + text));
        _client.On(GameServerEvents.MasterStopping, _ =>
        {
            Registered = false;
            MasterStopping?.Invoke();
            Log.Write("The master is stopping: this game server keeps its players and registers again when a master answers.");
        });
    }

    /// <summary>The master said it is stopping.</summary>
    public event Action? MasterStopping;

    /// <summary>True while the master has this server on its lists.</summary>
    public bool Registered { get; private set; }

    /// <summary>The master answered a registration: accepted or not, with its reason.</summary>
    public event Action<bool, string>? RegistrationAnswered;

    /// <summary>A ranked pairing to host: the key the two players will present, and how long it holds.</summary>
    public event Action<string, TimeSpan>? RankedMatchKey;

    /// <summary>Connects (and keeps reconnecting) in the background.</summary>
    public void Start()
    {
        if (_loop != null) return;
        _client.Connect();
        _loop = Task.Run(RunAsync);
    }

    /// <summary>The server's current player count and rooms; sent promptly, then repeated as the heartbeat.</summary>
    public void SetStatus(int connectedPlayers, IReadOnlyList<NodeRoom> rooms)
    {
        lock (_gate)
        {
            _status = new GameServerStatus { connectedPlayers = connectedPlayers, rooms = rooms.ToList() };
            _statusChanged = true;
        }
    }

    private async Task RunAsync()
    {
        long lastBeat = 0;
        while (!_stop.IsCancellationRequested)
        {
            _queue.Drain();
            bool changed;
            lock (_gate) changed = _statusChanged;
            long now = Environment.TickCount64;
            if (Registered && (changed || now - lastBeat >= (long)_interval.TotalMilliseconds))
            {
                SendStatus();
                lastBeat = now;
            }
            try { await Task.Delay(20, _stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
        }
    }

    private void SendStatus()
    {
        string json;
        lock (_gate)
        {
            json = WireJson.Serialize(_status);
            _statusChanged = false;
        }
        _client.Emit(GameServerEvents.Heartbeat, json);
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        if (_loop != null) await _loop.ConfigureAwait(false);
        _client.Disconnect();
        await Task.Delay(50).ConfigureAwait(false); // lets the disconnect packet leave
        _client.Dispose();
        _stop.Dispose();
    }
}
