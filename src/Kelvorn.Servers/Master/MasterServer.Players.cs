using System.Text;
using Kelvorn.Protocol.Master;
using Kelvorn.Servers.SocketIo;

namespace Kelvorn.Servers.Master;

// Players' events: lists, groups and the versus queue.
public sealed partial class MasterServer
{
    private const int MaxDimensionLength = 64;

    private void AttachPlayer(SocketIoSocket socket)
    {
        _players++;
        socket.Join(PlayersGroup);
        socket.Emit(MasterEvents.InitialInfo,
            "{\"connectsPlayers\":" + _players + ",\"servers\":" + _registry.GlobalJson() + "}");

        socket.On(MasterEvents.GetRooms, _ => socket.Emit(MasterEvents.OnGetRooms, _registry.RoomsJson()));
        socket.On(MasterEvents.JoinRoomGroup, _ =>
        {
            socket.Join(RoomsGroup);
            // The list may have changed since the player's "getRooms": the group starts from the current one.
            socket.Emit(MasterEvents.OnGetRooms, _registry.RoomsJson());
        });
        socket.On(MasterEvents.LeaveRoomGroup, _ =>
        {
            socket.Leave(RoomsGroup);
            socket.Emit(MasterEvents.OnLeaveRoomGroup, true);
        });
        socket.On(MasterEvents.GetDedicatedServers, args =>
        {
            string? dimension = args.GetText(0);
            if (!IsValidDimension(dimension))
            {
                // Answered all the same, so that a picker waiting on it shows "no country" instead of hanging.
                socket.Emit(MasterEvents.OnRequestDedicatedServers, "[]", "[]");
                return;
            }
            socket.Join(DimensionGroupPrefix + dimension);
            socket.SendEncoded(_registry.ListReply(dimension!));
        });
        socket.On(MasterEvents.LeaveServerUpdateGroup, args =>
        {
            string? dimension = args.Count > 0 ? args.GetText(0) : null;
            if (IsValidDimension(dimension)) socket.Leave(DimensionGroupPrefix + dimension);
            socket.Emit(MasterEvents.OnLeaveServerGroup, true);
        });
        socket.On(MasterEvents.CreateDedicatedServer, args => CreateServer(socket, args.GetText(0), args.GetInt(1), args.GetInt(2)));
        socket.On(MasterEvents.RequestJoinVersusMode, _ => JoinVersus(socket));
        socket.On(MasterEvents.RequestLeaveVersusMode, _ =>
        {
            _versusQueue.Remove(socket);
            socket.Emit(MasterEvents.OnRequestLeaveVersusMode, "left");
        });
        socket.Prefilter = packet => AnswerListRequest(socket, packet);
        socket.Disconnected += _ =>
        {
            _players--;
            _versusQueue.Remove(socket);
            _limiter.Forget(socket);
        };
    }

    private static readonly byte[] ListRequestStart = Encoding.UTF8.GetBytes("42[\"" + MasterEvents.GetDedicatedServers + "\",\"");

    /// <summary>
    /// A list request in its plain form (no acknowledgement, a dimension name that needs no escapes) is
    /// answered on the connection's own thread from the reply encoded for everyone, without decoding it or
    /// waiting for the handlers: a crowd asking at once is answered by every core. Any other form, or a
    /// dimension whose reply is not encoded yet, goes to the handler.
    /// </summary>
    private bool AnswerListRequest(SocketIoSocket socket, ReadOnlySpan<byte> packet)
    {
        if (packet.Length < ListRequestStart.Length + 3 || !packet.StartsWith(ListRequestStart) || !packet.EndsWith("\"]"u8)) return false;
        var name = packet[ListRequestStart.Length..^2];
        if (name.Length > MaxDimensionLength) return false;
        Span<char> dimension = stackalloc char[MaxDimensionLength];
        for (int i = 0; i < name.Length; i++)
        {
            char c = (char)name[i];
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
            dimension[i] = c;
        }
        return _registry.TryAnswerShared(dimension[..name.Length], socket,
            d => _io.Post(() => { if (socket.Connected) socket.SendEncoded(_registry.ListReply(d)); }));
    }

    internal static bool IsValidDimension(string? dimension)
    {
        if (string.IsNullOrEmpty(dimension) || dimension.Length > MaxDimensionLength) return false;
        foreach (char c in dimension)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return true;
    }

    // ---- versus queue ----

    private readonly List<SocketIoSocket> _versusQueue = new();

    private void JoinVersus(SocketIoSocket socket)
    {
        if (!_versusQueue.Contains(socket))
        {
            if (!_registry.AnyRoomHost)
            {
                socket.Emit(MasterEvents.OnModeNotAvaiable, "no game server can host a ranked match now");
                return;
            }
            _versusQueue.Add(socket);
        }
        socket.Emit(MasterEvents.OnRequestJoinVersusMode, "queued");
        PairVersus();
    }

    /// <summary>Pairs queued players two by two, oldest first, on the room host with the most free seats.</summary>
    private void PairVersus()
    {
        _versusQueue.RemoveAll(s => !s.Connected);
        while (_versusQueue.Count >= 2)
        {
            var host = _registry.PickRoomHost(2);
            if (host == null) return; // they wait until a host has room
            var a = _versusQueue[0];
            var b = _versusQueue[1];
            _versusQueue.RemoveRange(0, 2);
            string key = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
            host.Socket.Emit(GameServerEvents.RankedMatchKey, key, (int)_options.MatchKeyLifetime.TotalSeconds);
            string server = Protocol.WireJson.Serialize(host.Info);
            a.Emit(MasterEvents.OnFindMatch, key, server);
            b.Emit(MasterEvents.OnFindMatch, key, server);
        }
    }
}
