using System.Collections.Concurrent;
using System.Text;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;
using Kelvorn.Servers.SocketIo;

namespace Kelvorn.Servers.Master;

/// <summary>
/// The game servers the master knows, by connection and by dimension, with the JSON texts of its lists
/// kept until the next change, and the set of lists changed since the last push. Not thread-safe: the
/// master's dispatcher serialises every use, except TryAnswerShared, which players' connections call
/// on their own threads.
/// </summary>
internal sealed class GameServerRegistry
{
    /// <summary>Players who asked for a dimension's list are in this group, followed by its pushes.</summary>
    public const string DimensionGroupPrefix = "dim:";

    private readonly Dictionary<SocketIoSocket, RegisteredGameServer> _bySocket = new();
    private readonly Dictionary<string, List<RegisteredGameServer>> _byDimension = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _serversJson = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _slavesJson = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> _listReply = new(StringComparer.Ordinal);
    // The encoded list replies again, for the connections' threads; changed by the dispatcher only.
    private readonly ConcurrentDictionary<string, SharedList> _shared = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, SharedList>.AlternateLookup<ReadOnlySpan<char>> _sharedByName;
    private readonly IReadOnlyList<int> _hostedCountries;
    private string? _globalJson;
    private string? _roomsJson;

    public GameServerRegistry(IReadOnlyList<int> hostedCountries)
    {
        _hostedCountries = hostedCountries;
        _sharedByName = _shared.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>A dimension's encoded list reply and the group of those who asked for it.</summary>
    private sealed record SharedList(string Dimension, string Group, byte[] Packet);

    public int Count => _bySocket.Count;

    public IEnumerable<RegisteredGameServer> All => _bySocket.Values;

    /// <summary>Dimensions whose server list changed since the last push.</summary>
    public HashSet<string> DirtyServers { get; } = new(StringComparer.Ordinal);

    /// <summary>Dimensions whose country list changed since the last push.</summary>
    public HashSet<string> DirtyCountries { get; } = new(StringComparer.Ordinal);

    public bool GlobalDirty { get; set; }

    public bool RoomsDirty { get; set; }

    public RegisteredGameServer? Get(SocketIoSocket socket) => _bySocket.GetValueOrDefault(socket);

    /// <summary>The server at that address, when one is registered.</summary>
    public RegisteredGameServer? FindByAddress(string ip, int port) =>
        _bySocket.Values.FirstOrDefault(s => s.Info.serverPort == port && s.Info.serverIp == ip);

    /// <summary>The first server of a zone of a dimension in a country.</summary>
    public RegisteredGameServer? FindZone(string dimension, int zone, int country) =>
        _byDimension.TryGetValue(dimension, out var list)
            ? list.FirstOrDefault(s => s.Info.serverZone == zone && s.Info.countryId == country)
            : null;

    public void Add(RegisteredGameServer server)
    {
        string[] countriesBefore = CountriesOf(server.Dimension);
        _bySocket[server.Socket] = server;
        if (server.Dimension.Length > 0)
        {
            if (!_byDimension.TryGetValue(server.Dimension, out var list)) _byDimension[server.Dimension] = list = new();
            list.Add(server);
        }
        Changed(server, countriesBefore, roomsToo: server.Rooms.Count > 0);
    }

    public RegisteredGameServer? Remove(SocketIoSocket socket)
    {
        if (!_bySocket.Remove(socket, out var server)) return null;
        string[] countriesBefore = CountriesOf(server.Dimension);
        if (_byDimension.TryGetValue(server.Dimension, out var list))
        {
            list.Remove(server);
            if (list.Count == 0) _byDimension.Remove(server.Dimension);
        }
        Changed(server, countriesBefore, roomsToo: server.Rooms.Count > 0);
        return server;
    }

    /// <summary>Applies a heartbeat: the player count and the room list; marks only what changed.</summary>
    public void Update(RegisteredGameServer server, int players, List<NodeRoom> rooms)
    {
        bool countChanged = server.Info.connectedPlayersCount != players;
        bool roomsChanged = !SameRooms(server.Rooms, rooms);
        server.Info.connectedPlayersCount = players;
        if (roomsChanged) server.Rooms = rooms;
        if (countChanged)
        {
            if (server.Dimension.Length > 0) InvalidateServers(server.Dimension);
            if (server.Registration.hostsRooms) InvalidateGlobal();
        }
        if (roomsChanged) InvalidateRooms();
    }

    /// <summary>JSON list of a dimension's servers.</summary>
    public string ServersJson(string dimension)
    {
        if (_serversJson.TryGetValue(dimension, out var json)) return json;
        if (!_byDimension.TryGetValue(dimension, out var servers)) return "[]";
        return _serversJson[dimension] = WireJson.Serialize(servers.Select(s => s.Info).ToList());
    }

    /// <summary>The whole answer to a dimension's list request, encoded once for every player who asks until the list changes.</summary>
    public byte[] ListReply(string dimension)
    {
        if (_listReply.TryGetValue(dimension, out var packet)) return packet;
        packet = SocketIoServer.EncodePacket(Protocol.Master.MasterEvents.OnRequestDedicatedServers, ServersJson(dimension), CountriesJson(dimension));
        if (_byDimension.ContainsKey(dimension))
        {
            _listReply[dimension] = packet;
            _shared[dimension] = new SharedList(dimension, DimensionGroupPrefix + dimension, packet);
        }
        return packet;
    }

    /// <summary>
    /// Answers a player's list request on its connection's thread when the dimension's reply is encoded:
    /// the player joins the dimension's group and is sent the reply, as the handler would. A change takes
    /// the reply away before it is pushed; a request that saw the reply taken away while it answered may
    /// have been overtaken by the push, so the handler sends the new list after it as well.
    /// </summary>
    public bool TryAnswerShared(ReadOnlySpan<char> dimension, SocketIoSocket socket, Action<string> askHandler)
    {
        if (!_sharedByName.TryGetValue(dimension, out var list)) return false;
        socket.Join(list.Group);
        socket.SendEncoded(list.Packet);
        if (!_sharedByName.TryGetValue(dimension, out var still) || !ReferenceEquals(still, list)) askHandler(list.Dimension);
        return true;
    }

    private void DropListReply(string dimension)
    {
        _listReply.Remove(dimension);
        _shared.TryRemove(dimension, out _);
    }

    /// <summary>JSON list of the countries that can host a dimension's zones: the factory's, then any other a server registered from.</summary>
    public string CountriesJson(string dimension)
    {
        if (_slavesJson.TryGetValue(dimension, out var json)) return json;
        var sb = new StringBuilder("[");
        foreach (var c in CountriesOf(dimension))
        {
            if (sb.Length > 1) sb.Append(',');
            sb.Append("{\"country\":").Append(c).Append('}');
        }
        json = sb.Append(']').ToString();
        // Only dimensions that have servers are kept, so made-up names cannot fill the cache.
        if (_byDimension.ContainsKey(dimension)) _slavesJson[dimension] = json;
        return json;
    }

    /// <summary>JSON list of the servers that host rooms (the global list).</summary>
    public string GlobalJson() =>
        _globalJson ??= WireJson.Serialize(_bySocket.Values.Where(s => s.Registration.hostsRooms).Select(s => s.Info).ToList());

    /// <summary>JSON list of every room of every server.</summary>
    public string RoomsJson() => _roomsJson ??= WireJson.Serialize(_bySocket.Values.SelectMany(s => s.Rooms).ToList());

    /// <summary>The room-hosting server with the most free seats for a pair, or none.</summary>
    public RegisteredGameServer? PickRoomHost(int seats) =>
        _bySocket.Values.Where(s => s.Registration.hostsRooms && s.HasCapacity(seats))
            .OrderBy(s => s.Info.connectedPlayersCount - s.Info.serverMaxConnections)
            .FirstOrDefault();

    public bool AnyRoomHost => _bySocket.Values.Any(s => s.Registration.hostsRooms);

    private string[] CountriesOf(string dimension)
    {
        var seen = new List<int>(_hostedCountries);
        if (_byDimension.TryGetValue(dimension, out var list))
        {
            foreach (var s in list)
                if (!seen.Contains(s.Info.countryId)) seen.Add(s.Info.countryId);
        }
        return seen.Select(c => c.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    }

    private void Changed(RegisteredGameServer server, string[] countriesBefore, bool roomsToo)
    {
        if (server.Dimension.Length > 0)
        {
            InvalidateServers(server.Dimension);
            if (!countriesBefore.SequenceEqual(CountriesOf(server.Dimension)))
            {
                _slavesJson.Remove(server.Dimension);
                DropListReply(server.Dimension);
                DirtyCountries.Add(server.Dimension);
            }
        }
        if (server.Registration.hostsRooms) InvalidateGlobal();
        if (roomsToo) InvalidateRooms();
    }

    private void InvalidateServers(string dimension)
    {
        _serversJson.Remove(dimension);
        DropListReply(dimension);
        DirtyServers.Add(dimension);
    }

    private void InvalidateGlobal()
    {
        _globalJson = null;
        GlobalDirty = true;
    }

    private void InvalidateRooms()
    {
        _roomsJson = null;
        RoomsDirty = true;
    }

    private static bool SameRooms(List<NodeRoom> a, List<NodeRoom> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            var x = a[i];
            var y = b[i];
            if (x.roomId != y.roomId || x.roomName != y.roomName || x.roomPassword != y.roomPassword || x.mapId != y.mapId
                || x.currentPlayers != y.currentPlayers || x.maxPlayers != y.maxPlayers || x.ignoreAttributes != y.ignoreAttributes
                || x.canFly != y.canFly || x.canUseTechniques != y.canUseTechniques || x.gameMode != y.gameMode
                || x.teamMode != y.teamMode || !x.server.Equals(y.server)) return false;
        }
        return true;
    }
}
