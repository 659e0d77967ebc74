using System.Numerics;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Engine.Tests.UI;

/// <summary>A host with one canvas, one unit per pixel on an 800 x 600 screen, and a fixed text measurer.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly EngineHost Host = new();
    public readonly UiSystem Ui;
    public readonly Canvas Canvas;

    public UiFixture(float width = 800, float height = 600)
    {
        Ui = UiSystem.Of(Host);
        Ui.ScreenSize = new Vector2(width, height);
        var root = new SceneObject("Canvas", new RectTransform());
        Canvas = root.AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize, ScaleFactor = 1 });
        Ui.RebuildLayouts();
    }

    public RectTransform Root => Canvas.RectTransform;

    /// <summary>An element under the parent (the canvas by default) with the given corners in parent space.</summary>
    public RectTransform Add(string name, RectTransform? parent = null, Vector2? size = null, Vector2? position = null)
    {
        var o = new SceneObject(name, new RectTransform());
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent ?? Root, false);
        rt.SizeDelta = size ?? new Vector2(100, 100);
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    /// <summary>An element placed by its lower-left corner in canvas units.</summary>
    public RectTransform AddAt(string name, float x, float y, float w, float h, RectTransform? parent = null)
    {
        var rt = Add(name, parent, new Vector2(w, h));
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public void Layout() => Ui.RebuildLayouts();

    /// <summary>Screen point (origin top-left) of a canvas point.</summary>
    public Vector2 Screen(float x, float y) => new(x, Ui.ScreenSize.Y - y);

    public void Touch(TouchPhase phase, Vector2 screen, int finger = 0) => Ui.Events.Process(new[] { new Touch(finger, screen, phase) });

    /// <summary>Press, optional moves, release, one frame each.</summary>
    public void Tap(Vector2 screen, params Vector2[] moves)
    {
        Touch(TouchPhase.Began, screen);
        foreach (var m in moves) Touch(TouchPhase.Moved, m);
        Touch(TouchPhase.Ended, moves.Length > 0 ? moves[^1] : screen);
    }

    public void Dispose() => Host.Dispose();
}
