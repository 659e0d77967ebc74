namespace Kelvorn.Network;

/// <summary>
/// What a handler may ask about a message: the sender's network id (0 for the server), when it was
/// sent in server time, and that moment on the receiver's local network clock.
/// </summary>
public readonly record struct NetMessageInfo(int SenderId, double ServerTimestamp, double LocalTimestamp);
