using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Game.Match.Maps;

namespace Kelvorn.Game.World.Training;

/// <summary>The training spots of the lobby, painted by code: the punching post and the energy font.</summary>
public static class TrainingArt
{
    public const float PixelsPerUnit = WorldArt.PixelsPerUnit;

    /// <summary>A padded post on a wooden foot with a red ring painted on its pad; its pivot at the bottom.</summary>
    public static Sprite PunchingPost() => MapArt.Paint("world/punching-post", 22, 46, PixelsPerUnit, (x, y) =>
    {
        var wood = new Color(0.5f, 0.33f, 0.18f);
        if (y >= 40) return x is >= 2 and <= 19 ? new Color(0.33f, 0.21f, 0.11f) : null;
        if (y >= 30) return x is >= 9 and <= 12 ? wood : null;
        if (x is < 3 or > 18) return null;
        float dx = x - 10.5f, dy = y - 15f, d = MathF.Sqrt(dx * dx + dy * dy);
        if (d is >= 4 and < 6) return new Color(0.85f, 0.2f, 0.18f);
        if (y is < 2 or > 28 || x is 3 or 18) return new Color(0.55f, 0.45f, 0.25f);
        return new Color(0.86f, 0.76f, 0.5f);
    }, new Vector2(0.5f, 0f));

    /// <summary>A grey stone basin holding a blue glow, with three sparks over it; its pivot at the bottom.</summary>
    public static Sprite EnergyFont() => MapArt.Paint("world/energy-font", 30, 40, PixelsPerUnit, (x, y) =>
    {
        if (y >= 26)
        {
            bool basin = y >= 30 ? x is >= 4 and <= 25 : x is >= 1 and <= 28;
            if (!basin) return null;
            return (x + y) % 7 == 0 ? new Color(0.38f, 0.38f, 0.42f) : new Color(0.52f, 0.52f, 0.56f);
        }
        float dx = x - 14.5f, dy = y - 20f;
        float d = MathF.Sqrt(dx * dx * 0.5f + dy * dy);
        if (d < 7) return new Color(0.35f, 0.7f, 1f, 0.9f - d / 10);
        foreach (var (sx, sy) in new[] { (8, 6), (15, 2), (22, 8) })
            if (Math.Abs(x - sx) + Math.Abs(y - sy) <= 1) return new Color(0.7f, 0.9f, 1f);
        return null;
    }, new Vector2(0.5f, 0f));

    /// <summary>A low green-topped table with three cards on it: a round one, a flat one and a crossed one.</summary>
    public static Sprite HandTable() => MapArt.Paint("world/hand-table", 40, 30, PixelsPerUnit, (x, y) =>
    {
        var wood = new Color(0.45f, 0.3f, 0.18f);
        if (y >= 16) return x is (>= 4 and <= 6) or (>= 33 and <= 35) ? wood : null;
        if (y >= 12) return y == 15 ? new Color(0.3f, 0.2f, 0.12f) : new Color(0.2f, 0.5f, 0.3f);
        for (int i = 0; i < 3; i++)
        {
            int cx = 9 + i * 11;
            if (x < cx - 4 || x > cx + 4 || y < 2) continue;
            bool mark = i switch
            {
                0 => (x - cx) * (x - cx) + (y - 7) * (y - 7) <= 6,
                1 => y is >= 5 and <= 8 && Math.Abs(x - cx) <= 2,
                _ => Math.Abs(x - cx) == Math.Abs(y - 7) && Math.Abs(x - cx) <= 3,
            };
            return mark ? new Color(0.15f, 0.15f, 0.2f) : new Color(0.95f, 0.93f, 0.86f);
        }
        return null;
    }, new Vector2(0.5f, 0f));
}
