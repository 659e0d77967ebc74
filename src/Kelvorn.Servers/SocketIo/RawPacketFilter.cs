namespace Kelvorn.Servers.SocketIo;

/// <summary>Looks at an Engine.IO text packet as it arrived (UTF-8); true when it was answered and needs nothing more.</summary>
public delegate bool RawPacketFilter(ReadOnlySpan<byte> packet);
