using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.UI;

/// <summary>Something drawn on a canvas in its element's rectangle: a colour, an optional material and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    private MaterialSlot _material;

    public Color Color { get => _color; set { if (_color != value) { _color = value; OnAppearanceChanged(); } } }

    /// <summary>Whether pointer events stop here (and go to this element or its ancestors).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier set by controls (colour tints) on top of the own colour.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The material shared with other graphics (null draws plainly); setting it drops a copy made by Material.</summary>
    public Material? SharedMaterial
    {
        get => _material.Shared;
        set => _material.Shared = value;
    }

    /// <summary>This graphic's own copy of the shared material, made on first use, so changes touch no other graphic.</summary>
    public Material? Material
    {
        get => _material.Own;
        set => _material.Own = value;
    }

    /// <summary>Whether this graphic has its own copy of the material.</summary>
    public bool HasOwnMaterial => _material.HasOwn;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>
    /// Counts the changes to what this graphic draws besides its colour, tint, material and placement (a sprite,
    /// a fill, a text laid out anew, a mesh). A renderer keeps the graphic's geometry until it, or one of those,
    /// changes.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>What the renderer keeps of this graphic between frames; only the renderer reads or writes it.</summary>
    public object? DrawCache { get; set; }

    /// <summary>Marks the drawn geometry out of date.</summary>
    protected void MarkChanged() => Version++;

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
