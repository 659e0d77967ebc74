using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.Rendering;

/// <summary>The four corner colours given to every glyph of a world text.</summary>
public readonly record struct TextGradient(Color TopLeft, Color TopRight, Color BottomLeft, Color BottomRight)
{
    public static TextGradient Solid(Color color) => new(color, color, color, color);

    /// <summary>Every corner multiplied by a tint (alpha included).</summary>
    public TextGradient Tinted(Color tint) => new(TopLeft * tint, TopRight * tint, BottomLeft * tint, BottomRight * tint);
}
