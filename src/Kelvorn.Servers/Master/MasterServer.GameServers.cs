/*
 * Keeps the registry in step with the game servers' connections. Register checks a server and
 * creates its entry, Heartbeat refreshes the entry's player count and rooms, and the entry goes on
 * disconnect, replacement or silence, the last found by ExpireSilentServers on each Tick. A
 * repeated heartbeat takes a shortcut: Heartbeat stores its encoded packet in KnownHeartbeat, and
 * the prefilter set by Register compares raw bytes against it. That prefilter runs on the
 * connection's thread, so it touches only KnownHeartbeat and LastHeartbeat, which are read and
 * written as volatile.
 */
using System.Net;
using Kelvorn.Engine.App;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Master;
using Kelvorn.Protocol.Records;
using Kelvorn.Servers.SocketIo;

namespace Kelvorn.Servers.Master;

// Game servers: registration, heartbeats with their rooms, and expiry.
public sealed partial class MasterServer
{
    /// <summary>Longest room name and password a listed room may carry (the create-room dialogs' limits).</summary>
    public const int MaxRoomName = 12;
    public const int MaxRoomPassword = 10;

    /// <summary>Most rooms one game server may list.</summary>
    public const int MaxRoomsPerServer = 256;

    private void AttachGameServer(SocketIoSocket socket)
    {
        socket.On(GameServerEvents.Register, args => Register(socket, args.GetText(0)));
        socket.On(GameServerEvents.Heartbeat, args => Heartbeat(socket, args.GetText(0)));
        socket.Disconnected += reason =>
        {
            // Null when the entry is already gone, as after ExpireSilentServers, which removes it
            // before disconnecting and has logged the drop itself.
            var gone = _registry.Remove(socket);
            if (gone != null) Log.Write($"Game server {gone.Info.serverIp}:{gone.Info.serverPort} left ({reason})");
        };
    }

    /// <summary>
    /// The registry is not touched until every check has passed, so a refused second registration
    /// leaves the earlier entry in place.
    /// </summary>
    private void Register(SocketIoSocket socket, string? json)
    {
        if (!WireJson.TryDeserialize<GameServerRegistration>(json, out var reg, out string error) || reg == null)
        {
            Refuse(socket, "registration is not valid JSON: " + error);
            return;
        }
        string? problem = CheckRegistration(socket, reg);
        if (problem != null)
        {
            Refuse(socket, problem);
            return;
        }
        // A server registering again, or a new one on a dead one's address, replaces the old entry.
        if (_registry.Get(socket) is { } previous) _registry.Remove(previous.Socket);
        // This socket's own entry has to be gone by now, or a server registering again at the same
        // address would be found here and disconnected.
        if (_registry.FindByAddress(reg.serverIp, reg.serverPort) is { } stale)
        {
            _registry.Remove(stale.Socket);
            stale.Socket.Disconnect();
        }
        reg.key = ""; // not kept
        var server = new RegisteredGameServer(socket, reg, Environment.TickCount64);
        // Must come before CompletePendingCreation, which removes the pending entry this looks
        // for; afterwards the server would not count against the cap.
        server.StartedHere = ClaimPendingCreation(server);
        _registry.Add(server);
        // An unchanged heartbeat only says the server lives: its connection's thread notes that, and the
        // handlers never see it.
        socket.Prefilter = packet =>
        {
            // KnownHeartbeat is null until a first status has been applied, so that one goes to
            // the Heartbeat handler, as does any changed packet.
            if (server.KnownHeartbeat is not { } known || !packet.SequenceEqual(known)) return false;
            server.LastHeartbeat = Environment.TickCount64;
            return true;
        };
        socket.Emit(GameServerEvents.OnRegister, true, "");
        Log.Write($"Game server {reg.serverIp}:{reg.serverPort} registered (dimension \"{reg.dimension}\", zone {reg.zone}, country {reg.countryId})");
        CompletePendingCreation(server);
        // PairVersus leaves players queued when no host has two free seats, so a new room host is
        // a reason to try again.
        if (reg.hostsRooms) PairVersus();
    }

    /// <summary>
    /// Returns null when the server may register, otherwise the reason sent back to it. A server
    /// with a dimension needs a valid zone; one without skips the zone check but must host rooms.
    /// </summary>
    private string? CheckRegistration(SocketIoSocket socket, GameServerRegistration reg)
    {
        if (!string.IsNullOrEmpty(_options.RegistrationKey))
        {
            // The time this takes does not show how many leading bytes matched; a missing key is
            // compared as empty text.
            if (!System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
                    System.Text.Encoding.UTF8.GetBytes(reg.key ?? ""), System.Text.Encoding.UTF8.GetBytes(_options.RegistrationKey)))
                return "wrong registration key";
        }
        else if (socket.RemoteAddress == null || !IPAddress.IsLoopback(socket.RemoteAddress))
        {
            return "this master takes game servers from this machine only";
        }
        if (string.IsNullOrEmpty(reg.serverIp) || reg.serverIp.Length > 253) return "no server address";
        if (reg.serverPort is < 1 or > 65535) return "bad server port";
        if (reg.maxConnections is < 1 or > 100_000) return "bad connection limit";
        if (reg.countryId < 0) return "bad country";
        if (reg.dimension.Length > 0)
        {
            if (!IsValidDimension(reg.dimension)) return "bad dimension name";
            if (reg.zone < 1 || reg.zone > _options.MaxZones) return $"zone must be 1 to {_options.MaxZones}";
        }
        else if (!reg.hostsRooms)
        {
            return "a server with no dimension must host rooms";
        }
        return null;
    }

    /// <summary>
    /// The connection stays open, so the server can send another registration.
    /// </summary>
    private void Refuse(SocketIoSocket socket, string reason)
    {
        Log.Write($"Game server registration from {socket.RemoteAddress} refused: {reason}");
        socket.Emit(GameServerEvents.OnRegister, false, reason);
    }

    private void Heartbeat(SocketIoSocket socket, string? json)
    {
        var server = _registry.Get(socket);
        if (server == null)
        {
            socket.Emit(GameServerEvents.OnMasterError, "heartbeat before registration");
            return;
        }
        // Set before the text is read, so even a status that does not parse counts as a sign of
        // life.
        server.LastHeartbeat = Environment.TickCount64;
        if (json != null && json == server.LastStatus) return; // nothing changed: no need to read it again
        if (!WireJson.TryDeserialize<GameServerStatus>(json, out var status, out string error) || status == null)
        {
            socket.Emit(GameServerEvents.OnMasterError, "heartbeat is not valid JSON: " + error);
            return;
        }
        // With a limit of 100, a report of 120 becomes 100 and -3 becomes 0, which keeps
        // HasCapacity's sum meaningful.
        int players = Math.Clamp(status.connectedPlayers, 0, server.Info.serverMaxConnections);
        var info = server.Info;
        info.connectedPlayersCount = players;
        var rooms = new List<NodeRoom>(Math.Min(status.rooms?.Count ?? 0, MaxRoomsPerServer));
        foreach (var room in status.rooms ?? new List<NodeRoom>())
        {
            // Counts the rooms accepted, not those received, so rooms left out below use up no
            // places.
            if (rooms.Count == MaxRoomsPerServer) break;
            if (string.IsNullOrEmpty(room.roomName) || room.roomName.Length > MaxRoomName
                || (room.roomPassword?.Length ?? 0) > MaxRoomPassword || room.maxPlayers < 1)
            {
                Log.Write($"Game server {server.Info.serverIp}:{server.Info.serverPort}: room {room.roomId} left out of the list (name, password or size out of bounds)");
                continue;
            }
            var listed = room;
            listed.roomPassword ??= "";
            // Each room carries the server info with the new player count, matching the count
            // given to Update.
            listed.server = info;
            rooms.Add(listed);
        }
        _registry.Update(server, players, rooms);
        // Remembered only once the status is applied, so a text that failed to parse is never
        // taken for a known one.
        server.LastStatus = json;
        // Encoded as a whole packet because the prefilter compares bytes; a server that formats
        // its packet differently is still caught by the LastStatus check above.
        server.KnownHeartbeat = SocketIoServer.EncodePacket(GameServerEvents.Heartbeat, json);
    }

    /// <summary>
    /// With a 5 s limit, a server last heard at 10000 stays at 15000 and is dropped from 15001 on.
    /// Silent servers are collected first, because removing them changes the registry being walked.
    /// </summary>
    private void ExpireSilentServers(long now)
    {
        long limit = (long)_options.HeartbeatTimeout.TotalMilliseconds;
        List<RegisteredGameServer>? silent = null;
        foreach (var s in _registry.All)
            if (now - s.LastHeartbeat > limit) (silent ??= new()).Add(s);
        if (silent == null) return;
        foreach (var s in silent)
        {
            Log.Write($"Game server {s.Info.serverIp}:{s.Info.serverPort} dropped: no heartbeat for {(now - s.LastHeartbeat) / 1000.0:0.0} s");
            _registry.Remove(s.Socket);
            s.Socket.Disconnect();
        }
    }
}
