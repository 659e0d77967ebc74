namespace Kelvorn.Engine.UI;

/// <summary>Nine-way alignment, for text and for layout groups' children.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
