namespace Kelvorn.Engine.Physics;

/// <summary>The long axis of a capsule.</summary>
public enum CapsuleDirection
{
    Vertical,
    Horizontal,
}
