namespace Kelvorn.Network.SocketIo;

/// <summary>How a Socket.IO client connection is made.</summary>
public sealed class SocketIoClientOptions
{
    /// <summary>Extra query parameters sent with the handshake.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Query { get; init; } = Array.Empty<KeyValuePair<string, string>>();

    /// <summary>Whether the library reconnects by itself after a lost connection.</summary>
    public bool Reconnection { get; init; } = true;

    /// <summary>How long the first connect may take before it fails.</summary>
    public TimeSpan ConnectionTimeout { get; init; } = TimeSpan.FromSeconds(20);
}
