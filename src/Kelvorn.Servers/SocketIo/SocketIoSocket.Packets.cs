/*
 * Takes in what the transports receive: PostAsync and ReceiveLoopAsync pass text to
 * HandleEnginePacket and attachments to HandleBinary. Text of type '4' goes on to
 * HandleSocketPacket, which joins the client, closes the session or passes an event to
 * HandleEvent, at once or when its last attachment is in. HandleEvent decodes on the receiving
 * thread, then runs the registered handler through the server's dispatcher. _binaryGate guards the
 * join, the events held before it and the binary event being assembled.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Kelvorn.Engine.App;
using Kelvorn.Network.SocketIo;

namespace Kelvorn.Servers.SocketIo;

// Engine.IO and Socket.IO packets as they arrive, whatever the transport. A packet that cannot be
// decoded is logged and dropped alone; the connection stays.
public sealed partial class SocketIoSocket
{
    /// <summary>
    /// The count is tested before the add, so sixteen events are held and the seventeenth is logged
    /// and dropped.
    /// </summary>
    private const int MaxEarlyEvents = 16;
    /// <summary>
    /// Guarded by _binaryGate. Null until an event comes before the connect, and null again once
    /// the connect has taken the list.
    /// </summary>
    private List<SocketIoPacket>? _early;

    private void HandleEnginePacket(string text)
    {
        // Splitting a POST body yields an empty part for an empty body or a doubled separator, and
        // text[0] would throw on it.
        if (text.Length == 0)
        {
            Log.Write($"Socket.IO client {Id}: empty packet dropped");
            return;
        }
        switch (text[0])
        {
            case '1': Close("transport close"); break;
            // What follows the '2' is echoed, so "2probe" is answered with "3probe".
            case '2': SendRaw("3" + text[1..]); break; // a client ping (older clients) gets its pong
            // PingLoopAsync clears this flag before each ping and closes the session if it is
            // still false after the timeout.
            case '3': _pongReceived = true; break;
            case '4': HandleSocketPacket(text.AsSpan(1)); break;
            case '6': break;
            default: Log.Write($"Socket.IO client {Id}: unknown packet \"{Printable(text)}\" dropped"); break;
        }
    }

    private void HandleSocketPacket(ReadOnlySpan<char> text)
    {
        if (!SocketIoPacket.TryParse(text, out var packet, out string error))
        {
            Log.Write($"Socket.IO client {Id}: {error}, packet \"{Printable(text.ToString())}\" dropped");
            return;
        }
        // Only the default namespace exists here. A connect to another gets an error packet, while
        // the session and its join state stay as they were.
        if (packet.Namespace != SocketIoPacket.DefaultNamespace)
        {
            if (packet.Type == SocketIoPacketType.Connect)
                SendRaw("4" + new SocketIoPacket(SocketIoPacketType.ConnectError, packet.Namespace, null, "{\"message\":\"Invalid namespace\"}").Encode());
            else
                Log.Write($"Socket.IO client {Id}: packet for unknown namespace {Printable(packet.Namespace)} dropped");
            return;
        }
        switch (packet.Type)
        {
            case SocketIoPacketType.Connect:
                List<SocketIoPacket>? early;
                // Setting the flag and taking the list in one step means that an event arriving on
                // another thread is either in the list or sees the join. A repeated connect
                // returns here, so the connection is raised once.
                lock (_binaryGate)
                {
                    if (_joined) return;
                    _joined = true;
                    early = _early;
                    _early = null;
                }
                // Queued before the connection is raised, so the client reads its sid ahead of
                // anything a connection handler emits.
                SendRaw("40" + JsonSerializer.Serialize(new { sid = Id }));
                _server.Dispatch(() => _server.RaiseConnection(this));
                // Dispatched after the connection callback, where handlers can be registered. Only
                // text events are held, hence no attachments.
                foreach (var e in early ?? new List<SocketIoPacket>()) HandleEvent(e, Array.Empty<byte[]>());
                break;
            case SocketIoPacketType.Disconnect:
                Close("client namespace disconnect");
                break;
            case SocketIoPacketType.Event:
            case SocketIoPacketType.BinaryEvent:
                lock (_binaryGate)
                {
                    if (!_joined)
                    {
                        // A client that upgrades may send on the WebSocket while its poll still carries the
                        // connect; a few such events wait for it.
                        if (packet.Type == SocketIoPacketType.Event && (_early ??= new()).Count < MaxEarlyEvents) _early.Add(packet);
                        else Log.Write($"Socket.IO client {Id}: event before connect dropped");
                        return;
                    }
                }
                if (packet.Type == SocketIoPacketType.Event)
                {
                    HandleEvent(packet, Array.Empty<byte[]>());
                    return;
                }
                // The header waits here for its attachments, which come as separate binary
                // messages. A new header replaces an unfinished one, whose parts are lost.
                lock (_binaryGate)
                {
                    if (_binaryParts != null) Log.Write($"Socket.IO client {Id}: binary event left incomplete, dropped");
                    _binaryPacket = packet;
                    _binaryParts = new List<byte[]>(packet.Attachments);
                }
                break;
            case SocketIoPacketType.Ack:
            case SocketIoPacketType.BinaryAck:
                break; // the server asks no acknowledgements
            default:
                Log.Write($"Socket.IO client {Id}: packet type {packet.Type} dropped");
                break;
        }
    }

    /// <summary>A binary message: the next attachment of the binary event in progress.</summary>
    private void HandleBinary(byte[] data)
    {
        SocketIoPacket packet;
        List<byte[]> parts;
        lock (_binaryGate)
        {
            if (_binaryParts == null)
            {
                Log.Write($"Socket.IO client {Id}: binary packet with no event dropped");
                return;
            }
            _binaryParts.Add(data);
            // With two attachments the first call stops here (1 < 2) and the second goes on (2 < 2
            // is false).
            if (_binaryParts.Count < _binaryPacket.Attachments) return;
            packet = _binaryPacket;
            parts = _binaryParts;
            // Null means that no event is in progress. The list now belongs to this call alone, so
            // HandleEvent can run outside the lock.
            _binaryParts = null;
        }
        HandleEvent(packet, parts);
    }

    /// <summary>
    /// Bad JSON, broken text and a missing name are all rejected before any work reaches the
    /// dispatcher.
    /// </summary>
    private void HandleEvent(SocketIoPacket packet, IReadOnlyList<byte[]> attachments)
    {
        SocketIoArgs all;
        try
        {
            all = SocketIoArgs.FromJsonArray(packet.Data!, attachments);
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            Log.Write($"Socket.IO client {Id}: event with bad JSON dropped ({ex.Message})");
            return;
        }
        if (!all.IsWellFormedText())
        {
            // Text the JSON escapes cannot make (a lone surrogate): no handler could read it, so the packet
            // goes, with any acknowledgement it asked for, and the connection stays.
            Log.Write($"Socket.IO client {Id}: event with text that is not valid UTF-16 dropped");
            return;
        }
        // The event's name is element 0 of the array, so the count is checked before it is read.
        string? name = all.Count > 0 ? all.GetText(0) : null;
        if (all.Count == 0 || !all.IsText(0) || string.IsNullOrEmpty(name))
        {
            Log.Write($"Socket.IO client {Id}: event without a name dropped");
            return;
        }
        var args = all.Tail();
        int? ackId = packet.AckId;
        // The handler is looked up when the action runs, not when the packet arrives, so an On or
        // Off made in between counts. The lock covers the lookup alone and is free while the
        // handler runs.
        _server.Dispatch(() =>
        {
            Func<SocketIoArgs, object?[]?>? handler;
            lock (_handlers) _handlers.TryGetValue(name, out handler);
            if (handler == null)
            {
                Log.Write($"Socket.IO client {Id}: unknown event \"{Printable(name)}\" dropped");
                Unhandled?.Invoke(name, "unknown event");
                return;
            }
            object?[]? reply;
            try
            {
                // Only a FormatException counts as bad arguments, and then no acknowledgement is
                // sent. Any other exception goes up to the dispatcher.
                reply = handler(args);
            }
            catch (FormatException ex)
            {
                Log.Write($"Socket.IO client {Id}: event \"{name}\" with bad arguments {Printable(args.ToString())} dropped: {ex.Message}");
                Unhandled?.Invoke(name, "bad arguments: " + ex.Message);
                return;
            }
            // An event with acknowledgement id 7 gets a packet that starts with "437". Handlers
            // set with On return null, which is answered with an empty array.
            if (ackId is int id)
            {
                SendRaw("43" + id.ToString(CultureInfo.InvariantCulture) + SocketIoArgs.EncodeArray(reply ?? Array.Empty<object?>()));
            }
        });
    }

    /// <summary>Peer text fit for a log line: short, with control characters and broken surrogates shown as '?'.</summary>
    private static string Printable(string s)
    {
        // Shortening comes first because cutting at 60 characters can split a surrogate pair, and
        // the loop then replaces the half that is left.
        var shortened = Shorten(s);
        var chars = shortened.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            // Replacing in place is sound because a high half followed by a low one is kept, so
            // the low half still finds its partner. In high, low, low only the last becomes '?'.
            bool pairedHigh = char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]);
            bool pairedLow = char.IsLowSurrogate(chars[i]) && i > 0 && char.IsHighSurrogate(chars[i - 1]);
            if (char.IsControl(chars[i]) || (char.IsSurrogate(chars[i]) && !pairedHigh && !pairedLow)) chars[i] = '?';
        }
        return new string(chars);
    }
}
