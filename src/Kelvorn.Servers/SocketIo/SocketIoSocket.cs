using System.Buffers;
using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Kelvorn.Engine.App;
using Kelvorn.Network.SocketIo;

namespace Kelvorn.Servers.SocketIo;

/// <summary>
/// One client of the Socket.IO server, joined to the default namespace. Handlers run through the server's
/// dispatcher; Emit may be called from any thread and keeps order.
/// </summary>
public sealed class SocketIoSocket
{
    private readonly SocketIoServer _server;
    private readonly WebSocket _ws;
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _cts = new();
    private readonly Dictionary<string, Func<SocketIoArgs, object?[]?>> _handlers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _rooms = new(StringComparer.Ordinal);
    private readonly string _engineId;
    private string? _closeReason;
    private volatile bool _pongReceived = true;
    private volatile bool _joined;

    internal SocketIoSocket(SocketIoServer server, WebSocket ws, IReadOnlyDictionary<string, string> query, IPAddress? remote)
    {
        _server = server;
        _ws = ws;
        Query = query;
        RemoteAddress = remote;
        _engineId = NewId();
        Id = NewId();
    }

    /// <summary>This socket's id in the namespace, as sent to the client.</summary>
    public string Id { get; }

    /// <summary>The query parameters of the handshake (first value of each key).</summary>
    public IReadOnlyDictionary<string, string> Query { get; }

    public IPAddress? RemoteAddress { get; }

    /// <summary>True from the namespace join until the connection closes.</summary>
    public bool Connected => _joined && _closeReason == null;

    /// <summary>Raised through the dispatcher once, with the reason ("client namespace disconnect", "ping timeout"...).</summary>
    public event Action<string>? Disconnected;

    /// <summary>
    /// Raised through the dispatcher for an event that has no handler or whose handler found the wrong
    /// argument types, with the event name and the reason; the connection stays open.
    /// </summary>
    public event Action<string, string>? Unhandled;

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

    /// <summary>Sends one event; arguments are text, numbers, booleans or null.</summary>
    public void Emit(string eventName, params object?[] args) =>
        SendRaw("42" + SocketIoArgs.EncodeEvent(eventName, args));

    /// <summary>Sends a packet made by SocketIoServer.EncodePacket, shared between sockets.</summary>
    public void SendEncoded(byte[] packet) => SendRaw(packet);

    public void Join(string room) => _server.JoinRoom(this, room);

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
        if (_closeReason != null) return;
        _outgoing.Writer.TryWrite(packet);
    }

    internal void Close(string reason, string? lastPacket = null)
    {
        if (Interlocked.CompareExchange(ref _closeReason, reason, null) != null) return;
        if (lastPacket != null) _outgoing.Writer.TryWrite(Encoding.UTF8.GetBytes(lastPacket));
        _outgoing.Writer.TryComplete();
    }

    internal async Task RunAsync(SocketIoServerOptions options)
    {
        var open = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["sid"] = _engineId,
            ["upgrades"] = Array.Empty<string>(),
            ["pingInterval"] = (int)options.PingInterval.TotalMilliseconds,
            ["pingTimeout"] = (int)options.PingTimeout.TotalMilliseconds,
            ["maxPayload"] = options.MaxPayload,
        });
        _outgoing.Writer.TryWrite(Encoding.UTF8.GetBytes("0" + open));

        var writer = Task.Run(WriteLoopAsync);
        var pinger = Task.Run(() => PingLoopAsync(options));
        try
        {
            await ReceiveLoopAsync(options).ConfigureAwait(false);
        }
        catch (OperationCanceledException) { }
        catch (WebSocketException) { }
        catch (Exception ex)
        {
            Log.Exception("Socket.IO receive", ex);
        }
        Close("transport close");
        try { await writer.ConfigureAwait(false); } catch (Exception ex) { Log.Write("Socket.IO writer: " + ex.Message); }
        _cts.Cancel();
        try { await pinger.ConfigureAwait(false); } catch (OperationCanceledException) { }
        _server.Forget(this);
        if (_joined)
        {
            string reason = _closeReason ?? "transport close";
            _server.Dispatch(() => Disconnected?.Invoke(reason));
        }
        _cts.Dispose();
    }

    private async Task ReceiveLoopAsync(SocketIoServerOptions options)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(8192);
        var message = new MemoryStream();
        try
        {
            while (_closeReason == null && _ws.State == WebSocketState.Open)
            {
                message.SetLength(0);
                WebSocketReceiveResult result;
                do
                {
                    result = await _ws.ReceiveAsync(buffer, _cts.Token).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        Close("transport close");
                        return;
                    }
                    message.Write(buffer, 0, result.Count);
                    if (message.Length > options.MaxPayload)
                    {
                        Log.Write($"Socket.IO client {Id}: packet over {options.MaxPayload} bytes, connection closed");
                        Close("message too big");
                        return;
                    }
                } while (!result.EndOfMessage);

                if (result.MessageType == WebSocketMessageType.Binary)
                {
                    Log.Write($"Socket.IO client {Id}: binary packet dropped");
                    continue;
                }
                string text;
                try
                {
                    text = new UTF8Encoding(false, true).GetString(message.GetBuffer(), 0, (int)message.Length);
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

    private void HandleEnginePacket(string text)
    {
        if (text.Length == 0)
        {
            Log.Write($"Socket.IO client {Id}: empty packet dropped");
            return;
        }
        switch (text[0])
        {
            case '1': Close("transport close"); break;
            case '2': SendRaw("3" + text[1..]); break; // a client ping (older clients) gets its pong
            case '3': _pongReceived = true; break;
            case '4': HandleSocketPacket(text.AsSpan(1)); break;
            case '6': break;
            default: Log.Write($"Socket.IO client {Id}: unknown packet \"{Shorten(text)}\" dropped"); break;
        }
    }

    private void HandleSocketPacket(ReadOnlySpan<char> text)
    {
        if (!SocketIoPacket.TryParse(text, out var packet, out string error))
        {
            Log.Write($"Socket.IO client {Id}: {error}, packet \"{Shorten(text.ToString())}\" dropped");
            return;
        }
        if (packet.Namespace != SocketIoPacket.DefaultNamespace)
        {
            if (packet.Type == SocketIoPacketType.Connect)
                SendRaw("4" + new SocketIoPacket(SocketIoPacketType.ConnectError, packet.Namespace, null, "{\"message\":\"Invalid namespace\"}").Encode());
            else
                Log.Write($"Socket.IO client {Id}: packet for unknown namespace {packet.Namespace} dropped");
            return;
        }
        switch (packet.Type)
        {
            case SocketIoPacketType.Connect:
                if (_joined) return;
                _joined = true;
                SendRaw("40" + JsonSerializer.Serialize(new { sid = Id }));
                _server.Dispatch(() => _server.RaiseConnection(this));
                break;
            case SocketIoPacketType.Disconnect:
                Close("client namespace disconnect");
                break;
            case SocketIoPacketType.Event:
                if (!_joined)
                {
                    Log.Write($"Socket.IO client {Id}: event before connect dropped");
                    return;
                }
                HandleEvent(packet);
                break;
            case SocketIoPacketType.Ack:
                break; // the server asks no acknowledgements
            default:
                Log.Write($"Socket.IO client {Id}: packet type {packet.Type} dropped");
                break;
        }
    }

    private void HandleEvent(SocketIoPacket packet)
    {
        SocketIoArgs all;
        try
        {
            all = SocketIoArgs.FromJsonArray(packet.Data!);
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            Log.Write($"Socket.IO client {Id}: event with bad JSON dropped ({ex.Message})");
            return;
        }
        string? name = all.Count > 0 ? all.GetText(0) : null;
        if (all.Count == 0 || all.GetRawJson(0)[0] != '"' || string.IsNullOrEmpty(name))
        {
            Log.Write($"Socket.IO client {Id}: event without a name dropped");
            return;
        }
        var args = SocketIoArgs.FromJsonArray(DropFirst(all));
        int? ackId = packet.AckId;
        _server.Dispatch(() =>
        {
            Func<SocketIoArgs, object?[]?>? handler;
            lock (_handlers) _handlers.TryGetValue(name, out handler);
            if (handler == null)
            {
                Log.Write($"Socket.IO client {Id}: unknown event \"{Shorten(name)}\" dropped");
                Unhandled?.Invoke(name, "unknown event");
                return;
            }
            object?[]? reply;
            try
            {
                reply = handler(args);
            }
            catch (FormatException ex)
            {
                Log.Write($"Socket.IO client {Id}: event \"{name}\" with bad arguments {Shorten(args.ToString())} dropped: {ex.Message}");
                Unhandled?.Invoke(name, "bad arguments: " + ex.Message);
                return;
            }
            if (ackId is int id)
            {
                SendRaw("43" + id.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + SocketIoArgs.EncodeArray(reply ?? Array.Empty<object?>()));
            }
        });
    }

    private static string DropFirst(SocketIoArgs all)
    {
        // Re-encode the tail rather than slice text, so that odd spacing in the packet cannot confuse it.
        var sb = new StringBuilder("[");
        for (int i = 1; i < all.Count; i++)
        {
            if (i > 1) sb.Append(',');
            sb.Append(all.GetRawJson(i));
        }
        return sb.Append(']').ToString();
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            await foreach (var packet in _outgoing.Reader.ReadAllAsync(_cts.Token).ConfigureAwait(false))
            {
                await _ws.SendAsync(packet, WebSocketMessageType.Text, true, _cts.Token).ConfigureAwait(false);
            }
            if (_ws.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await _ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token).ConfigureAwait(false);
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

    private async Task PingLoopAsync(SocketIoServerOptions options)
    {
        var token = _cts.Token;
        var started = DateTime.UtcNow;
        var timeout = options.PingTimeout <= options.PingInterval ? options.PingTimeout : options.PingInterval;
        while (!token.IsCancellationRequested && _closeReason == null)
        {
            await Task.Delay(options.PingInterval - timeout, token).ConfigureAwait(false);
            if (!_joined && DateTime.UtcNow - started > options.ConnectTimeout)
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
