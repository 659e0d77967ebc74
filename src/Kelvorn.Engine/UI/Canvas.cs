using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.UI;

/// <summary>
/// A root of screen-space UI. Its rectangle covers the screen in UI units; the scale factor maps units to
/// pixels. Canvases draw in sort order (higher on top); inside one, sibling order decides.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortOrder;

    public int SortOrder { get => _sortOrder; set => _sortOrder = value; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 matches the reference width, 1 the height; values between blend them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>UI units to screen pixels; computed when scaling with the screen size.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The screen size in pixels this canvas was last fitted to.</summary>
    public Vector2 ScreenSize { get; private set; }

    internal bool LayoutDirty = true;
    internal bool InLayoutPass;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Whether this is the main canvas of its host.</summary>
    public bool IsMain
    {
        get => UiSystem.Of(Host).MainCanvas == this;
        set { if (value) UiSystem.Of(Host).MainCanvas = this; }
    }

    protected internal override void Awake()
    {
        if (Transform is not Kelvorn.Engine.UI.RectTransform)
            throw new InvalidOperationException($"Canvas '{Name}' needs an object made with a RectTransform.");
    }

    protected internal override void OnEnable() => UiSystem.Of(Host).Register(this);

    protected internal override void OnDisable() => UiSystem.Of(Host).Unregister(this);

    /// <summary>Scale for a screen size (the blend is in log space so 2x wider and 2x taller balance).</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float w = MathF.Log2(screen.X / ReferenceResolution.X);
        float h = MathF.Log2(screen.Y / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0, 1);
        return MathF.Pow(2, w + (h - w) * m);
    }

    /// <summary>Fits the root rectangle to the screen.</summary>
    internal void Fit(Vector2 screen)
    {
        ScreenSize = screen;
        float s = ComputeScale(screen);
        if (s <= 0) s = 1;
        ScaleFactor = s;
        var rt = RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = screen / s;
        rt.EnsureRect();
    }

    /// <summary>Screen pixels (origin top-left) to canvas units (origin lower-left).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / ScaleFactor, (ScreenSize.Y - screen.Y) / ScaleFactor);

    /// <summary>Canvas units to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => new(canvas.X * ScaleFactor, ScreenSize.Y - canvas.Y * ScaleFactor);
}
