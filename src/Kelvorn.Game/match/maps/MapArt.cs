using System.Numerics;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.Match.Maps;

/// <summary>
/// The pictures of the generated maps: tiles and parallax strips painted from a seed, so every run and
/// every client draws the same map. Textures are made once per key and shared.
/// </summary>
public static class MapArt
{
    public const int TilePixels = 16;

    private static readonly Dictionary<string, Sprite> Cache = new();
    private static readonly Lock Gate = new();

    /// <summary>A tile: a base colour with speckles, a lighter top rim when <paramref name="topRim"/> is given.</summary>
    public static Sprite Tile(string key, Color baseColour, Color? topRim, int seed, float pixelsPerUnit)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var done)) return done;
            var px = new byte[TilePixels * TilePixels * 4];
            var rng = new Random(seed);
            for (int y = 0; y < TilePixels; y++)
                for (int x = 0; x < TilePixels; x++)
                {
                    // Row 0 is the top of the picture.
                    var c = baseColour;
                    float shade = 0.88f + (float)rng.NextDouble() * 0.16f;
                    if (x == 0 || y == TilePixels - 1) shade *= 0.8f; // seams between cells
                    if (topRim is { } rim && y < 4 - (x * 7 % 3 == 0 ? 1 : 0)) c = rim;
                    Put(px, TilePixels, x, y, c, shade, 1f);
                }
            var sprite = Sprite.FromTexture(new Texture("maps/" + key, TilePixels, TilePixels, px), pixelsPerUnit, key);
            Cache[key] = sprite;
            return sprite;
        }
    }

    /// <summary>
    /// A parallax strip: a silhouette of rolling heights (sums of sines that repeat over the width, so the
    /// strip wraps without a seam), filled below the ridge with the colour, transparent above it.
    /// </summary>
    public static Sprite Ridge(string key, int width, int height, Color colour, float baseHeight, float roughness, int seed, float pixelsPerUnit)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var done)) return done;
            var px = new byte[width * height * 4];
            var rng = new Random(seed);
            float p1 = (float)rng.NextDouble() * 6.28f, p2 = (float)rng.NextDouble() * 6.28f, p3 = (float)rng.NextDouble() * 6.28f;
            for (int x = 0; x < width; x++)
            {
                float u = x / (float)width * MathF.Tau;
                float ridge = baseHeight + roughness * (0.55f * MathF.Sin(u * 2 + p1) + 0.3f * MathF.Sin(u * 5 + p2) + 0.15f * MathF.Sin(u * 11 + p3));
                int top = height - (int)(Math.Clamp(ridge, 0f, 1f) * height);
                for (int y = Math.Max(0, top); y < height; y++)
                {
                    float depth = (y - top) / (float)height;
                    Put(px, width, x, y, colour, 1f - depth * 0.35f, 1f);
                }
            }
            var sprite = new Sprite(key, new Texture("maps/" + key, width, height, px), new RectI(0, 0, width, height), new System.Numerics.Vector2(0.5f, 0.5f), pixelsPerUnit);
            Cache[key] = sprite;
            return sprite;
        }
    }

    /// <summary>A vertical sky gradient from the top colour to the bottom colour.</summary>
    public static Sprite Sky(string key, Color top, Color bottom, float pixelsPerUnit)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var done)) return done;
            const int w = 8, h = 64;
            var px = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
            {
                float t = y / (float)(h - 1);
                var c = new Color(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t);
                for (int x = 0; x < w; x++) Put(px, w, x, y, c, 1f, 1f);
            }
            var texture = new Texture("maps/" + key, w, h, px) { PointFilter = false };
            var sprite = new Sprite(key, texture, new RectI(0, 0, w, h), new System.Numerics.Vector2(0.5f, 0.5f), pixelsPerUnit);
            Cache[key] = sprite;
            return sprite;
        }
    }

    /// <summary>A square of white with a round transparent hole in the middle (a soft rim), tinted by its renderer.</summary>
    public static Sprite Hole(string key, int size, float holeShare)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var done)) return done;
            var px = new byte[size * size * 4];
            float half = size / 2f, hole = half * holeShare, rim = Math.Max(1f, hole * 0.05f);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float d = MathF.Sqrt((x + 0.5f - half) * (x + 0.5f - half) + (y + 0.5f - half) * (y + 0.5f - half));
                    Put(px, size, x, y, Color.White, 1f, Math.Clamp((d - hole) / rim, 0f, 1f));
                }
            var texture = new Texture("maps/" + key, size, size, px) { PointFilter = false };
            var sprite = Sprite.FromTexture(texture, 32f, key);
            Cache[key] = sprite;
            return sprite;
        }
    }

    /// <summary>A white disc with a soft edge and a brighter middle, tinted by its renderer.</summary>
    public static Sprite Disc(string key, int size)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var done)) return done;
            var px = new byte[size * size * 4];
            float half = size / 2f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float d = MathF.Sqrt((x + 0.5f - half) * (x + 0.5f - half) + (y + 0.5f - half) * (y + 0.5f - half));
                    Put(px, size, x, y, Color.White, 1f - 0.35f * (d / half), Math.Clamp((half - d) / 1.5f, 0f, 1f));
                }
            var sprite = Sprite.FromTexture(new Texture("maps/" + key, size, size, px), size, key);
            Cache[key] = sprite;
            return sprite;
        }
    }

    /// <summary>A row of metal spikes on a plate, pointing up, for the arena's traps.</summary>
    public static Sprite Spikes(string key, int width, int height, float pixelsPerUnit)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var done)) return done;
            var px = new byte[width * height * 4];
            int teeth = Math.Max(1, width / 8), plate = Math.Max(2, height / 6);
            for (int x = 0; x < width; x++)
            {
                float u = (x % (width / (float)teeth)) / (width / (float)teeth); // 0..1 across one tooth
                int tip = (int)((height - plate) * (1 - Math.Abs(u - 0.5f) * 2));
                for (int y = 0; y < height; y++)
                {
                    int fromBottom = height - 1 - y;
                    if (fromBottom < plate) Put(px, width, x, y, new Color(0.3f, 0.3f, 0.34f), 1f, 1f);
                    else if (fromBottom - plate < tip) Put(px, width, x, y, new Color(0.78f, 0.8f, 0.85f), 0.75f + 0.25f * (1 - u), 1f);
                }
            }
            var sprite = Sprite.FromTexture(new Texture("maps/" + key, width, height, px), pixelsPerUnit, key);
            Cache[key] = sprite;
            return sprite;
        }
    }

    /// <summary>A picture painted pixel by pixel (row 0 at the top); a null colour leaves the pixel clear.</summary>
    public static Sprite Paint(string key, int width, int height, float pixelsPerUnit, Func<int, int, Color?> pixel, Vector2? pivot = null)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var done)) return done;
            var px = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    if (pixel(x, y) is { } c) Put(px, width, x, y, c, 1f, c.A);
            var texture = new Texture("maps/" + key, width, height, px);
            var sprite = new Sprite(key, texture, new RectI(0, 0, width, height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit);
            Cache[key] = sprite;
            return sprite;
        }
    }

    private static void Put(byte[] px, int width, int x, int y, Color c, float shade, float alpha)
    {
        int i = (y * width + x) * 4;
        px[i] = (byte)Math.Clamp(c.R * shade * 255f, 0f, 255f);
        px[i + 1] = (byte)Math.Clamp(c.G * shade * 255f, 0f, 255f);
        px[i + 2] = (byte)Math.Clamp(c.B * shade * 255f, 0f, 255f);
        px[i + 3] = (byte)Math.Clamp(alpha * 255f, 0f, 255f);
    }
}
