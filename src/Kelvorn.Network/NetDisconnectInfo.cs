namespace Kelvorn.Network;

/// <summary>A disconnection: the reason and, for refusals and kicks, the server's code.</summary>
public readonly record struct NetDisconnectInfo(NetDisconnectReason Reason, int Code = 0);
