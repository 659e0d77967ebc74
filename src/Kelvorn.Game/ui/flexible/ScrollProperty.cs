using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>A scroll view, its content and its own rectangle.</summary>
public sealed class ScrollProperty
{
    public ScrollRect? scrollRect;
    public RectTransform? contentRect;
    public RectTransform? rect;
}
