using System.Numerics;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.UI.Theme;

/// <summary>
/// A small soft-edged painter for the interface art: shapes are given as signed distances and blended
/// over what is there with one pixel of anti-aliasing, so frames and icons stay smooth when scaled.
/// </summary>
public sealed class ThemeCanvas
{
    private readonly float[] _px; // premultiplied-free straight RGBA, 0..1

    public ThemeCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints every pixel whose shape distance is below zero with the colour the painter gives for it.</summary>
    public void Shape(Func<Vector2, float> distance, Func<Vector2, Color> color) => Shape(distance, color, 0, 0, Width, Height);

    /// <summary>The same, looking only at the pixels of a box (x0, y0 inclusive, x1, y1 exclusive).</summary>
    public void Shape(Func<Vector2, float> distance, Func<Vector2, Color> color, int x0, int y0, int x1, int y1)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(Width, x1); y1 = Math.Min(Height, y1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = distance(p);
                float cover = Math.Clamp(0.5f - d, 0, 1);
                if (cover <= 0) continue;
                Blend(x, y, color(p), cover);
            }
    }

    public void Shape(Func<Vector2, float> distance, Color color) => Shape(distance, _ => color);

    /// <summary>A round dot, painted over its own box only.</summary>
    public void Disc(Vector2 centre, float radius, Color color)
    {
        int r = (int)MathF.Ceiling(radius) + 1;
        Shape(p => Circle(p, centre, radius), _ => color, (int)centre.X - r, (int)centre.Y - r, (int)centre.X + r + 1, (int)centre.Y + r + 1);
    }

    public void Blend(int x, int y, Color c, float cover)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        float a = c.A * cover;
        float da = _px[i + 3];
        float outA = a + da * (1 - a);
        if (outA <= 0) return;
        _px[i] = (c.R * a + _px[i] * da * (1 - a)) / outA;
        _px[i + 1] = (c.G * a + _px[i + 1] * da * (1 - a)) / outA;
        _px[i + 2] = (c.B * a + _px[i + 2] * da * (1 - a)) / outA;
        _px[i + 3] = outA;
    }

    public Texture ToTexture(string key)
    {
        var bytes = new byte[_px.Length];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp((int)(_px[i] * 255f + 0.5f), 0, 255);
        return new Texture(key, Width, Height, bytes) { PointFilter = false };
    }

    // Signed distances (negative inside).

    public static float RoundRect(Vector2 p, Vector2 min, Vector2 max, float radius)
    {
        var c = (min + max) * 0.5f;
        var h = (max - min) * 0.5f - new Vector2(radius);
        var q = Vector2.Abs(p - c) - h;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Ring(Vector2 p, Vector2 centre, float radius, float width) => MathF.Abs(Vector2.Distance(p, centre) - radius) - width * 0.5f;

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0, 1);
        return Vector2.Distance(p, a + ab * t) - width * 0.5f;
    }

    /// <summary>A convex or concave polygon (even-odd), distance to its outline.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-6f, e.LengthSquared()), 0, 1);
            d = MathF.Min(d, (w - e * t).LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    }

    /// <summary>A vertical blend from top to bottom colour over the canvas height.</summary>
    public Func<Vector2, Color> Vertical(Color top, Color bottom, float y0 = 0, float y1 = -1)
    {
        float end = y1 < 0 ? Height : y1;
        return p => Color.Lerp(top, bottom, Math.Clamp((p.Y - y0) / MathF.Max(1, end - y0), 0, 1));
    }
}
