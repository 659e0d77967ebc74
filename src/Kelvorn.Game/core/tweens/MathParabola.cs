using System.Numerics;

namespace Kelvorn.Game.Core.Tweens;

/// <summary>A point on a parabolic arc between two points.</summary>
public static class MathParabola
{
    /// <summary>
    /// The line point uses t clamped to 0..1; the arc offset uses t itself. The path dips below the
    /// line by height at t = 0.5, or rises above it with inverseDirection.
    /// </summary>
    public static Vector2 Parabola(Vector2 start, Vector2 end, float height, float t, bool inverseDirection)
    {
        float tc = t < 0 ? 0 : MathF.Min(t, 1);
        var line = start + (end - start) * tc;
        float offset = inverseDirection ? -4 * height * t * t + 4 * height * t : 4 * height * t * t - 4 * height * t;
        return new Vector2(line.X, line.Y + offset);
    }
}
