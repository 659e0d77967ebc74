/*
 * Stands in for a real drawing target in the render tests by appending each call to a list for its
 * kind and a marker to Order. The typed lists let a test check content, and Order shows the
 * sequence across kinds. Nothing is ever cleared, so a test that wants a single submission uses a
 * new sink.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.UI;

namespace Kelvorn.Engine.Tests.Rendering;

/// <summary>Keeps what renderers submit, in order.</summary>
internal sealed class RecordingSink : IDrawSink
{
    public readonly List<(Sprite Sprite, Matrix3x2 World, Color Color)> Sprites = new();
    public readonly List<Vector2[]> Quads = new();
    public readonly List<Vector2[]> Lines = new();
    public readonly List<(string Text, float[] Sizes, Matrix3x2 World, TextGradient Colors, Color Tint)> Texts = new();
    /// <summary>What was drawn, in order: "sprite", "quad", "line" or the text.</summary>
    public readonly List<string> Order = new();

    /// <summary>
    /// Flips and material are not kept, so a test cannot check them through this sink.
    /// </summary>
    public void DrawSprite(Sprite sprite, in Matrix3x2 world, Color color, bool flipX, bool flipY, Material? material) { Sprites.Add((sprite, world, color)); Order.Add("sprite"); }

    public void DrawQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color, Material? material) { Quads.Add(new[] { a, b, c, d }); Order.Add("quad"); }

    /// <summary>
    /// Spans are only valid during the call, so the points are copied; widths, colours and the loop
    /// flag are dropped.
    /// </summary>
    public void DrawPolyline(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, bool loop, Material? material) { Lines.Add(points.ToArray()); Order.Add("line"); }

    public void DrawText(ReadOnlySpan<TextChar> chars, in Matrix3x2 world, in TextGradient colors, Color tint, string font, Color outline)
    {
        // The characters arrive with markup already resolved, each with its own size, so text and
        // sizes are stored as parallel sequences.
        var text = new string(chars.ToArray().Select(c => (char)c.Codepoint).ToArray());
        Texts.Add((text, chars.ToArray().Select(c => c.Size).ToArray(), world, colors, tint));
        Order.Add(text);
    }
}
