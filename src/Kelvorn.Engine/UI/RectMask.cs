using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.UI;

/// <summary>Clips everything under the element to its rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask : Behaviour
{
    /// <summary>The clip rectangle in canvas space.</summary>
    public UiRect CanvasRect => ((RectTransform)Transform).WorldRect;
}
