using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Network;
using Kelvorn.Network.Server;
using Kelvorn.Network.Wire;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Messages;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Servers.Game;

/// <summary>
/// The game server: one transport, many rooms. Every message goes decode → check (sender, ownership,
/// values, rate) → room rule → state change → sends, all on the thread that calls Tick. The backend
/// lookups of joining players run beside it and come back through a queue that Tick drains.
/// </summary>
public sealed partial class GameServer : IDisposable
{
    private readonly GameServerOptions _options;
    private readonly IPlayerDirectory _directory;
    private readonly Func<double> _clock;
    private readonly NetworkServer _net;
    private readonly ServerView _clientView;
    private readonly ConcurrentQueue<(int NetworkId, PlayerRecord? Record)> _lookups = new();
    private readonly Dictionary<int, GamePlayer> _players = new();
    private readonly Dictionary<int, GameRoom> _rooms = new();
    private readonly Dictionary<int, ServerView> _roomViews = new();
    private readonly List<(NetBehaviour Behaviour, MessageDef Def)> _handled = new();
    private readonly CancellationTokenSource _stopping = new();
    private int _nextRoomId = 1;
    private int _pendingLookups;

    /// <param name="clock">Room time in seconds; the run loop's monotonic clock when null (tests pass their own).</param>
    /// <param name="results">Where match results are written; the directory when it can, else nowhere.</param>
    public GameServer(GameServerOptions? options, IPlayerDirectory directory, Func<double>? clock = null, IMatchResults? results = null)
    {
        _options = options ?? new GameServerOptions();
        _directory = directory;
        _results = results ?? directory as IMatchResults;
        var stopwatch = Stopwatch.StartNew();
        _clock = clock ?? (() => stopwatch.Elapsed.TotalSeconds);
        _net = new NetworkServer(new ServerOptions
        {
            BindAddress = _options.BindAddress,
            MessageNames = GameWire.MessageNames,
            MaxPeers = _options.MaxPlayers,
            FullCode = GameWire.CodeFull,
            MaxPacketsPerSecond = _options.MaxPacketsPerSecond,
            FloodCode = GameWire.CodeFlooding,
            TransportUpdateMs = _options.TransportUpdateMs,
            DisconnectTimeoutMs = _options.DisconnectTimeoutMs,
        }, IServerLog.From(Log.Write)); // the transport's lines go where the game server's own go
        _net.LoginHandler = CheckLogin;
        _net.PeerConnected += OnPeerConnected;
        _net.PeerDisconnected += OnPeerDisconnected;
        _clientView = _net.RegisterSceneView(GameWire.NetworkClientViewId);
        RegisterClientHandlers();
    }

    public NetworkServer Net => _net;

    public int Port => _net.Port;

    public double Now => _clock();

    public IReadOnlyCollection<GameRoom> Rooms => _rooms.Values;

    public IReadOnlyCollection<GamePlayer> Players => _players.Values;

    public GamePlayer? Player(int networkId) => _players.GetValueOrDefault(networkId);

    /// <summary>Every client message this server handles, with the argument types it reads.</summary>
    public IReadOnlyList<(NetBehaviour Behaviour, MessageDef Def)> HandledMessages => _handled;

    /// <summary>Hit reports the rules turned down since start.</summary>
    public int RefusedHits { get; private set; }

    /// <summary>Backend lookups still under way.</summary>
    public int PendingLookups => Volatile.Read(ref _pendingLookups);

    public int Start(int port = 0)
    {
        // The content this server runs on is read now, so a damaged file stops the start with its name
        // instead of failing every cast or registration later.
        _ = Techniques;
        _ = HuntMissions;
        return _net.Start(port);
    }

    /// <summary>One server step: the backend's answers, then everything the clients sent, then the sends that follow.</summary>
    public void Tick()
    {
        while (_lookups.TryDequeue(out var done)) FinishLogin(done.NetworkId, done.Record);
        FinishRecords();
        StepRankedKeys();
        _net.Poll();
        StepStorms();
    }

    private string? _metricsLabel;
    private int _refusedPublished;

    /// <summary>The figures of this server's tick for /metrics (labelled by its port).</summary>
    private void Publish(TimeSpan took)
    {
        _metricsLabel ??= Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Kelvorn.Backend.Http.ServiceMetrics.GameTickSeconds.WithLabels(_metricsLabel).Observe(took.TotalSeconds);
        Kelvorn.Backend.Http.ServiceMetrics.GameRooms.WithLabels(_metricsLabel).Set(_rooms.Count);
        Kelvorn.Backend.Http.ServiceMetrics.GamePlayers.WithLabels(_metricsLabel).Set(_players.Count);
        int refused = RefusedHits;
        if (refused > _refusedPublished) Kelvorn.Backend.Http.ServiceMetrics.GameMessagesRefused.WithLabels("hit").Inc(refused - _refusedPublished);
        _refusedPublished = refused;
    }

    /// <summary>Ticks at the tick rate until stopped; onTick gets each tick's duration in milliseconds.</summary>
    public void Run(CancellationToken cancel, Action<double>? onTick = null)
    {
        double period = 1.0 / Math.Max(1, _options.TickRate);
        var sw = Stopwatch.StartNew();
        double next = 0;
        while (!cancel.IsCancellationRequested && !_stopping.IsCancellationRequested)
        {
            long start = Stopwatch.GetTimestamp();
            Tick();
            var took = Stopwatch.GetElapsedTime(start);
            onTick?.Invoke(took.TotalMilliseconds);
            Publish(took);
            next += period;
            double wait = next - sw.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -0.25) next = sw.Elapsed.TotalSeconds; // fell far behind: do not try to catch up
        }
    }

    public void Dispose()
    {
        _stopping.Cancel();
        _net.Dispose();
    }

    // ---- login ----

    private LoginDecision CheckLogin(LoginRequest request)
    {
        var v = request.Values;
        bool shaped = v.Count == GameWire.LoginCount
            && v[GameWire.LoginVersion] is string version && version == GameWire.Version
            && v[GameWire.LoginNickname] is string && v[GameWire.LoginToken] is string token && token.Length is > 0 and <= 512
            && v[GameWire.LoginUserId] is int;
        if (!shaped)
        {
            Log.Write($"Game server: refused {request.EndPoint}: the login values are not this game's.");
            return LoginDecision.Refuse(GameWire.CodeFailed);
        }
        if (!request.PasswordIs(_options.Password))
        {
            Log.Write($"Game server: refused {request.EndPoint}: wrong server password.");
            return LoginDecision.Refuse(GameWire.CodeFailed);
        }
        return LoginDecision.Accept;
    }

    private void OnPeerConnected(ServerPeer peer)
    {
        var player = new GamePlayer(peer.NetworkId, ShownNickname(peer.Login.GetString(GameWire.LoginNickname)), _options.MessagesPerSecond, _options.MessageBurst);
        _players[peer.NetworkId] = player;
        peer.Tag = player;
        string token = peer.Login.GetString(GameWire.LoginToken);
        Interlocked.Increment(ref _pendingLookups);
        _ = Task.Run(async () =>
        {
            PlayerRecord? record = null;
            try { record = await _directory.LookUpAsync(token, _stopping.Token).ConfigureAwait(false); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Write($"Game server: the backend did not answer for player {peer.NetworkId}: {ex.GetType().Name}.");
            }
            _lookups.Enqueue((peer.NetworkId, record));
            Interlocked.Decrement(ref _pendingLookups);
        });
    }

    /// <summary>
    /// The nickname others see: the client's own privilege tag is dropped (privileges are the server's to
    /// give), markup is escaped, and the length is held.
    /// </summary>
    public static string ShownNickname(string sent)
    {
        const string open = "<color=", close = "</color> ";
        if (sent.StartsWith(open, StringComparison.Ordinal))
        {
            int end = sent.IndexOf(close, StringComparison.Ordinal);
            if (end >= 0) sent = sent[(end + close.Length)..];
        }
        string shown = RichText.Escape(sent, 24);
        return shown.Length == 0 ? "Player" : shown;
    }

    private void FinishLogin(int networkId, PlayerRecord? record)
    {
        if (!_players.TryGetValue(networkId, out var player)) return;
        if (record == null)
        {
            Log.Write($"Game server: refused {player}: the backend does not know the token.");
            _net.Disconnect(networkId, GameWire.CodeFailed);
            return;
        }
        // One connection an account: a second login replaces the first, which is told why.
        foreach (var other in _players.Values.Where(o => o != player && o.Record?.UserId == record.UserId && record.UserId != 0).ToList())
            Kick(other, GameWire.CodeConnectedElsewhere, $"account {record.UserId} connected again as {player}");
        player.Record = record;
        Log.Write($"Game server: {player} joined ({record.Characters.Count} characters).");
        SendClient(player, NetworkClientMessages.ConectadoComSucesso, networkId);
    }

    private void OnPeerDisconnected(ServerPeer peer, NetDisconnectInfo info)
    {
        if (!_players.Remove(peer.NetworkId, out var player)) return;
        player.IsConnected = false;
        StopWaiting(player);
        if (player.LobbyRoom is { } lobby) LeaveLobby(player, lobby);
        if (player.Room != null) LeaveRoom(player);
        Log.Write($"Game server: {player} left ({info.Reason}).");
    }

    /// <summary>Closes a player's connection for a fault of theirs; others play on.</summary>
    public void Kick(GamePlayer player, int code, string why)
    {
        Log.Write($"Game server: kicked {player}: {why}.");
        _net.Disconnect(player.NetworkId, code);
    }

    // ---- handler plumbing ----

    /// <summary>
    /// Handles a client message with the argument types its declaration gives. The wrapper finds the
    /// sender's player, holds the rate, and drops messages of players the backend has not confirmed.
    /// </summary>
    private void Handle(ServerView view, MessageDef def, Action<GamePlayer, NetMessage> handler)
    {
        if (def.Direction != MessageDirection.ToServer) throw new ArgumentException($"{def} is not a client message.");
        var kinds = def.Args.Select(NetSignature.KindOf).ToArray();
        view.On(def.Name, m =>
        {
            if (m.Sender.Tag is not GamePlayer player || !player.LoggedIn) return;
            if (!player.Messages.TryTake(Now))
            {
                if (player.Messages.Flooding) Kick(player, GameWire.CodeFlooding, "too many messages");
                return;
            }
            handler(player, m);
        }, kinds);
        if (!_handled.Exists(h => h.Def == def)) _handled.Add((def.Behaviour, def));
    }

    private void SendClient(GamePlayer to, MessageDef def, params object?[] args) =>
        _clientView.Send(def.Name, NetTarget.One(to.NetworkId), Delivery.Reliable, Checked(def, args));

    private static object?[] Checked(MessageDef def, object?[] args)
    {
        if (!def.Accepts(args!)) throw new ArgumentException($"Arguments do not fit {def}.");
        return args;
    }

    private static void Send(ServerView view, MessageDef def, NetTarget target, params object?[] args) =>
        view.Send(def.Name, target, Delivery.Reliable, Checked(def, args));

    /// <summary>Messages the protocol declares that this server does not offer: they are answered where the client waits, and logged.</summary>
    private void NotOffered(ServerView view, MessageDef def, Action<GamePlayer>? answer = null) =>
        Handle(view, def, (p, _) =>
        {
            Log.Write($"Game server: {p} asked for '{def.Name}', which this server does not offer.");
            answer?.Invoke(p);
        });

    private static Vector3 Cell(TileCell c) => new(c.x, c.y, c.z);
}
