namespace Kelvorn.Network;

/// <summary>Why a connection ended or never began.</summary>
public enum NetDisconnectReason
{
    /// <summary>This side asked for it.</summary>
    Local,

    /// <summary>No server answered, or the handshake did not finish.</summary>
    ConnectionFailed,

    /// <summary>The server looked at the login values and said no; see the code.</summary>
    Refused,

    /// <summary>The server closed the connection; see the code.</summary>
    Kicked,

    /// <summary>The other side closed without a code.</summary>
    RemoteClosed,

    /// <summary>Nothing heard from the other side for too long.</summary>
    Timeout,

    /// <summary>The network failed.</summary>
    NetworkError,
}
