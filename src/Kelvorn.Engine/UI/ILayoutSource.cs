namespace Kelvorn.Engine.UI;

/// <summary>A component that tells layout how big its element wants to be along an axis (0 = x, 1 = y).</summary>
public interface ILayoutSource
{
    void CalculateLayout(int axis, ref float min, ref float preferred, ref float flexible);
}
