using System.Globalization;

namespace Kelvorn.Servers.SocketIo;

/// <summary>Socket.IO packet kinds, the digit after the Engine.IO message digit.</summary>
internal enum SocketIoPacketType
{
    Connect = 0,
    Disconnect = 1,
    Event = 2,
    Ack = 3,
    ConnectError = 4,
    BinaryEvent = 5,
    BinaryAck = 6,
}

/// <summary>
/// One Socket.IO packet as it travels inside an Engine.IO message: type, namespace, ack id, JSON data, and
/// for binary events the number of attachments that follow it as binary messages.
/// </summary>
internal readonly record struct SocketIoPacket(SocketIoPacketType Type, string Namespace, int? AckId, ReadOnlyMemory<char> Data, int Attachments = 0)
{
    /// <summary>Most binary attachments one event may carry.</summary>
    public const int MaxAttachments = 16;

    public const string DefaultNamespace = "/";

    /// <summary>Parses the text after the Engine.IO "4"; false with a reason when it is malformed. The data is a slice of the text, not a copy.</summary>
    public static bool TryParse(ReadOnlyMemory<char> message, out SocketIoPacket packet, out string error)
    {
        var text = message.Span;
        packet = default;
        error = "";
        if (text.Length == 0 || text[0] < '0' || text[0] > '6')
        {
            error = "unknown packet type";
            return false;
        }
        var type = (SocketIoPacketType)(text[0] - '0');
        int i = 1;
        int attachments = 0;
        if (type is SocketIoPacketType.BinaryEvent or SocketIoPacketType.BinaryAck)
        {
            int dash = text.IndexOf('-');
            if (dash < 2 || dash > 3 || !int.TryParse(text[1..dash], NumberStyles.None, CultureInfo.InvariantCulture, out attachments)
                || attachments < 1 || attachments > MaxAttachments)
            {
                error = "bad attachment count";
                return false;
            }
            i = dash + 1;
        }

        string nsp = DefaultNamespace;
        if (i < text.Length && text[i] == '/')
        {
            int comma = text[i..].IndexOf(',');
            if (comma < 0)
            {
                // A namespace with no payload may end the packet without a comma.
                nsp = text[i..].ToString();
                i = text.Length;
            }
            else
            {
                nsp = text.Slice(i, comma).ToString();
                i += comma + 1;
            }
        }

        int? ackId = null;
        int digitsStart = i;
        while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
        if (i > digitsStart)
        {
            if (i - digitsStart > 9 || !int.TryParse(text[digitsStart..i], NumberStyles.None, CultureInfo.InvariantCulture, out int id))
            {
                error = "bad ack id";
                return false;
            }
            ackId = id;
        }

        var data = message[i..];
        if (type is SocketIoPacketType.Event or SocketIoPacketType.Ack or SocketIoPacketType.BinaryEvent or SocketIoPacketType.BinaryAck
            && (data.IsEmpty || data.Span[0] != '['))
        {
            error = "event without a JSON array";
            return false;
        }
        packet = new SocketIoPacket(type, nsp, ackId, data, attachments);
        return true;
    }

    /// <summary>The packet's text as it goes after the Engine.IO message digit.</summary>
    public string Encode()
    {
        var s = ((int)Type).ToString(CultureInfo.InvariantCulture);
        if (Attachments > 0) s += Attachments.ToString(CultureInfo.InvariantCulture) + "-";
        if (Namespace != DefaultNamespace) s += Namespace + ",";
        if (AckId is int id) s += id.ToString(CultureInfo.InvariantCulture);
        if (!Data.IsEmpty) s += Data.ToString();
        return s;
    }
}
