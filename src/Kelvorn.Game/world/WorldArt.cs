using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Game.Match.Maps;

namespace Kelvorn.Game.World;

/// <summary>
/// The pictures of the world's spots, painted by code: the spring pad, the aiming board, the crate with
/// its cracks, the rune stone, the room arch, the hovering cue and the HUD's use icon.
/// </summary>
public static class WorldArt
{
    public const float PixelsPerUnit = 32;

    private static readonly Color Wood = new(0.55f, 0.36f, 0.2f);
    private static readonly Color DarkWood = new(0.36f, 0.22f, 0.12f);
    private static readonly Color Ink = new(0.12f, 0.1f, 0.12f);

    /// <summary>A teal slab on a dark base with three amber chevrons pointing up; its pivot at the bottom.</summary>
    public static Sprite Pad() => MapArt.Paint("world/pad", 40, 14, PixelsPerUnit, (x, y) =>
    {
        if (y >= 10) return x is > 2 and < 37 ? new Color(0.22f, 0.24f, 0.28f) : null;
        if (y >= 8 && (x is < 2 or > 37)) return null;
        bool chevron = false;
        foreach (int cx in new[] { 10, 20, 30 })
        {
            int d = Math.Abs(x - cx);
            if (d <= 4 && (y == 2 + d || y == 3 + d)) chevron = true;
        }
        if (chevron) return new Color(1f, 0.75f, 0.2f);
        float shade = y < 2 ? 1.15f : 1f;
        return new Color(0.15f * shade, 0.62f * shade, 0.6f * shade);
    }, new Vector2(0.5f, 0f));

    /// <summary>A round board of red and cream rings on a post; the bull's-eye at 1.1 units above its foot.</summary>
    public static Sprite Board() => MapArt.Paint("world/board", 28, 50, PixelsPerUnit, (x, y) =>
    {
        const float cx = 13.5f, cy = 14.5f;
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        if (d <= 13)
        {
            if (d > 12) return Ink;
            int ring = (int)(d / 3);
            return ring % 2 == 0 ? new Color(0.85f, 0.2f, 0.18f) : new Color(0.96f, 0.9f, 0.78f);
        }
        if (x is >= 12 and <= 15 && y > 26) return x == 12 ? DarkWood : Wood;
        if (y >= 46 && x is >= 6 and <= 21) return DarkWood;
        return null;
    }, new Vector2(0.5f, 0f));

    /// <summary>A crate in its damage stages: 0 whole, then more cracks at each stage.</summary>
    public static Sprite Crate(int stage) => MapArt.Paint("world/crate" + stage, 24, 24, PixelsPerUnit, (x, y) =>
    {
        bool frame = x < 2 || x > 21 || y < 2 || y > 21 || Math.Abs(x - y) < 2 || Math.Abs(x + y - 23) < 2;
        if (stage >= 1 && CrackAt(x, y, 5, 4, 1)) return Ink;
        if (stage >= 2 && (CrackAt(x, y, 17, 3, -1) || CrackAt(x, y, 9, 14, 1))) return Ink;
        return frame ? DarkWood : (y % 6 == 0 ? new Color(0.48f, 0.31f, 0.17f) : Wood);
    }, new Vector2(0.5f, 0f));

    private static bool CrackAt(int x, int y, int x0, int y0, int slope)
    {
        int dy = y - y0;
        return dy is >= 0 and < 10 && x == x0 + slope * (dy / 2) + (dy % 3 == 0 ? 1 : 0);
    }

    /// <summary>A grey standing stone with a glowing blue rune.</summary>
    public static Sprite RuneStone() => MapArt.Paint("world/rune", 22, 34, PixelsPerUnit, (x, y) =>
    {
        float half = 10.5f - (y < 8 ? (8 - y) * 0.6f : 0);
        if (Math.Abs(x - 10.5f) > half) return null;
        bool rune = (x == 10 || x == 11) && y is > 9 and < 26 || (y == 14 || y == 15) && x is > 6 and < 15 || Math.Abs(x - 10.5f) == Math.Abs(y - 22) - 0.5f && y > 18;
        if (rune) return new Color(0.45f, 0.85f, 1f);
        float shade = 0.85f + 0.15f * ((x * 7 + y * 3) % 5) / 4f;
        return new Color(0.5f * shade, 0.52f * shade, 0.56f * shade);
    }, new Vector2(0.5f, 0f));

    /// <summary>A stone arch with a violet swirl inside: the way to the room list.</summary>
    public static Sprite Arch() => MapArt.Paint("world/arch", 48, 64, PixelsPerUnit, (x, y) =>
    {
        const float cx = 23.5f, cy = 24f;
        float dx = x - cx, dy = y - cy;
        float r = y < cy ? MathF.Sqrt(dx * dx + dy * dy) : MathF.Abs(dx);
        if (r > 23.5f) return null;
        if (r > 18) return ((x / 4 + y / 6) % 2 == 0) ? new Color(0.55f, 0.53f, 0.5f) : new Color(0.47f, 0.45f, 0.43f);
        float a = MathF.Atan2(dy, dx) + r * 0.35f;
        float glow = 0.6f + 0.4f * MathF.Sin(a * 3);
        return new Color(0.45f * glow, 0.25f * glow, 0.85f * glow, 0.85f);
    }, new Vector2(0.5f, 0f));

    /// <summary>An amber arrow with a dark rim pointing down, hovering over a spot while the fighter stands in it.</summary>
    public static Sprite Cue() => MapArt.Paint("world/cue", 18, 16, PixelsPerUnit, (x, y) =>
    {
        static bool Inside(int x, int y)
        {
            if (x < 0 || y < 0) return false;
            int d = Math.Abs(2 * x - 17);
            return y < 7 ? d <= 5 : d <= (15 - y) * 2;
        }
        if (Inside(x, y) && Inside(x - 1, y) && Inside(x + 1, y) && Inside(x, y - 1) && Inside(x, y + 1)) return new Color(1f, 0.8f, 0.25f);
        return Inside(x, y) ? Ink : null;
    });

    /// <summary>The HUD's use icon: a four-pointed spark.</summary>
    public static Sprite UseIcon() => MapArt.Paint("world/use", 32, 32, PixelsPerUnit, (x, y) =>
    {
        float dx = MathF.Abs(x - 15.5f), dy = MathF.Abs(y - 15.5f);
        bool spark = dx * dy < 6 && dx + dy < 15 || dx * dx + dy * dy < 12;
        return spark ? new Color(1f, 0.92f, 0.55f) : null;
    });

    /// <summary>A small glowing orb: a collectable item.</summary>
    public static Sprite Orb() => MapArt.Paint("world/orb", 14, 14, PixelsPerUnit, (x, y) =>
    {
        float d = MathF.Sqrt((x - 6.5f) * (x - 6.5f) + (y - 6.5f) * (y - 6.5f));
        if (d > 6.5f) return null;
        float l = 1 - d / 8f;
        return new Color(0.4f + 0.6f * l, 0.9f * l + 0.1f, 0.5f * l, 1f);
    });
}
