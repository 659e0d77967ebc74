using System.Net;

namespace Kelvorn.Network.Server;

/// <summary>How a server listens and what it tells clients in the handshake.</summary>
public sealed class ServerOptions
{
    /// <summary>Where to listen; loopback by default so that nothing is exposed by accident.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>Message names sent as short ids after the handshake.</summary>
    public IEnumerable<string>? MessageNames { get; init; }

    /// <summary>Most connected peers; more are refused with FullCode.</summary>
    public int MaxPeers { get; init; } = 256;

    /// <summary>The refusal code sent when MaxPeers are connected.</summary>
    public int FullCode { get; init; } = 71;

    /// <summary>Milliseconds of silence before a peer counts as gone.</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>
    /// Runs the transport inside Poll, with no threads of its own: packets are read on every Poll, and
    /// sends and resends flushed on the first Poll after TransportUpdateMs. When false the transport
    /// receives and flushes on its own threads.
    /// </summary>
    public bool ManualTransport { get; init; } = true;

    /// <summary>How often the transport flushes sends and resends, in milliseconds; longer costs latency, saves CPU.</summary>
    public int TransportUpdateMs { get; init; } = 15;

    /// <summary>Packets a peer may send in one second before it is disconnected with FloodCode; 0 for no limit.</summary>
    public int MaxPacketsPerSecond { get; init; }

    /// <summary>The code sent to a peer disconnected for flooding.</summary>
    public int FloodCode { get; init; } = 72;

    /// <summary>Packets the transport keeps for reuse.</summary>
    public int PacketPoolSize { get; init; } = 16384;
}
