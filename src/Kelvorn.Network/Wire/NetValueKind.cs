namespace Kelvorn.Network.Wire;

/// <summary>The argument and state value types that cross the wire; each value is sent with its tag.</summary>
public enum NetValueKind : byte
{
    String = 1,
    Int = 2,
    Float = 3,
    Double = 4,
    Bool = 5,
    Vector2 = 6,
    Vector3 = 7,
}
