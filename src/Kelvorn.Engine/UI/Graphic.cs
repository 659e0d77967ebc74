using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.UI;

/// <summary>Something drawn on a canvas in its element's rectangle: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;

    public Color Color { get => _color; set { if (_color != value) { _color = value; OnAppearanceChanged(); } } }

    /// <summary>Whether pointer events stop here (and go to this element or its ancestors).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier set by controls (colour tints) on top of the own colour.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => (RectTransform)Transform;

    protected internal override void Awake()
    {
        if (Transform is not Kelvorn.Engine.UI.RectTransform)
            throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs an object made with a RectTransform.");
    }

    protected internal override void OnEnable() => MarkLayoutDirty();

    protected internal override void OnDisable() => MarkLayoutDirty();

    protected void MarkLayoutDirty()
    {
        if (IsAttached && Transform is RectTransform rt) LayoutRebuilder.MarkForRebuild(rt);
    }

    protected virtual void OnAppearanceChanged() { }

    /// <summary>Whether a canvas-space point hits this graphic (the rectangle by default).</summary>
    public virtual bool HitTest(System.Numerics.Vector2 canvasPoint) => RectTransform.ContainsWorldPoint(canvasPoint);
}
