namespace Kelvorn.Network;

/// <summary>How a message travels.</summary>
public enum Delivery : byte
{
    /// <summary>Arrives once, in the order sent.</summary>
    Reliable = 0,

    /// <summary>May be lost; costs no resend.</summary>
    Unreliable = 1,
}
