namespace Kelvorn.Protocol.Messages;

/// <summary>Which way a game-server message travels. One name may be declared for each way with different arguments.</summary>
public enum MessageDirection
{
    /// <summary>Client to server.</summary>
    ToServer,

    /// <summary>Server to client.</summary>
    ToClient,
}
