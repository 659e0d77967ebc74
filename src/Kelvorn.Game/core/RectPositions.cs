using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Screens;

namespace Kelvorn.Game.Core;

public partial class StaticComponents
{
    /// <summary>
    /// Where a rectangle sits, as an anchored position on the main canvas (the start point of reward
    /// icons that fly to a currency bar). Zero when the scene has no main canvas.
    /// </summary>
    public Vector2 GetRelativeChildPosition(RectTransform targetRect)
    {
        var main = CanvasManager.Instance?.MainCanvas;
        if (main == null) return Vector2.Zero;
        var probe = new SceneObject("relative position", new RectTransform(), Host);
        var rect = (RectTransform)probe.Transform;
        rect.SetParent(targetRect, worldPositionStays: false);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = targetRect.Size;
        _ = rect.Rect; // place it in the target before moving it
        rect.SetParent(main.RectTransform, worldPositionStays: true);
        var position = rect.AnchoredPosition;
        SceneObject.Destroy(probe);
        return position;
    }
}
