namespace Kelvorn.Servers.SocketIo;

/// <summary>How a Socket.IO server listens and keeps its connections alive.</summary>
public sealed class SocketIoServerOptions
{
    /// <summary>Loopback port to listen on; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Address to listen on; loopback unless the server is meant for other machines.</summary>
    public System.Net.IPAddress Address { get; init; } = System.Net.IPAddress.Loopback;

    /// <summary>Most connections held at once; further handshakes are refused.</summary>
    public int MaxConnections { get; init; } = 1000;

    /// <summary>Whether the server can serve now: null, or why not (its /readyz). Ready whenever it listens when unset.</summary>
    public Func<string?>? Ready { get; init; }

    /// <summary>Path the clients connect to.</summary>
    public string Path { get; init; } = "/socket.io";

    /// <summary>Time between the server's pings.</summary>
    public TimeSpan PingInterval { get; init; } = TimeSpan.FromSeconds(25);

    /// <summary>How long a client may take to answer a ping before it is dropped; at most PingInterval.</summary>
    public TimeSpan PingTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>How long a client may stay without joining the namespace.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(45);

    /// <summary>Largest packet accepted, in bytes; a larger one closes the connection.</summary>
    public int MaxPayload { get; init; } = 1_000_000;

    /// <summary>
    /// Runs connection, event and disconnect handlers. When null they run one at a time, in arrival
    /// order, on a thread of the server's own, so that handlers need no locks of their own.
    /// </summary>
    public Action<Action>? Dispatcher { get; init; }
}
