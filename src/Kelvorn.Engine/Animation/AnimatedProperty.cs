namespace Kelvorn.Engine.Animation;

/// <summary>What a property curve drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    ScaleX,
    ScaleY,
    /// <summary>Local rotation, degrees.</summary>
    Rotation,
    /// <summary>Sprite renderer colour components.</summary>
    ColorR,
    ColorG,
    ColorB,
    ColorA,
    /// <summary>The object's active flag: on at 0.5 and above (always stepped).</summary>
    Active,
}
