using System.Collections.Concurrent;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.World.Npc;

/// <summary>How one NPC looks: its figure's cut and its four colours (robe, skin, hair, trim) from the colour table.</summary>
[Serializable]
public class NpcLook
{
    /// <summary>"robed", "merchant", "scholar", "scout", or "mirror" for the standing glass.</summary>
    public string figure = "robed";

    /// <summary>0 bare, 1 pointed hood, 2 wide brim, 3 top knot, 4 cap.</summary>
    public int headwear;
    public bool beard;
    public int paintPreset = 1;

    /// <summary>Replaced, never added to, by the content that names them.</summary>
    [Newtonsoft.Json.JsonProperty(ObjectCreationHandling = Newtonsoft.Json.ObjectCreationHandling.Replace)]
    public List<int> colors = new() { 73, 11, 7, 31 };
}

/// <summary>
/// The NPCs' generated art: tone-mask figures (idle and walk frames) and head portraits, painted through the
/// paint preset with each NPC's colours. Our own small, round-headed townsfolk and a standing mirror.
/// </summary>
public static class NpcArt
{
    public const float PixelsPerUnit = 32f;
    public const int Width = 30;
    public const int Height = 46;
    public const int WalkFrames = 4;
    public const int IdleFrames = 2;
    public const int FaceSize = 64;

    private static readonly ConcurrentDictionary<string, Sprite> Cache = new();

    private static Color M(int colour, int tone, float coverage = 1f) => ToneMask.Code(colour * 4 + tone, 1f, coverage);

    /// <summary>A frame of the figure: walking (frame 0-3) or idle (frame 0-1); its pivot at the feet.</summary>
    public static Sprite Frame(NpcLook look, bool walking, int frame, Lookup? lookup = null)
    {
        string key = $"npc/{Key(look)}/{(walking ? "walk" : "idle")}/{frame}";
        return Cache.GetOrAdd(key, k => Painted(k, Figure(look, walking, frame), look, new Vector2(0.5f, 0.02f), lookup));
    }

    /// <summary>The portrait shown in the conversation box.</summary>
    public static Sprite Face(NpcLook look, Lookup? lookup = null)
    {
        string key = $"npc/{Key(look)}/face";
        return Cache.GetOrAdd(key, k => Painted(k, Portrait(look), look, new Vector2(0.5f, 0.5f), lookup, FaceSize / 2f));
    }

    /// <summary>A talk balloon: a cream speech bubble with three dots.</summary>
    public static Sprite Balloon() => Cache.GetOrAdd("npc/balloon", k =>
    {
        var img = new ImageBuilder(24, 20);
        var ink = new Color(0.15f, 0.12f, 0.1f);
        img.FillEllipse(12, 8, 11.5f, 8, ink);
        img.FillPolygon(new[] { new Vector2(6, 12), new Vector2(12, 14), new Vector2(5, 20) }, ink);
        img.FillEllipse(12, 8, 10, 6.5f, new Color(1f, 0.96f, 0.85f));
        img.FillPolygon(new[] { new Vector2(7, 12), new Vector2(11, 13), new Vector2(6, 18) }, new Color(1f, 0.96f, 0.85f));
        for (int i = 0; i < 3; i++) img.FillCircle(7 + i * 5, 8, 1.4f, ink);
        return new Sprite(k, Texture(k, img), new RectI(0, 0, 24, 20), new Vector2(0.5f, 0f), PixelsPerUnit);
    });

    /// <summary>Where a colour id's four tones come from: the settings' table, or the built-in one.</summary>
    public delegate bool Lookup(int colorId, int tone, out Color color);

    private static string Key(NpcLook l) => $"{l.figure}-{l.headwear}-{(l.beard ? 1 : 0)}-{l.paintPreset}-{string.Join('.', l.colors)}";

    private static Sprite Painted(string key, ImageBuilder mask, NpcLook look, Vector2 pivot, Lookup? lookup, float ppu = PixelsPerUnit)
    {
        var slots = Slots(look, lookup);
        var src = mask.Pixels;
        var img = new ImageBuilder(mask.Width, mask.Height);
        for (int y = 0; y < mask.Height; y++)
            for (int x = 0; x < mask.Width; x++)
            {
                int i = (y * mask.Width + x) * 4;
                if (src[i + 3] == 0) continue;
                img.SetPixel(x, y, ToneMask.Paint(src[i], src[i + 1], src[i + 3], slots));
            }
        return new Sprite(key, Texture(key, img), new RectI(0, 0, mask.Width, mask.Height), pivot, ppu);
    }

    private static Texture Texture(string key, ImageBuilder img) => new(key, img.Width, img.Height, img.ToArray()) { PointFilter = true };

    /// <summary>The sixteen slot colours the preset gives this look: slot n from its colour (n/4) at tone (n%4).</summary>
    public static Color[] Slots(NpcLook look, Lookup? lookup = null)
    {
        var slots = new Color[ToneMask.SlotCount];
        var preset = PaintPresets().Find(p => p.id == look.paintPreset);
        for (int n = 0; n < slots.Length; n++)
        {
            int colourIndex = n / 4, tone = n % 4;
            if (preset != null)
            {
                var slot = preset.elements.Find(e => e.materialHash == ToneMask.SlotName(n));
                if (slot != null)
                {
                    colourIndex = slot.colorIndex;
                    tone = slot.toneIndex;
                }
            }
            int id = colourIndex < look.colors.Count ? look.colors[colourIndex] : 1;
            slots[n] = (lookup ?? TableTone)(id, tone, out var c) ? c : Derived(id, tone);
        }
        return slots;
    }

    private static List<PaintPreset> PaintPresets() => Kelvorn.Game.Look.LookDatabases.HasSettings
        ? Kelvorn.Game.Look.LookDatabases.Settings.paintPresetDatabase.presets
        : new List<PaintPreset>();

    private static bool TableTone(int colorId, int tone, out Color color)
    {
        color = default;
        if (!Kelvorn.Game.Look.LookDatabases.HasSettings) return false;
        var entry = Kelvorn.Game.Look.LookDatabases.Colors.colorList.Find(c => c.id == colorId);
        return entry != null && entry.TryGetTone(tone, out color);
    }

    // The colours the NPCs use, for a scene without the settings' table: base, then shadows and a highlight.
    private static readonly Dictionary<int, string> Bases = new()
    {
        [1] = "#E9ECF2", [3] = "#939599", [5] = "#494B4C", [7] = "#18191A", [9] = "#FADAC3", [10] = "#EDC4A6", [11] = "#DBA688",
        [12] = "#C28A6B", [13] = "#A36A52", [14] = "#804E39", [19] = "#D13434", [21] = "#6B1B1B", [25] = "#D17634", [27] = "#6B3D1B",
        [31] = "#D19C34", [33] = "#6B501B", [37] = "#D1C134", [43] = "#9FD134", [49] = "#37D134", [51] = "#1C6B1B", [55] = "#34D1A2",
        [57] = "#1B6B53", [61] = "#34D1D1", [67] = "#3499D1", [69] = "#1B4E6B", [73] = "#3460D1", [75] = "#1B316B", [79] = "#4134D1",
        [85] = "#8C34D1", [87] = "#481B6B", [91] = "#D134CB", [97] = "#D13480", [100] = "#E6ACC8",
    };

    private static Color Derived(int id, int tone)
    {
        var c = Bases.TryGetValue(id, out var hex) ? Hex(hex) : new Color(0.6f, 0.6f, 0.62f);
        return tone switch
        {
            1 => new Color(c.R * 0.68f, c.G * 0.68f, c.B * 0.7f),
            2 => new Color(c.R * 0.45f, c.G * 0.45f, c.B * 0.5f),
            3 => new Color(c.R + (1 - c.R) * 0.45f, c.G + (1 - c.G) * 0.45f, c.B + (1 - c.B) * 0.45f),
            _ => c,
        };
    }

    private static Color Hex(string hex) => new(Convert.ToInt32(hex[1..3], 16) / 255f, Convert.ToInt32(hex[3..5], 16) / 255f, Convert.ToInt32(hex[5..7], 16) / 255f);

    // ---- the figures (row 0 at the top; the feet on the bottom rows) ----

    private static ImageBuilder Figure(NpcLook look, bool walking, int frame)
    {
        var img = new ImageBuilder(Width, Height);
        if (look.figure == "mirror")
        {
            Mirror(img, walking ? frame : frame * 2);
            return img;
        }
        float bob = walking ? (frame % 2 == 0 ? 0 : -1) : (frame == 0 ? 0 : 0.6f);
        float swing = walking ? (frame switch { 0 => 2.5f, 1 => 0, 2 => -2.5f, _ => 0 }) : 0;
        float cx = 15;
        bool long_ = look.figure is "robed" or "scholar";
        float hip = 33 + bob;

        // Legs (trim colour), swinging while walking; a long robe hides them to the ankles.
        img.FillRect((int)(cx - 4 + swing), (int)hip, 3, Height - 2 - (int)hip, M(3, 1));
        img.FillRect((int)(cx + 1 - swing), (int)hip, 3, Height - 2 - (int)hip, M(3, 2));
        img.FillRect((int)(cx - 5 + swing), Height - 3, 5, 3, M(3, 2));
        img.FillRect((int)(cx + 1 - swing), Height - 3, 5, 3, M(3, 2));

        // The body: a bell-shaped robe or a short tunic, shaded on its back side.
        float top = 19 + bob, bottom = long_ ? Height - 4 : hip + 3;
        for (int y = (int)top; y <= bottom; y++)
        {
            float t = (y - top) / Math.Max(1, bottom - top);
            float half = 5.5f + t * (long_ ? 5f : 2.5f);
            for (int x = (int)(cx - half); x <= cx + half; x++)
            {
                int tone = x < cx - half + 2 ? 1 : x > cx + half - 2 ? 3 : 0;
                img.SetPixel(x, y, M(0, tone));
            }
        }
        // Trim: a belt, and the hem of a long robe.
        img.FillRect((int)(cx - 7), (int)(hip - 4), 15, 2, M(3, 0));
        if (long_) img.FillRect((int)(cx - 10), (int)bottom - 1, 21, 2, M(3, 1));
        if (look.figure == "merchant") img.FillEllipse(cx + 6, hip - 1, 3, 3.5f, M(3, 3)); // a purse at the belt
        if (look.figure == "scholar") img.FillRect((int)cx - 1, (int)top + 2, 2, (int)(hip - top - 6), M(3, 3)); // a sash
        if (look.figure == "scout") img.FillPolygon(new[] { new Vector2(cx - 6, top + 1), new Vector2(cx + 7, top + 1), new Vector2(cx + 9, top + 10), new Vector2(cx - 8, top + 10) }, M(2, 1)); // a short cape

        // Arms, swinging opposite the legs.
        img.FillEllipse(cx - 7 - swing * 0.5f, top + 7, 2, 5, M(0, 1));
        img.FillEllipse(cx + 7 + swing * 0.5f, top + 7, 2, 5, M(0, 0));
        img.FillCircle(cx - 7 - swing * 0.5f, top + 12, 1.8f, M(1, 0));
        img.FillCircle(cx + 7 + swing * 0.5f, top + 12, 1.8f, M(1, 0));

        Head(img, look, cx, 11 + bob, 1f);
        return img;
    }

    /// <summary>A round head with two dot eyes looking ahead (to the right), its hair or hat, and a beard when it has one.</summary>
    private static void Head(ImageBuilder img, NpcLook look, float cx, float cy, float s)
    {
        img.FillCircle(cx, cy, 7.5f * s, M(1, 1));
        img.FillCircle(cx - 0.5f * s, cy - 0.5f * s, 7f * s, M(1, 0));
        img.FillEllipse(cx + 1.5f * s, cy - 3 * s, 3f * s, 2f * s, M(1, 3));
        if (look.beard) img.FillEllipse(cx + 1 * s, cy + 5 * s, 5.5f * s, 4f * s, M(2, 3));
        img.FillEllipse(cx + 2 * s, cy + 0.5f * s, 1.1f * s, 1.6f * s, M(2, 2));
        img.FillEllipse(cx + 5.5f * s, cy + 0.5f * s, 1.1f * s, 1.6f * s, M(2, 2));
        img.FillRect((int)(cx + 2 * s), (int)(cy + 3.5f * s), (int)Math.Max(1, 3 * s), (int)Math.Max(1, s), M(1, 2));
        switch (look.headwear)
        {
            case 1: // a pointed hood that falls behind
                img.FillPolygon(new[] { new Vector2(cx - 8 * s, cy + 1 * s), new Vector2(cx - 2 * s, cy - 15 * s), new Vector2(cx + 8 * s, cy - 3 * s), new Vector2(cx + 1 * s, cy - 5 * s) }, M(3, 1));
                img.FillPolygon(new[] { new Vector2(cx - 7 * s, cy - 2 * s), new Vector2(cx - 2 * s, cy - 13 * s), new Vector2(cx + 6 * s, cy - 4 * s) }, M(3, 0));
                break;
            case 2: // a wide brim with a low crown
                img.FillEllipse(cx, cy - 5 * s, 12 * s, 2.5f * s, M(2, 1));
                img.FillEllipse(cx, cy - 8 * s, 6 * s, 4 * s, M(2, 0));
                img.FillRect((int)(cx - 6 * s), (int)(cy - 7 * s), (int)(12 * s), (int)Math.Max(1, 1.5f * s), M(3, 3));
                break;
            case 3: // hair with a top knot
                img.FillEllipse(cx - 1.5f * s, cy - 4 * s, 7.5f * s, 4f * s, M(2, 0));
                img.FillCircle(cx - 1 * s, cy - 9 * s, 3 * s, M(2, 1));
                img.FillEllipse(cx - 6 * s, cy - 1 * s, 2f * s, 4f * s, M(2, 0));
                break;
            case 4: // a round cap with a peak to the front
                img.FillEllipse(cx - 0.5f * s, cy - 4.5f * s, 7.5f * s, 4f * s, M(2, 0));
                img.FillEllipse(cx + 6 * s, cy - 3 * s, 4 * s, 1.5f * s, M(2, 1));
                break;
            default: // short hair
                img.FillEllipse(cx - 2 * s, cy - 4.5f * s, 6.5f * s, 3.5f * s, M(2, 0));
                break;
        }
    }

    /// <summary>A standing oval glass in a dark frame, its surface swirling a little.</summary>
    private static void Mirror(ImageBuilder img, int phase)
    {
        float cx = 15, cy = 19;
        img.FillRect(13, 34, 4, 9, M(0, 1));
        img.FillEllipse(cx, Height - 2, 9, 2, M(0, 2));
        img.FillEllipse(cx, cy, 12, 17, M(0, 2));
        img.FillEllipse(cx, cy, 11, 16, M(0, 0));
        img.FillEllipse(cx, cy, 8.5f, 13.5f, M(1, 2));
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float dx = (x - cx) / 8.5f, dy = (y - cy) / 13.5f;
                float r = dx * dx + dy * dy;
                if (r > 1) continue;
                float a = MathF.Atan2(dy, dx) + r * 4 + phase * 0.7f;
                if (MathF.Sin(a * 2) > 0.55f) img.SetPixel(x, y, M(1, r < 0.3f ? 3 : 0));
            }
        img.FillEllipse(cx, cy - 17, 3, 2, M(3, 0));
    }

    private static ImageBuilder Portrait(NpcLook look)
    {
        var img = new ImageBuilder(FaceSize, FaceSize);
        if (look.figure == "mirror")
        {
            var frame = new ImageBuilder(Width, Height);
            Mirror(frame, 0);
            // The mirror's face is its glass, twice the size.
            for (int y = 0; y < FaceSize; y++)
                for (int x = 0; x < FaceSize; x++)
                {
                    int sx = x / 2, sy = y / 2 + 2;
                    if (sx < Width && sy < Height) img.SetPixel(x, y, frame.GetPixel(sx, sy));
                }
            return img;
        }
        // Shoulders, then the head at three times the figure's size.
        img.FillEllipse(32, 66, 26, 16, M(0, 1));
        img.FillEllipse(32, 66, 24, 14, M(0, 0));
        img.FillRect(16, 56, 32, 3, M(3, 0));
        Head(img, look, 30, 32, 2.6f);
        return img;
    }
}
