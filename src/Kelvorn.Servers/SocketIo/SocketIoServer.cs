using System.Net;
using Kelvorn.Engine.App;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kelvorn.Servers.SocketIo;

/// <summary>
/// Socket.IO server (Engine.IO 4: long-polling with the upgrade to WebSocket, or WebSocket from the start;
/// the default namespace; binary attachments) on Kestrel, bound to loopback unless told otherwise.
/// Handlers run one at a time, on a thread of the server's own or through the options' dispatcher;
/// emits may come from any thread.
/// </summary>
public sealed class SocketIoServer : IAsyncDisposable
{
    private readonly SocketIoServerOptions _options;
    private readonly object _gate = new();
    private readonly System.Collections.Concurrent.BlockingCollection<Action> _dispatchQueue = new();
    private Thread? _dispatchThread;
    private readonly HashSet<SocketIoSocket> _sockets = new();
    private readonly Dictionary<string, SocketIoSocket> _sessions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<SocketIoSocket>> _rooms = new(StringComparer.Ordinal);
    private readonly List<Action<SocketIoSocket>> _connectionHandlers = new();
    private WebApplication? _app;

    private SocketIoServer(SocketIoServerOptions options) => _options = options;

    /// <summary>The port it listens on.</summary>
    public int Port { get; private set; }

    /// <summary>Address clients connect to.</summary>
    public string Url => IPAddress.Any.Equals(_options.Address) || IPAddress.Loopback.Equals(_options.Address)
        ? $"http://127.0.0.1:{Port}"
        : $"http://{new IPEndPoint(_options.Address, Port)}";

    /// <summary>Sockets joined to the namespace now.</summary>
    public IReadOnlyList<SocketIoSocket> Sockets
    {
        get { lock (_gate) return _sockets.Where(s => s.Connected).ToArray(); }
    }

    /// <summary>Starts listening; the port is known when this returns.</summary>
    public static async Task<SocketIoServer> StartAsync(SocketIoServerOptions? options = null)
    {
        options ??= new SocketIoServerOptions();
        if (options.PingInterval <= TimeSpan.Zero || options.PingTimeout <= TimeSpan.Zero)
            throw new ArgumentException("Ping interval and time-out must be positive.", nameof(options));
        var server = new SocketIoServer(options);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, Kelvorn.Backend.Http.EmbeddedLifetime>();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(options.Address, options.Port));
        var app = builder.Build();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        Kelvorn.Backend.Http.HealthEndpoints.Map(app, options.Ready ?? (() => null));
        app.Use(async (context, next) =>
        {
            if (context.Request.Path.StartsWithSegments(options.Path)) await server.AcceptAsync(context);
            else await next(context);
        });
        await app.StartAsync().ConfigureAwait(false);
        server._app = app;
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        server.Port = new Uri(addresses.First()).Port;
        return server;
    }

    /// <summary>Adds a handler for every socket that joins the namespace; it sets the socket's event handlers.</summary>
    public void OnConnection(Action<SocketIoSocket> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (_gate) _connectionHandlers.Add(handler);
    }

    /// <summary>Sends an event to every joined socket.</summary>
    public void EmitAll(string eventName, params object?[] args)
    {
        byte[] packet = EncodePacket(eventName, args);
        foreach (var s in Sockets) s.SendRaw(packet);
    }

    /// <summary>Sends an event to every socket in a room, except one when given.</summary>
    public void EmitToRoom(string room, string eventName, object?[] args, SocketIoSocket? except = null)
    {
        byte[] packet = EncodePacket(eventName, args);
        SocketIoSocket[] members;
        lock (_gate) members = _rooms.TryGetValue(room, out var set) ? set.ToArray() : Array.Empty<SocketIoSocket>();
        foreach (var s in members)
        {
            if (s != except) s.SendRaw(packet);
        }
    }

    /// <summary>An event packet encoded once, to be handed to many sockets.</summary>
    public static byte[] EncodePacket(string eventName, params object?[] args) =>
        System.Text.Encoding.UTF8.GetBytes("42" + Network.SocketIo.SocketIoArgs.EncodeEvent(eventName, args));

    /// <summary>Sends an already encoded packet (from EncodePacket) to every socket in a room.</summary>
    public void SendToRoom(string room, byte[] packet)
    {
        SocketIoSocket[] members;
        lock (_gate) members = _rooms.TryGetValue(room, out var set) ? set.ToArray() : Array.Empty<SocketIoSocket>();
        foreach (var s in members) s.SendRaw(packet);
    }

    /// <summary>Runs work the way handlers run: one at a time, or through the options' dispatcher.</summary>
    public void Post(Action action) => Dispatch(action);

    /// <summary>How many sockets a room holds.</summary>
    public int RoomSize(string room)
    {
        lock (_gate) return _rooms.TryGetValue(room, out var set) ? set.Count : 0;
    }

    /// <summary>
    /// Takes one HTTP request on the Socket.IO path: a handshake (long-polling, or WebSocket from the
    /// start), a poll or a post of a polling session, or the WebSocket upgrade of one; else a refusal.
    /// </summary>
    public async Task AcceptAsync(HttpContext context)
    {
        var q = context.Request.Query;
        if (q["EIO"] != "4")
        {
            await RefuseAsync(context, 5, "Unsupported protocol version");
            return;
        }
        string? transport = q["transport"];
        string? sid = q["sid"];
        if (transport is not ("polling" or "websocket") || (transport == "websocket" && !context.WebSockets.IsWebSocketRequest))
        {
            await RefuseAsync(context, 0, "Transport unknown");
            return;
        }
        if (!string.IsNullOrEmpty(sid))
        {
            SocketIoSocket? session;
            lock (_gate) _sessions.TryGetValue(sid, out session);
            if (session == null)
            {
                await RefuseAsync(context, 1, "Session ID unknown");
                return;
            }
            if (transport == "websocket")
            {
                using var upgrade = await context.WebSockets.AcceptWebSocketAsync();
                await session.UpgradeAsync(upgrade);
            }
            else if (HttpMethods.IsGet(context.Request.Method)) await session.PollAsync(context);
            else if (HttpMethods.IsPost(context.Request.Method)) await session.PostAsync(context);
            else await RefuseAsync(context, 2, "Bad handshake method");
            return;
        }
        if (transport == "polling" && !HttpMethods.IsGet(context.Request.Method))
        {
            await RefuseAsync(context, 2, "Bad handshake method");
            return;
        }
        var query = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in q) query[pair.Key] = pair.Value.FirstOrDefault() ?? "";
        var socket = new SocketIoSocket(this, _options, query, context.Connection.RemoteIpAddress);
        lock (_gate)
        {
            if (_closing)
            {
                // The server is stopping: a socket that arrives now would only hold the stop up.
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                return;
            }
            if (_sockets.Count >= _options.MaxConnections)
            {
                Log.Write($"Socket.IO: connection from {context.Connection.RemoteIpAddress} refused, {_sockets.Count} already open");
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                return;
            }
            _sockets.Add(socket);
            Kelvorn.Backend.Http.ServiceMetrics.MasterSockets.Inc();
            _sessions[socket.EngineId] = socket;
        }
        if (transport == "polling")
        {
            await socket.StartPollingAsync(context);
            return;
        }
        using var ws = await context.WebSockets.AcceptWebSocketAsync();
        await socket.RunWebSocketAsync(ws);
    }

    private bool _closing;

    public async ValueTask DisposeAsync()
    {
        SocketIoSocket[] all;
        lock (_gate)
        {
            _closing = true;
            all = _sockets.ToArray();
        }
        foreach (var s in all) s.Close("server shutting down", "41");
        if (_app != null)
        {
            // The sockets are closed; what is still open after a moment (a handshake half made) is cut, so that
            // the whole stop stays within what a service manager waits.
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(1.5));
            try { await _app.StopAsync(cts.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { }
            await _app.DisposeAsync().ConfigureAwait(false);
            _app = null;
        }
        _dispatchQueue.CompleteAdding();
        if (_dispatchThread != null && _dispatchThread != Thread.CurrentThread) _dispatchThread.Join(TimeSpan.FromSeconds(5));
    }

    internal void Dispatch(Action action)
    {
        if (_options.Dispatcher != null)
        {
            _options.Dispatcher(() => Run(action));
            return;
        }
        // One thread of our own runs the handlers in arrival order: socket threads only queue work, so a
        // burst of events never ties up the thread pool that the sends need.
        if (_dispatchThread == null)
        {
            lock (_gate)
            {
                if (_dispatchThread == null)
                {
                    var thread = new Thread(() =>
                    {
                        foreach (var work in _dispatchQueue.GetConsumingEnumerable()) Run(work);
                    }) { IsBackground = true, Name = "Socket.IO handlers" };
                    thread.Start();
                    _dispatchThread = thread;
                }
            }
        }
        try { _dispatchQueue.Add(action); }
        catch (InvalidOperationException) { } // shutting down
    }

    private static void Run(Action action)
    {
        try { action(); }
        catch (Exception ex) { Log.Exception("Socket.IO handler", ex); }
    }

    internal void RaiseConnection(SocketIoSocket socket)
    {
        Action<SocketIoSocket>[] handlers;
        lock (_gate) handlers = _connectionHandlers.ToArray();
        foreach (var h in handlers) h(socket);
    }

    internal void JoinRoom(SocketIoSocket socket, string room)
    {
        ArgumentException.ThrowIfNullOrEmpty(room);
        lock (_gate)
        {
            if (!_sockets.Contains(socket)) return;
            if (!_rooms.TryGetValue(room, out var set)) _rooms[room] = set = new HashSet<SocketIoSocket>();
            set.Add(socket);
            lock (socket.RoomSet) socket.RoomSet.Add(room);
        }
    }

    internal void LeaveRoom(SocketIoSocket socket, string room)
    {
        lock (_gate)
        {
            if (_rooms.TryGetValue(room, out var set) && set.Remove(socket) && set.Count == 0) _rooms.Remove(room);
            lock (socket.RoomSet) socket.RoomSet.Remove(room);
        }
    }

    internal void Forget(SocketIoSocket socket)
    {
        lock (_gate)
        {
            if (_sockets.Remove(socket)) Kelvorn.Backend.Http.ServiceMetrics.MasterSockets.Dec();
            _sessions.Remove(socket.EngineId);
            foreach (var room in socket.Rooms) LeaveRoom(socket, room);
        }
    }

    internal static async Task RefuseAsync(HttpContext context, int code, string message)
    {
        context.Response.StatusCode = StatusCodes.Status400BadRequest;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync($"{{\"code\":{code},\"message\":\"{message}\"}}");
    }
}
