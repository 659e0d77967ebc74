namespace Kelvorn.Engine.UI;

/// <summary>Space kept inside a layout group's edges.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
