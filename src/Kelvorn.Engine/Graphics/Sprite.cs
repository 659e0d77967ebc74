using System.Numerics;

namespace Kelvorn.Engine.Graphics;

/// <summary>
/// A region of a texture in pixels (origin top-left), with a pivot (0..1, origin bottom-left, as world
/// space points up), pixels per world unit and a nine-slice border (left, bottom, right, top, pixels).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, RectI rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        Border = border;
    }

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = 100f, string? name = null)
        => new(name ?? texture.Key, texture, new RectI(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public string Name { get; }

    public Texture Texture { get; }

    public RectI Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => Name;
}

/// <summary>An integer rectangle (x, y from the top-left).</summary>
public readonly record struct RectI(int X, int Y, int Width, int Height);
