namespace Kelvorn.Network.Wire;

/// <summary>Bounds every decoder enforces before a value reaches the game.</summary>
public static class NetLimits
{
    /// <summary>Largest packet accepted from a peer; bigger ones are dropped unread.</summary>
    public const int MaxPacketBytes = 64 * 1024;

    /// <summary>Largest UTF-8 string value.</summary>
    public const int MaxStringBytes = 32 * 1024;

    /// <summary>Largest message or template name.</summary>
    public const int MaxNameBytes = 128;

    /// <summary>Most arguments of one message, values of one state or one spawn.</summary>
    public const int MaxValues = 64;

    /// <summary>Most login values.</summary>
    public const int MaxLoginValues = 32;

    /// <summary>Most names in the handshake's name table.</summary>
    public const int MaxNameTable = 4096;
}
