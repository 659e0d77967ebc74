using System.Numerics;

namespace Kelvorn.Engine.Raylib.Rendering;

/// <summary>
/// Counts the pixels the world and the interface send to be shaded: the area of every quad drawn, cut to the
/// screen (and to the interface's mask). Off unless turned on; a count of areas, so pixels a later opaque
/// one covers count too, which is the point.
/// </summary>
public static class RaylibFill
{
    /// <summary>Whether the renderers count their quads' areas.</summary>
    public static bool Counting { get; set; }

    /// <summary>Pixels counted since the last Reset.</summary>
    public static double Pixels { get; private set; }

    /// <summary>Of those, the ones of the world's passes.</summary>
    public static double WorldPixels { get; internal set; }

    public static void Reset() => Pixels = WorldPixels = 0;

    /// <summary>Adds a quad's area, cut to the rectangle from (x0, y0) to (x1, y1), in pixels.</summary>
    internal static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float x0, float y0, float x1, float y1)
    {
        Span<Vector2> poly = stackalloc Vector2[12];
        Span<Vector2> next = stackalloc Vector2[12];
        poly[0] = a; poly[1] = b; poly[2] = c; poly[3] = d;
        int n = 4;
        n = Clip(poly, n, next, 0, x0, false); n = Clip(next, n, poly, 0, x1, true);
        n = Clip(poly, n, next, 1, y0, false); n = Clip(next, n, poly, 1, y1, true);
        double area = 0;
        for (int i = 0; i < n; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % n];
            area += (double)p.X * q.Y - (double)q.X * p.Y;
        }
        Pixels += Math.Abs(area) * 0.5;
    }

    // One side of the rectangle: keeps the part of the polygon on its inner side (Sutherland–Hodgman).
    private static int Clip(Span<Vector2> from, int n, Span<Vector2> to, int axis, float edge, bool below)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = from[i];
            var q = from[(i + 1) % n];
            float pv = axis == 0 ? p.X : p.Y, qv = axis == 0 ? q.X : q.Y;
            bool pin = below ? pv <= edge : pv >= edge, qin = below ? qv <= edge : qv >= edge;
            if (pin && m < to.Length) to[m++] = p;
            if (pin != qin && m < to.Length) to[m++] = Vector2.Lerp(p, q, (edge - pv) / (qv - pv));
        }
        return m;
    }
}
