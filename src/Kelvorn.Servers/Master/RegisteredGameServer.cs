using Kelvorn.Protocol.Master;
using Kelvorn.Protocol.Records;
using Kelvorn.Servers.SocketIo;

namespace Kelvorn.Servers.Master;

/// <summary>A game server the master knows: its connection, what it registered, its last status.</summary>
internal sealed class RegisteredGameServer
{
    public RegisteredGameServer(SocketIoSocket socket, GameServerRegistration registration, long now)
    {
        Socket = socket;
        Registration = registration;
        Info = new ServerInfo
        {
            serverIp = registration.serverIp,
            serverPort = registration.serverPort,
            countryId = registration.countryId,
            serverZone = registration.zone,
            connectedPlayersCount = 0,
            serverMaxConnections = registration.maxConnections,
        };
        LastHeartbeat = now;
    }

    public SocketIoSocket Socket { get; }

    public GameServerRegistration Registration { get; }

    public ServerInfo Info;

    /// <summary>Its open rooms, server field filled in.</summary>
    public List<NodeRoom> Rooms { get; set; } = new();

    private long _lastHeartbeat;

    /// <summary>When it last gave a sign of life; also written by its connection's thread.</summary>
    public long LastHeartbeat
    {
        get => Volatile.Read(ref _lastHeartbeat);
        set => Volatile.Write(ref _lastHeartbeat, value);
    }

    /// <summary>The heartbeat packet, as it arrives, of the last status applied; that packet again is only a sign of life.</summary>
    public volatile byte[]? KnownHeartbeat;

    /// <summary>The text of the last status applied; the same text again is only a sign of life.</summary>
    public string? LastStatus { get; set; }

    /// <summary>Started by this master's factory (it counts against the cap on started servers).</summary>
    public bool StartedHere { get; set; }

    public string Dimension => Registration.dimension;

    public bool HasCapacity(int seats) => Info.connectedPlayersCount + seats <= Info.serverMaxConnections;
}
