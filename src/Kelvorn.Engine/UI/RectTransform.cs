using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.UI;

/// <summary>
/// A transform placed inside its parent's rectangle: anchors (fractions of the parent rectangle, 0,0 at the
/// lower left), a pivot (fraction of the own rectangle), the pivot's offset from the anchors and the size
/// beyond the anchors' span. The rectangle is recomputed lazily when the element or an ancestor's size changes.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private UiRect _rect;
    private bool _rectDirty = true;

    // Sizes found by the last layout pass, per axis (0 = x, 1 = y).
    internal Vector2 LayoutMin, LayoutPreferred, LayoutFlexible;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Changed(); } } }

    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Changed(); } } }

    /// <summary>The point the element is placed by and scales around, as a fraction of its own rectangle.</summary>
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Changed(); } } }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; Changed(); } } }

    /// <summary>The size added to the span between the anchors (the plain size when the anchors meet).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Changed(); } } }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Changed();
        }
    }

    /// <summary>The rectangle in local space (the pivot is the origin).</summary>
    public UiRect Rect
    {
        get
        {
            EnsureRect();
            return _rect;
        }
    }

    /// <summary>Size of the rectangle.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The parent's rectangle, or an empty one at the origin for a root.</summary>
    public UiRect ParentRect => Parent is RectTransform p ? p.Rect : default;

    /// <summary>Sets the size along one axis (0 = x, 1 = y) so that it holds whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect;
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size - parent.Width * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parent.Height * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>Places and sizes the element along one axis from the top or left edge of the parent (y from the top).</summary>
    internal void SetInsetAndSizeFromParentStart(int axis, float inset, float size)
    {
        if (axis == 0)
        {
            if (_anchorMin.X != 0 || _anchorMax.X != 0) { _anchorMin.X = 0; _anchorMax.X = 0; }
            _sizeDelta.X = size;
            _anchoredPosition.X = inset + size * _pivot.X;
        }
        else
        {
            if (_anchorMin.Y != 1 || _anchorMax.Y != 1) { _anchorMin.Y = 1; _anchorMax.Y = 1; }
            _sizeDelta.Y = size;
            _anchoredPosition.Y = -inset - size * (1 - _pivot.Y);
        }
        Changed(layout: false);
    }

    /// <summary>The four corners in canvas space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>The bounding rectangle in canvas space.</summary>
    public UiRect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a canvas-space point falls inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        EnsureRect();
        return _rect.Contains(InverseTransformPoint(world));
    }

    /// <summary>
    /// The canvas this element is drawn on: the one on its root, or, for a canvas hung under a plain scene
    /// object (a manager that owns its own canvas), the nearest one above it.
    /// </summary>
    public Canvas? Canvas
    {
        get
        {
            var root = Root;
            if (root.SceneObject.GetComponent<Canvas>() is { } onRoot) return onRoot;
            if (root is RectTransform) return null;
            for (Transform? t = this; t != null; t = t.Parent)
                if (t is RectTransform && t.SceneObject.GetComponent<Canvas>() is { } canvas) return canvas;
            return null;
        }
    }

    /// <summary>Converts a screen point (pixels, origin top-left) to this rectangle's local space.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        var canvas = Canvas;
        if (canvas == null) { local = default; return false; }
        EnsureRect();
        local = InverseTransformPoint(canvas.ScreenToCanvas(screen));
        return true;
    }

    protected override void EnsurePlacement() => EnsureRect();

    internal void EnsureRect()
    {
        if (!_rectDirty) return;
        var parent = ParentRect;
        var size = parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        var anchorLow = parent.Min + parent.Size * _anchorMin;
        var anchorHigh = parent.Min + parent.Size * _anchorMax;
        var pivotPos = anchorLow + (anchorHigh - anchorLow) * _pivot + _anchoredPosition;
        var rect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        _rectDirty = false;
        bool resized = rect != _rect;
        _rect = rect;
        LocalPosition = pivotPos;
        if (resized)
        {
            for (int i = 0; i < ChildCount; i++)
                if (GetChild(i) is RectTransform c) c.MarkRectDirty();
            LayoutRebuilder.MarkForRebuild(this);
        }
    }

    private void MarkRectDirty()
    {
        if (_rectDirty) return;
        _rectDirty = true;
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform c) c.MarkRectDirty();
    }

    private void Changed(bool layout = true)
    {
        MarkRectDirty();
        if (layout) LayoutRebuilder.MarkForRebuild(this);
    }

    protected override void OnParentChanged(Transform? oldParent, bool worldPositionStays)
    {
        if (worldPositionStays)
        {
            // The placement comes from the anchored position: move it so the pivot stays where it was.
            var parent = ParentRect;
            var anchorLow = parent.Min + parent.Size * _anchorMin;
            var anchorHigh = parent.Min + parent.Size * _anchorMax;
            _anchoredPosition = LocalPosition - (anchorLow + (anchorHigh - anchorLow) * _pivot);
        }
        MarkRectDirty();
        LayoutRebuilder.MarkForRebuild(this);
    }

    protected override void OnSiblingsChanged() => LayoutRebuilder.MarkForRebuild(this);
}
