namespace Kelvorn.Engine.UI;

/// <summary>A component that sets sizes or positions along an axis (0 = x, 1 = y) during a layout pass.</summary>
public interface ILayoutController
{
    /// <summary>Lower runs first on the same object (size fitters before groups).</summary>
    int LayoutOrder { get; }

    void SetLayout(int axis);
}
