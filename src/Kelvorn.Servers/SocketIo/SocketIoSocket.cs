using System.Buffers;
using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Kelvorn.Engine.App;
using Kelvorn.Network.SocketIo;
using Microsoft.AspNetCore.Http;

namespace Kelvorn.Servers.SocketIo;

/// <summary>
/// One client of the Socket.IO server: its Engine.IO session (HTTP long-polling, upgraded to WebSocket
/// when the client asks, or WebSocket from the start) and its join of the default namespace. Handlers run
/// through the server's dispatcher; Emit may be called from any thread and keeps order.
/// </summary>
public sealed partial class SocketIoSocket
{
    private const char RecordSeparator = '\x1e';
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly SocketIoServer _server;
    private readonly SocketIoServerOptions _options;
    // The writer goes on on a thread of the pool, never on the thread that queues a packet: a handler or a
    // broadcast that reaches thousands of sockets would otherwise make every send itself, one after another.
    private readonly Channel<OutPacket> _outgoing = Channel.CreateUnbounded<OutPacket>(new UnboundedChannelOptions
    {
        SingleReader = true,
        AllowSynchronousContinuations = false,
    });
    private readonly SemaphoreSlim _reader = new(1, 1); // one poll, or the WebSocket writer, drains the queue
    private readonly CancellationTokenSource _cts = new();
    private readonly CancellationTokenSource _pollRelease = new();
    private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Dictionary<string, Func<SocketIoArgs, object?[]?>> _handlers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _rooms = new(StringComparer.Ordinal);
    private readonly object _binaryGate = new();
    private string? _closeReason;
    private volatile bool _pongReceived = true;
    private volatile bool _joined;
    private volatile WebSocket? _ws;
    private volatile bool _upgrading;
    private SocketIoPacket _binaryPacket;
    private List<byte[]>? _binaryParts;

    private volatile RawPacketFilter? _prefilter;

    /// <summary>One packet waiting to leave: Engine.IO text (UTF-8), or a binary attachment.</summary>
    private readonly record struct OutPacket(bool Binary, byte[] Data);

    internal SocketIoSocket(SocketIoServer server, SocketIoServerOptions options, IReadOnlyDictionary<string, string> query, IPAddress? remote)
    {
        _server = server;
        _options = options;
        Query = query;
        RemoteAddress = remote;
        EngineId = NewId();
        Id = NewId();
    }

    /// <summary>This socket's id in the namespace, as sent to the client.</summary>
    public string Id { get; }

    /// <summary>The Engine.IO session id the client quotes on its polls and on its upgrade.</summary>
    internal string EngineId { get; }

    /// <summary>The query parameters of the handshake (first value of each key).</summary>
    public IReadOnlyDictionary<string, string> Query { get; }

    public IPAddress? RemoteAddress { get; }

    /// <summary>True from the namespace join until the connection closes.</summary>
    public bool Connected => _joined && _closeReason == null;

    /// <summary>"websocket" or "polling": the transport the session uses now.</summary>
    public string Transport => _ws != null ? "websocket" : "polling";

    /// <summary>Raised through the dispatcher once, with the reason ("client namespace disconnect", "ping timeout"...).</summary>
    public event Action<string>? Disconnected;

    /// <summary>
    /// Raised through the dispatcher for an event that has no handler or whose handler found the wrong
    /// argument types, with the event name and the reason; the connection stays open.
    /// </summary>
    public event Action<string, string>? Unhandled;

    /// <summary>
    /// A look at each text packet of a joined WebSocket session as it arrives, before it is decoded and on
    /// the connection's own thread, beside the handlers. It returns true when it has fully answered the
    /// packet, which then goes no further; false leaves the packet to the handlers. Only for work that is
    /// safe off the handlers' thread and gives what the handler would.
    /// </summary>
    public RawPacketFilter? Prefilter
    {
        get => _prefilter;
        set => _prefilter = value;
    }

    /// <summary>Sets the one handler of an event, replacing any earlier one.</summary>
    public void On(string eventName, Action<SocketIoArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        OnRequest(eventName, args =>
        {
            handler(args);
            return null;
        });
    }

    /// <summary>Sets a handler whose result answers the client's acknowledgement, when it asked for one.</summary>
    public void OnRequest(string eventName, Func<SocketIoArgs, object?[]?> handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        lock (_handlers) _handlers[eventName] = handler;
    }

    public void Off(string eventName)
    {
        lock (_handlers) _handlers.Remove(eventName);
    }

    /// <summary>Sends one event; arguments are text, numbers, booleans, null, or byte arrays (sent as binary attachments).</summary>
    public void Emit(string eventName, params object?[] args)
    {
        if (!args.Any(a => a is byte[]))
        {
            SendRaw("42" + SocketIoArgs.EncodeEvent(eventName, args));
            return;
        }
        var attachments = new List<byte[]>();
        var encoded = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is byte[] bytes)
            {
                using var doc = JsonDocument.Parse("{\"_placeholder\":true,\"num\":" + attachments.Count + "}");
                encoded[i] = doc.RootElement.Clone();
                attachments.Add(bytes);
            }
            else encoded[i] = args[i];
        }
        // The header and its attachments go in one write so that no other packet comes between them.
        lock (_binaryGate)
        {
            SendRaw("45" + attachments.Count + "-" + SocketIoArgs.EncodeEvent(eventName, encoded));
            foreach (var a in attachments) Queue(new OutPacket(true, a));
        }
    }

    /// <summary>Sends a packet made by SocketIoServer.EncodePacket, shared between sockets.</summary>
    public void SendEncoded(byte[] packet) => SendRaw(packet);

    public void Join(string room)
    {
        // Most joins repeat one made before: that costs this socket's own lock, not the server's.
        lock (_rooms)
            if (_rooms.Contains(room)) return;
        _server.JoinRoom(this, room);
    }

    public void Leave(string room) => _server.LeaveRoom(this, room);

    /// <summary>Rooms this socket is in.</summary>
    public IReadOnlyCollection<string> Rooms
    {
        get { lock (_rooms) return _rooms.ToArray(); }
    }

    internal HashSet<string> RoomSet => _rooms;

    /// <summary>Tells the client it is disconnected, then closes the connection.</summary>
    public void Disconnect() => Close("server namespace disconnect", "41");

    internal void SendRaw(string packet) => SendRaw(Encoding.UTF8.GetBytes(packet));

    /// <summary>Queues an encoded packet; broadcasts hand the same array to every socket.</summary>
    internal void SendRaw(byte[] packet)
    {
        Kelvorn.Backend.Http.ServiceMetrics.MasterFanOut.Inc();
        Queue(new OutPacket(false, packet));
    }

    private void Queue(OutPacket packet)
    {
        if (_closeReason != null) return;
        _outgoing.Writer.TryWrite(packet);
    }

    internal void Close(string reason, string? lastPacket = null)
    {
        if (Interlocked.CompareExchange(ref _closeReason, reason, null) != null) return;
        if (lastPacket != null) _outgoing.Writer.TryWrite(new OutPacket(false, Encoding.UTF8.GetBytes(lastPacket)));
        _outgoing.Writer.TryComplete();
        _closed.TrySetResult();
    }

    private string OpenPacket(bool canUpgrade) => "0" + JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["sid"] = EngineId,
        ["upgrades"] = canUpgrade ? new[] { "websocket" } : Array.Empty<string>(),
        ["pingInterval"] = (int)_options.PingInterval.TotalMilliseconds,
        ["pingTimeout"] = (int)_options.PingTimeout.TotalMilliseconds,
        ["maxPayload"] = _options.MaxPayload,
    });

    /// <summary>
    /// The session from its handshake to its end: pings, then, once closed, the server forgets it and the
    /// disconnect handlers run. A WebSocket session's transport runs beside it in the handshake request.
    /// </summary>
    private async Task RunSessionAsync()
    {
        var pinger = PingLoopAsync();
        await _closed.Task.ConfigureAwait(false);
        // Let a poll or the WebSocket writer hand out the last packets before everything stops.
        try { await Task.WhenAny(_outgoing.Reader.Completion, Task.Delay(TimeSpan.FromSeconds(2))).ConfigureAwait(false); }
        catch (Exception) { }
        _cts.Cancel();
        try { await pinger.ConfigureAwait(false); } catch (OperationCanceledException) { }
        _server.Forget(this);
        if (_joined)
        {
            string reason = _closeReason ?? "transport close";
            _server.Dispatch(() => Disconnected?.Invoke(reason));
        }
    }

    /// <summary>A session that begins on long-polling: answers the handshake and lets the session run on.</summary>
    internal async Task StartPollingAsync(HttpContext context)
    {
        _ = Task.Run(RunSessionAsync);
        context.Response.ContentType = "text/plain; charset=UTF-8";
        await context.Response.WriteAsync(OpenPacket(canUpgrade: true), context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>A session that begins on WebSocket: runs until the connection ends.</summary>
    internal async Task RunWebSocketAsync(WebSocket ws)
    {
        var session = Task.Run(RunSessionAsync);
        _ws = ws;
        await _reader.WaitAsync().ConfigureAwait(false);
        SendRaw(OpenPacket(canUpgrade: false));
        await RunWebSocketTransportAsync(ws).ConfigureAwait(false);
        await session.ConfigureAwait(false);
    }

    // ---- long-polling ----

    /// <summary>A GET of the session: waits for packets (a ping at the latest) and sends them all as one payload.</summary>
    internal async Task PollAsync(HttpContext context)
    {
        if (_ws != null || _upgrading || !_reader.Wait(0))
        {
            // Engine.IO allows one poll at a time, and none once the session has moved to WebSocket.
            await SocketIoServer.RefuseAsync(context, 3, "Bad request");
            return;
        }
        try
        {
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _pollRelease.Token);
            var payload = new StringBuilder();
            try
            {
                if (!await _outgoing.Reader.WaitToReadAsync(stop.Token).ConfigureAwait(false)) payload.Append('1'); // closed
            }
            catch (OperationCanceledException)
            {
                if (context.RequestAborted.IsCancellationRequested) return;
                payload.Append('6'); // released for the upgrade: a noop ends the client's last poll
            }
            while (payload.Length < _options.MaxPayload && _outgoing.Reader.TryRead(out var packet))
            {
                if (payload.Length > 0) payload.Append(RecordSeparator);
                if (packet.Binary) payload.Append('b').Append(Convert.ToBase64String(packet.Data));
                else payload.Append(Encoding.UTF8.GetString(packet.Data));
            }
            context.Response.ContentType = "text/plain; charset=UTF-8";
            await context.Response.WriteAsync(payload.ToString(), context.RequestAborted).ConfigureAwait(false);
        }
        finally
        {
            _reader.Release();
        }
    }

    /// <summary>A POST of the session: its body holds packets separated by the record separator.</summary>
    internal async Task PostAsync(HttpContext context)
    {
        if (_ws != null)
        {
            await SocketIoServer.RefuseAsync(context, 3, "Bad request");
            return;
        }
        var body = new MemoryStream();
        var buffer = ArrayPool<byte>.Shared.Rent(8192);
        try
        {
            int n;
            while ((n = await context.Request.Body.ReadAsync(buffer, context.RequestAborted).ConfigureAwait(false)) > 0)
            {
                body.Write(buffer, 0, n);
                if (body.Length > _options.MaxPayload)
                {
                    Log.Write($"Socket.IO client {Id}: payload over {_options.MaxPayload} bytes, connection closed");
                    Close("message too big");
                    context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                    return;
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        string text;
        try
        {
            text = StrictUtf8.GetString(body.GetBuffer(), 0, (int)body.Length);
        }
        catch (DecoderFallbackException)
        {
            Log.Write($"Socket.IO client {Id}: payload is not UTF-8, dropped");
            text = "";
        }
        foreach (var part in text.Split(RecordSeparator))
        {
            if (part.Length > 0 && part[0] == 'b')
            {
                try { HandleBinary(Convert.FromBase64String(part[1..])); }
                catch (FormatException) { Log.Write($"Socket.IO client {Id}: binary packet that is not base64 dropped"); }
            }
            else HandleEnginePacket(part);
        }
        context.Response.ContentType = "text/html";
        await context.Response.WriteAsync("ok", context.RequestAborted).ConfigureAwait(false);
    }

    // ---- WebSocket ----

    /// <summary>The client's upgrade of a polling session: probe, then "5", then the WebSocket carries everything.</summary>
    internal async Task UpgradeAsync(WebSocket ws)
    {
        if (_ws != null || _closeReason != null) return;
        try
        {
            if (await ReceiveTextAsync(ws).ConfigureAwait(false) != "2probe") return;
            await ws.SendAsync(Encoding.UTF8.GetBytes("3probe"), WebSocketMessageType.Text, true, _cts.Token).ConfigureAwait(false);
            string? next = await ReceiveTextAsync(ws).ConfigureAwait(false);
            if (next != "5") return;
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException)
        {
            return;
        }
        _upgrading = true;
        _pollRelease.Cancel(); // a waiting poll answers "6" and gives the queue up
        await _reader.WaitAsync().ConfigureAwait(false);
        _ws = ws;
        await RunWebSocketTransportAsync(ws).ConfigureAwait(false);
    }

    private async Task<string?> ReceiveTextAsync(WebSocket ws)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_cts.Token);
        timeout.CancelAfter(_options.PingTimeout + _options.PingInterval);
        var buffer = new byte[256];
        var result = await ws.ReceiveAsync(buffer, timeout.Token).ConfigureAwait(false);
        return result.MessageType == WebSocketMessageType.Text && result.EndOfMessage
            ? Encoding.UTF8.GetString(buffer, 0, result.Count)
            : null;
    }

    /// <summary>Reads and writes the WebSocket until it ends; the caller holds the queue's reader.</summary>
    private async Task RunWebSocketTransportAsync(WebSocket ws)
    {
        var writer = Task.Run(() => WriteLoopAsync(ws));
        try
        {
            await ReceiveLoopAsync(ws).ConfigureAwait(false);
        }
        catch (OperationCanceledException) { }
        catch (WebSocketException) { }
        catch (Exception ex)
        {
            Log.Exception("Socket.IO receive", ex);
        }
        Close("transport close");
        try { await writer.ConfigureAwait(false); } catch (Exception ex) { Log.Write("Socket.IO writer: " + ex.Message); }
        _reader.Release();
    }

    private async Task ReceiveLoopAsync(WebSocket ws)
    {
        // Players' packets are small; a larger one is put together in the stream.
        var buffer = ArrayPool<byte>.Shared.Rent(1024);
        var message = new MemoryStream();
        try
        {
            while (_closeReason == null && ws.State == WebSocketState.Open)
            {
                message.SetLength(0);
                ValueWebSocketReceiveResult result;
                do
                {
                    result = await ws.ReceiveAsync(buffer.AsMemory(), _cts.Token).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        Close("transport close");
                        return;
                    }
                    message.Write(buffer, 0, result.Count);
                    if (message.Length > _options.MaxPayload)
                    {
                        Log.Write($"Socket.IO client {Id}: packet over {_options.MaxPayload} bytes, connection closed");
                        Close("message too big");
                        return;
                    }
                } while (!result.EndOfMessage);

                if (result.MessageType == WebSocketMessageType.Binary)
                {
                    HandleBinary(message.ToArray());
                    continue;
                }
                if (_joined && _prefilter is { } filter && Filtered(filter, message.GetBuffer().AsSpan(0, (int)message.Length))) continue;
                string text;
                try
                {
                    text = StrictUtf8.GetString(message.GetBuffer(), 0, (int)message.Length);
                }
                catch (DecoderFallbackException)
                {
                    Log.Write($"Socket.IO client {Id}: packet is not UTF-8, dropped");
                    continue;
                }
                HandleEnginePacket(text);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private bool Filtered(RawPacketFilter filter, ReadOnlySpan<byte> packet)
    {
        try { return filter(packet); }
        catch (Exception ex)
        {
            Log.Exception($"Socket.IO client {Id}: packet filter", ex);
            return false;
        }
    }

    private async Task WriteLoopAsync(WebSocket ws)
    {
        try
        {
            // The wait takes no token, so the channel reuses one waiter instead of making one a packet; the
            // queue is always completed before the session's token is cancelled, which ends the wait.
            var reader = _outgoing.Reader;
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (reader.TryRead(out var packet))
                {
                    await ws.SendAsync(packet.Data, packet.Binary ? WebSocketMessageType.Binary : WebSocketMessageType.Text, true, _cts.Token)
                        .ConfigureAwait(false);
                }
            }
            if (ws.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token).ConfigureAwait(false);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
        }
        finally
        {
            // The receive loop may still wait for the client's close frame; give it a moment, then stop it.
            _ = Task.Delay(TimeSpan.FromSeconds(1)).ContinueWith(_ =>
            {
                try { _cts.Cancel(); } catch (ObjectDisposedException) { }
            });
        }
    }

    private async Task PingLoopAsync()
    {
        var token = _cts.Token;
        var started = DateTime.UtcNow;
        var timeout = _options.PingTimeout <= _options.PingInterval ? _options.PingTimeout : _options.PingInterval;
        while (!token.IsCancellationRequested && _closeReason == null)
        {
            await Task.Delay(_options.PingInterval - timeout, token).ConfigureAwait(false);
            if (!_joined && DateTime.UtcNow - started > _options.ConnectTimeout)
            {
                Close("connect timeout");
                return;
            }
            _pongReceived = false;
            SendRaw("2");
            await Task.Delay(timeout, token).ConfigureAwait(false);
            if (!_pongReceived)
            {
                Close("ping timeout");
                return;
            }
        }
    }

    private static string NewId() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(15)).Replace('+', '-').Replace('/', '_');

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "…";
}
