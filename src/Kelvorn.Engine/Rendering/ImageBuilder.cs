/*
 * Rasterises simple shapes on the CPU into one RGBA byte array, which ToTexture then copies into a
 * texture. The drawing methods clip to the image, test pixel centres where a shape's edge matters,
 * and return the builder so that calls can be chained. Apart from Blit, which copies bytes
 * directly, they store pixels through Write, where replacing or blending is decided. BlendOver is
 * read as each pixel is drawn, so set it before the calls it should affect.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.Rendering;

/// <summary>
/// Draws generated art into RGBA pixels (x right, y down, pixel centres at +0.5): rectangles, circles,
/// ellipses, polygons and lines. Pixels are replaced, not blended, unless BlendOver is set, so
/// tone-mask codes stay exact.
/// </summary>
public sealed class ImageBuilder
{
    private readonly byte[] _rgba;

    public ImageBuilder(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Image size must be positive.");
        Width = width;
        Height = height;
        // Four bytes per pixel, row by row from the top; a new array is zeroed, so the image
        // starts fully transparent.
        _rgba = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Alpha-blend new pixels over old ones instead of replacing them.</summary>
    public bool BlendOver { get; set; }

    /// <summary>
    /// A live view of the buffer: later drawing shows through it. Use ToArray for a snapshot.
    /// </summary>
    public ReadOnlySpan<byte> Pixels => _rgba;

    public ImageBuilder Clear(Color color)
    {
        // Passing false ignores BlendOver, so clearing to a transparent colour really erases what
        // was there.
        for (int i = 0; i < Width * Height; i++) Write(i * 4, color, false);
        return this;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public ImageBuilder SetPixel(int x, int y, Color color)
    {
        // A negative coordinate cast to uint becomes huge, so one comparison rejects both ends of
        // the range.
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) Write((y * Width + x) * 4, color, BlendOver);
        return this;
    }

    public ImageBuilder FillRect(int x, int y, int width, int height, Color color)
    {
        // Clips to the image with exclusive ends: x = -2 and width = 5 give columns 0 to 2. A
        // rectangle wholly outside, or of negative size, leaves the loops empty.
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(Width, x + width), y1 = Math.Min(Height, y + height);
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++) Write((py * Width + px) * 4, color, BlendOver);
        return this;
    }

    public ImageBuilder FillCircle(float cx, float cy, float radius, Color color) => FillEllipse(cx, cy, radius, radius, color);

    public ImageBuilder FillEllipse(float cx, float cy, float rx, float ry, Color color)
    {
        if (rx <= 0 || ry <= 0) return this;
        int y0 = Math.Max(0, (int)MathF.Floor(cy - ry)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(cy + ry));
        int x0 = Math.Max(0, (int)MathF.Floor(cx - rx)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(cx + rx));
        for (int py = y0; py <= y1; py++)
        {
            // Offsets are divided by the radii, so the ellipse test becomes a unit circle test. A
            // circle of radius 1 at (2, 2) fills the 2 by 2 block from pixel (1, 1), whose centres
            // give 0.25 + 0.25.
            float dy = (py + 0.5f - cy) / ry;
            for (int px = x0; px <= x1; px++)
            {
                float dx = (px + 0.5f - cx) / rx;
                if (dx * dx + dy * dy <= 1f) Write((py * Width + px) * 4, color, BlendOver);
            }
        }
        return this;
    }

    /// <summary>Fills a polygon (even-odd rule) sampled at pixel centres.</summary>
    public ImageBuilder FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return this;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        // An edge crosses a scanline at most once, so one slot per point is enough; larger
        // polygons use the heap to keep the stack small.
        Span<float> xs = points.Length <= 64 ? stackalloc float[points.Length] : new float[points.Length];
        for (int py = y0; py <= y1; py++)
        {
            float sy = py + 0.5f;
            int n = 0;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var a = points[i];
                var b = points[j];
                // The half-open test counts a corner lying exactly on the scanline once where the
                // outline passes through it, which keeps the crossings paired. Horizontal edges
                // never match, so the division below cannot be by zero.
                if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                    xs[n++] = a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X);
            }
            xs[..n].Sort();
            for (int k = 0; k + 1 < n; k += 2)
            {
                // Fills pixels whose centre is at or after the left crossing and before the right
                // one. Crossings 1.5 and 4.5 fill 1 to 3, and a neighbour starting at 4.5 begins
                // at 4, so shared edges are not blended twice.
                int xa = Math.Max(0, (int)MathF.Ceiling(xs[k] - 0.5f));
                int xb = Math.Min(Width - 1, (int)MathF.Ceiling(xs[k + 1] - 0.5f) - 1);
                for (int px = xa; px <= xb; px++) Write((py * Width + px) * 4, color, BlendOver);
            }
        }
        return this;
    }

    /// <summary>A line of the given thickness with round ends: pixels whose centre lies within half the thickness.</summary>
    public ImageBuilder DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        // Thickness below 1 is treated as 1, so that thin lines still reach pixel centres.
        float h = MathF.Max(0.5f, thickness * 0.5f);
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(from.X, to.X) - h)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(from.X, to.X) + h));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(from.Y, to.Y) - h)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(from.Y, to.Y) + h));
        var d = to - from;
        float len2 = d.LengthSquared();
        for (int py = y0; py <= y1; py++)
        {
            for (int px = x0; px <= x1; px++)
            {
                var p = new Vector2(px + 0.5f, py + 0.5f);
                // Projects the centre onto the segment; clamping to its ends makes the round caps.
                // A zero-length line uses t = 0 and becomes a dot instead of dividing by zero.
                float t = len2 == 0 ? 0 : Math.Clamp(Vector2.Dot(p - from, d) / len2, 0, 1);
                if (Vector2.DistanceSquared(p, from + d * t) <= h * h) Write((py * Width + px) * 4, color, BlendOver);
            }
        }
        return this;
    }

    /// <summary>Copies another image in at (x, y).</summary>
    public ImageBuilder Blit(ImageBuilder source, int x, int y)
    {
        // Copies all four channels as they are, transparent pixels included, whatever BlendOver
        // says; parts falling outside this image are dropped.
        for (int sy = 0; sy < source.Height; sy++)
        {
            int ty = y + sy;
            if ((uint)ty >= (uint)Height) continue;
            for (int sx = 0; sx < source.Width; sx++)
            {
                int tx = x + sx;
                if ((uint)tx >= (uint)Width) continue;
                int s = (sy * source.Width + sx) * 4, t = (ty * Width + tx) * 4;
                _rgba[t] = source._rgba[s];
                _rgba[t + 1] = source._rgba[s + 1];
                _rgba[t + 2] = source._rgba[s + 2];
                _rgba[t + 3] = source._rgba[s + 3];
            }
        }
        return this;
    }

    public byte[] ToArray() => (byte[])_rgba.Clone();

    /// <summary>A point-filtered texture of these pixels.</summary>
    public Texture ToTexture(string key) => new(key, Width, Height, ToArray()) { PointFilter = true };

    /// <summary>
    /// Here i is the byte offset of the pixel's red channel, not a pixel index, and callers must
    /// already have clipped it.
    /// </summary>
    private void Write(int i, Color c, bool blend)
    {
        if (!blend || c.A >= 1f)
        {
            _rgba[i] = c.R8; _rgba[i + 1] = c.G8; _rgba[i + 2] = c.B8; _rgba[i + 3] = c.A8;
            return;
        }
        float a = c.A, da = _rgba[i + 3] / 255f;
        // Source-over blending with colours not premultiplied by alpha, hence the division by outA
        // below. White at alpha 0.5 over opaque black gives outA 1 and channels of 127.5, rounded
        // to 128.
        float outA = a + da * (1 - a);
        // Both pixels are fully transparent: there is nothing to mix, and dividing by outA would
        // fail.
        if (outA <= 0) return;
        for (int k = 0; k < 3; k++)
        {
            float src = k == 0 ? c.R : k == 1 ? c.G : c.B;
            float dst = _rgba[i + k] / 255f;
            _rgba[i + k] = (byte)Math.Clamp((int)MathF.Round((src * a + dst * da * (1 - a)) / outA * 255f), 0, 255);
        }
        _rgba[i + 3] = (byte)Math.Clamp((int)MathF.Round(outA * 255f), 0, 255);
    }
}
