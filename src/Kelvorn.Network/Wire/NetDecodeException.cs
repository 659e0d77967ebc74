namespace Kelvorn.Network.Wire;

/// <summary>A packet or value that fails the decoder's type, length or range checks.</summary>
public sealed class NetDecodeException : Exception
{
    public NetDecodeException(string message) : base(message) { }
}
