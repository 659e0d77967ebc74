using System.Net;

namespace Kelvorn.Servers.Master;

/// <summary>How the master listens, what it lets clients do, and when it gives up on a game server.</summary>
public sealed class MasterOptions
{
    /// <summary>Port to listen on; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Address to listen on; loopback unless game servers or players on other hosts reach it.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>Most Socket.IO connections (players and game servers) held at once.</summary>
    public int MaxConnections { get; init; } = 20_000;

    /// <summary>
    /// Key a game server must present to register. Without one, only game servers on this machine
    /// (loopback addresses) may register.
    /// </summary>
    public string? RegistrationKey { get; init; }

    /// <summary>A game server silent for this long leaves every list.</summary>
    public TimeSpan HeartbeatTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How often list changes are pushed to the groups that follow them (changes in between are merged).</summary>
    public TimeSpan PushInterval { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>How often the online count is pushed to every player when it changed.</summary>
    public TimeSpan CountPushInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Starts game servers for empty zones; none means creation requests fail.</summary>
    public IGameServerFactory? Factory { get; init; }

    /// <summary>Server creations one client may ask for per minute.</summary>
    public int CreationsPerMinute { get; init; } = 3;

    /// <summary>Game servers this master may have started and still running (or starting) at once.</summary>
    public int MaxStartedServers { get; init; } = 64;

    /// <summary>How long a started game server may take to register before the creation fails.</summary>
    public TimeSpan CreationTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Zones per dimension (numbered from 1).</summary>
    public int MaxZones { get; init; } = 5;

    /// <summary>How long a ranked match key stays valid on its game server.</summary>
    public TimeSpan MatchKeyLifetime { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The address game servers started by the factory are told to reach the master at; null uses the
    /// address the master listens on.
    /// </summary>
    public string? PublicUrl { get; init; }
}
