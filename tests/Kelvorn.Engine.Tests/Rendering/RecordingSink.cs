using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;

namespace Kelvorn.Engine.Tests.Rendering;

/// <summary>Keeps what renderers submit, in order.</summary>
internal sealed class RecordingSink : IDrawSink
{
    public readonly List<(Sprite Sprite, Matrix3x2 World, Color Color)> Sprites = new();
    public readonly List<Vector2[]> Quads = new();
    public readonly List<Vector2[]> Lines = new();

    public void DrawSprite(Sprite sprite, in Matrix3x2 world, Color color, bool flipX, bool flipY, Material? material) => Sprites.Add((sprite, world, color));

    public void DrawQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color, Material? material) => Quads.Add(new[] { a, b, c, d });

    public void DrawPolyline(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, bool loop, Material? material) => Lines.Add(points.ToArray());
}
