using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.Rendering;

/// <summary>Draws one sprite at its object's transform, tinted by Color, optionally mirrored.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite's pixels (and the material's output).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Shortcut for Color's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Mirrors the sprite around its pivot horizontally.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the sprite around its pivot vertically.</summary>
    public bool FlipY { get; set; }

    public override bool HasContent => Sprite != null && Color.A > 0;

    public override void Submit(IDrawSink sink)
    {
        if (Sprite == null) return;
        var world = Transform.LocalToWorld;
        sink.DrawSprite(Sprite, world, Color, FlipX, FlipY, SharedMaterial);
    }
}
