using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;

namespace Kelvorn.Engine.Rendering;

/// <summary>What renderers draw into; the drawing backend implements it, tests record it. Coordinates are world units.</summary>
public interface IDrawSink
{
    /// <summary>A sprite placed by a world matrix (the sprite's pivot at the matrix origin).</summary>
    void DrawSprite(Sprite sprite, in Matrix3x2 world, Color color, bool flipX, bool flipY, Material? material);

    /// <summary>A filled quad of four world corners (untextured).</summary>
    void DrawQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color, Material? material);

    /// <summary>A strip of points with per-point width and colour.</summary>
    void DrawPolyline(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, bool loop, Material? material);

    /// <summary>
    /// One line of styled characters centred on the world matrix's origin, each a line of its Size high;
    /// every glyph takes the gradient's corner colours (its own colour when it was given one) times the
    /// tint, over an outline when the outline's alpha is above 0. Sinks that draw no text ignore it.
    /// </summary>
    void DrawText(ReadOnlySpan<TextChar> chars, in Matrix3x2 world, in TextGradient colors, Color tint, string font, Color outline) { }
}
