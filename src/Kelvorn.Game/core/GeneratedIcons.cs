/*
 * Turns an icon key into a sprite painted in code. Make hands the key to Draw, which tests its
 * prefixes in a fixed order, reads the number at its end and calls one painter; a null result
 * makes Make fall back to PlaceholderSprites. Painters start from New, a fresh image with blending
 * on, and lay shapes from back to front, so the order of the fills decides what stays visible. The
 * shared state is read-only colour tables, and the key's number or text picks among them.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;

namespace Kelvorn.Game.Core;

/// <summary>
/// The menu icons of the sprite settings, drawn at start from their key: coins, rarity and
/// classification gems, character faces, techniques, transformations, items, servers, game modes,
/// races, maps, frames, the match HUD's control buttons and the check and cross marks. Keys of no known
/// family get a plain square.
/// </summary>
public static class GeneratedIcons
{
    /// <summary>
    /// Painters use literal coordinates on a 64 by 64 grid centred on (32, 32), with small y at the
    /// top. Changing this value alone would resize the canvas but not the drawings.
    /// </summary>
    public const int Size = 64;

    private static readonly Color Outline = Color.FromBytes(24, 20, 32);

    // Coin, rarity and classification colours by number (1 first); numbers past the end wrap.
    private static readonly Color[] Metals =
    {
        Color.FromBytes(250, 200, 60), Color.FromBytes(110, 200, 255), Color.FromBytes(120, 220, 120), Color.FromBytes(200, 120, 250),
    };

    /// <summary>
    /// Read through Pick by gems, cards, frames and technique bursts; with five entries, number 6
    /// takes the first colour again.
    /// </summary>
    private static readonly Color[] Rarities =
    {
        Color.FromBytes(190, 196, 204), Color.FromBytes(80, 170, 255), Color.FromBytes(190, 90, 250), Color.FromBytes(255, 180, 40), Color.FromBytes(255, 80, 90),
    };

    public static Sprite Make(string key)
    {
        // Nothing is cached here: a second call with the same key paints the icon again.
        var img = Draw(key);
        if (img == null) return PlaceholderSprites.Make(key);
        return Sprite.FromTexture(img.ToTexture("icon/" + key), Size, key);
    }

    private static ImageBuilder? Draw(string key)
    {
        // Read once for the branches below; a key without a usable number gives 0, which Pick
        // treats like 1.
        int n = TrailingNumber(key);
        if (key.StartsWith("coin_", StringComparison.Ordinal)) return Coin(Pick(Metals, n), n);
        // The first matching prefix wins, so longer prefixes must come before shorter ones they
        // begin with. Tested after "character_", a "character_classification_2" key would be drawn
        // as a face instead of a gem.
        if (key.StartsWith("card_rarity_", StringComparison.Ordinal) || key.StartsWith("classification_", StringComparison.Ordinal)
            || key.StartsWith("character_classification_", StringComparison.Ordinal)) return Gem(Pick(Rarities, n));
        if (key.StartsWith("character_", StringComparison.Ordinal)) return Face(n);
        if (key.StartsWith("technique_", StringComparison.Ordinal)) return Burst(n);
        if (key.StartsWith("icon_transformation_", StringComparison.Ordinal)) return Flame(key);
        if (key.StartsWith("item_", StringComparison.Ordinal) || key == "CardIIcon") return Card(Pick(Rarities, n));
        if (key.StartsWith("server_", StringComparison.Ordinal)) return Server(n, key.Contains("horizontal", StringComparison.Ordinal));
        if (key.StartsWith("game_mode_", StringComparison.Ordinal)) return Stars(key);
        if (key.StartsWith("race_", StringComparison.Ordinal)) return Race(n);
        if (key.StartsWith("map_", StringComparison.Ordinal)) return Landscape(n, key.Contains("group", StringComparison.Ordinal));
        // Must stay ahead of the "hud_" test, which would also match. The added 1 makes frame
        // numbers start at 0: "hud_frame_0" takes the first rarity colour and "hud_frame_5" wraps
        // back to it.
        if (key.StartsWith("hud_frame_", StringComparison.Ordinal)) return Frame(Pick(Rarities, n + 1));
        // Hud receives the rest of the key without "hud_", and may itself return null for a name
        // it does not know.
        if (key.StartsWith("hud_", StringComparison.Ordinal)) return Hud(key["hud_".Length..]);
        if (key.StartsWith("BattlePassLicense", StringComparison.Ordinal)) return Ticket();
        if (key.StartsWith("check", StringComparison.Ordinal)) return Check();
        if (key.StartsWith("x_", StringComparison.Ordinal)) return Cross();
        return null;
    }

    private static int TrailingNumber(string key)
    {
        // Walks back over the digits at the end: "technique_203" stops before the 2 and gives 203.
        // A key with no final digits, or with a number too large for an int, gives 0.
        int i = key.Length;
        while (i > 0 && char.IsDigit(key[i - 1])) i--;
        return i < key.Length && int.TryParse(key.AsSpan(i), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    /// <summary>
    /// Maps a number counted from 1 to an index and wraps past the end: with five colours, 7
    /// becomes 6 % 5 = 1, the second colour. Zero and negative numbers take the first.
    /// </summary>
    private static Color Pick(Color[] colors, int n) => colors[((Math.Max(n, 1) - 1) % colors.Length + colors.Length) % colors.Length];

    /// <summary>
    /// Scales the colour channels and keeps alpha, so a factor below 1 darkens without making the
    /// shape more transparent.
    /// </summary>
    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    private static Color Light(Color c, float t) => Color.Lerp(c, Color.White, t);

    /// <summary>
    /// Blending on lets translucent fills, such as the coin's glint, mix with what lies below;
    /// painters that erase must switch it off for that step.
    /// </summary>
    private static ImageBuilder New() => new ImageBuilder(Size, Size) { BlendOver = true };

    private static ImageBuilder Coin(Color metal, int n)
    {
        var img = New();
        // The dark disc is larger and one pixel lower than the coin, which leaves a rim that is
        // thicker at the bottom.
        img.FillCircle(32, 33, 27, Outline);
        img.FillCircle(32, 32, 25, Shade(metal, 0.7f));
        img.FillCircle(31, 31, 21, metal);
        img.FillCircle(32, 32, 16, Shade(metal, 0.85f));
        // A mark of its own per coin: a bar, a diamond, a ring, a cross.
        var mark = Light(metal, 0.55f);
        // The marks repeat every four numbers, as the four metal colours do, so a mark stays
        // paired with its colour: coin 5 looks like coin 1.
        switch ((Math.Max(n, 1) - 1) % 4)
        {
            case 0: img.FillRect(28, 20, 8, 24, mark); break;
            case 1: img.FillPolygon(new[] { new Vector2(32, 18), new Vector2(44, 32), new Vector2(32, 46), new Vector2(20, 32) }, mark); break;
            // The ring is a full disc whose middle is painted over in the shade of the coin's
            // inner face, so the two 0.85 factors must stay equal.
            case 2: img.FillCircle(32, 32, 10, mark); img.FillCircle(32, 32, 5, Shade(metal, 0.85f)); break;
            default: img.FillRect(29, 19, 6, 26, mark); img.FillRect(19, 29, 26, 6, mark); break;
        }
        img.FillEllipse(22, 20, 6, 3, Light(metal, 0.8f).WithAlpha(0.8f));
        return img;
    }

    private static ImageBuilder Gem(Color c)
    {
        var img = New();
        Vector2[] outer = { new(32, 4), new(58, 24), new(32, 60), new(6, 24) };
        // Scales the gem by 1.08 about the image centre to get a dark rim. The corner (58, 24)
        // moves to about (60.1, 23.4) and the lowest point to y 62.2, still inside the 64 pixels.
        img.FillPolygon(outer.Select(p => (p - new Vector2(32, 32)) * 1.08f + new Vector2(32, 32)).ToArray(), Outline);
        img.FillPolygon(outer, Shade(c, 0.75f));
        // The facets go over the darker full shape; the lower left is left uncovered and so reads
        // as the side in shadow.
        img.FillPolygon(new[] { new Vector2(32, 4), new Vector2(58, 24), new Vector2(32, 26), new Vector2(6, 24) }, Light(c, 0.35f));
        img.FillPolygon(new[] { new Vector2(32, 26), new Vector2(58, 24), new Vector2(32, 60) }, c);
        img.FillPolygon(new[] { new Vector2(20, 12), new Vector2(28, 8), new Vector2(24, 20) }, Light(c, 0.8f));
        return img;
    }

    private static ImageBuilder Face(int n)
    {
        var img = New();
        // Character portraits: each a face, crest and colours of its own.
        var (skin, crest, band) = ((Math.Max(n, 1) - 1) % 3) switch
        {
            0 => (Color.FromBytes(237, 196, 166), Color.FromBytes(191, 194, 199), Color.FromBytes(27, 107, 83)),
            1 => (Color.FromBytes(147, 149, 153), Color.FromBytes(200, 137, 250), Color.FromBytes(158, 32, 32)),
            _ => (Color.FromBytes(194, 138, 107), Color.FromBytes(107, 61, 27), Color.FromBytes(81, 107, 27)),
        };
        // Backdrop, head, eyes and mouth come first because the crest or hood drawn below must
        // cover the top of the head.
        img.FillCircle(32, 32, 30, Shade(band, 0.5f));
        img.FillCircle(32, 32, 27, Color.FromBytes(40, 44, 62));
        img.FillEllipse(32, 36, 15, 17, Outline);
        img.FillEllipse(32, 36, 13, 15, skin);
        img.FillRect(24, 33, 5, 3, Outline);
        img.FillRect(36, 33, 5, 3, Outline);
        img.FillRect(28, 44, 9, 2, Shade(skin, 0.6f));
        // For numbers from 1 up this choice runs in step with the colours above: 1 and 4 get the
        // swept crest, 2 and 5 the horns, 3 and 6 the hood. Changing one cycle without the other
        // would mix the portraits.
        if (n % 3 == 1)
        {
            // A swept crest over one brow.
            img.FillPolygon(new[] { new Vector2(16, 30), new Vector2(24, 14), new Vector2(48, 14), new Vector2(50, 26), new Vector2(34, 22) }, crest);
        }
        else if (n % 3 == 2)
        {
            // Two long horns and a brow plate.
            img.FillPolygon(new[] { new Vector2(20, 24), new Vector2(12, 4), new Vector2(26, 20) }, crest);
            img.FillPolygon(new[] { new Vector2(44, 24), new Vector2(52, 4), new Vector2(38, 20) }, crest);
            img.FillRect(20, 23, 25, 4, band);
        }
        else
        {
            // A tall hood with a band.
            img.FillPolygon(new[] { new Vector2(16, 36), new Vector2(22, 10), new Vector2(42, 10), new Vector2(48, 36), new Vector2(44, 24), new Vector2(20, 24) }, crest);
            img.FillRect(20, 24, 25, 3, band);
        }
        return img;
    }

    private static ImageBuilder Burst(int n)
    {
        var img = New();
        // The hundreds choose the colour and the remainder by 3 the number of points. For 203 that
        // is colour 203 / 100 + 1 = 3 and 5 + 2 = 7 points, so techniques of the same hundred
        // share a hue.
        var hue = Pick(Rarities, n / 100 + 1);
        int points = 5 + n % 3;
        var star = new Vector2[points * 2];
        for (int i = 0; i < star.Length; i++)
        {
            // Vertices alternate between the outer radius 28 and the inner radius 12, half a point
            // apart, starting at the top. Seven points need 14 vertices, at steps of pi / 7.
            float a = i * MathF.PI / points;
            float r = i % 2 == 0 ? 28 : 12;
            star[i] = new Vector2(32 + MathF.Sin(a) * r, 32 - MathF.Cos(a) * r);
        }
        img.FillPolygon(star, Shade(hue, 0.7f));
        img.FillCircle(32, 32, 12, hue);
        img.FillCircle(30, 30, 6, Light(hue, 0.8f));
        return img;
    }

    private static ImageBuilder Flame(string key)
    {
        var img = New();
        // A key ending in "_1" gets the pink flame with an extra spark at the left; other keys get
        // the blue one. Hud also comes here with its shortened name, which works because only the
        // ending is read.
        bool upper = key.EndsWith("_1", StringComparison.Ordinal);
        var c = upper ? Color.FromBytes(255, 110, 200) : Color.FromBytes(90, 200, 255);
        img.FillPolygon(new[] { new Vector2(32, 2), new Vector2(50, 30), new Vector2(46, 52), new Vector2(32, 60), new Vector2(18, 52), new Vector2(14, 30) }, Shade(c, 0.6f));
        img.FillPolygon(new[] { new Vector2(32, 14), new Vector2(44, 34), new Vector2(40, 50), new Vector2(32, 54), new Vector2(24, 50), new Vector2(20, 34) }, c);
        img.FillPolygon(new[] { new Vector2(32, 28), new Vector2(38, 40), new Vector2(32, 50), new Vector2(26, 40) }, Light(c, 0.75f));
        if (upper) img.FillPolygon(new[] { new Vector2(10, 12), new Vector2(16, 22), new Vector2(8, 26) }, Light(c, 0.5f));
        return img;
    }

    private static ImageBuilder Card(Color c)
    {
        var img = New();
        // Nested rectangles, each smaller than the last, leave the dark edge and the shaded border
        // showing around the face of the card.
        img.FillRect(12, 4, 40, 56, Outline);
        img.FillRect(14, 6, 36, 52, Shade(c, 0.6f));
        img.FillRect(18, 10, 28, 44, c);
        img.FillCircle(32, 32, 9, Light(c, 0.6f));
        return img;
    }

    private static ImageBuilder Server(int n, bool horizontal)
    {
        var img = New();
        // Adds 1 so that server 0 takes the first metal colour and server 1 the second.
        var c = Pick(Metals, n + 1);
        int rows = horizontal ? 2 : 3;
        for (int r = 0; r < rows; r++)
        {
            // Rows share 48 pixels from y 8. Three rows start at 8, 24 and 40 and are 12 high; two
            // start at 8 and 32 and are 20 high. Both layouts end at y 52.
            int y = 8 + r * (48 / rows);
            img.FillRect(8, y, 48, 48 / rows - 4, Outline);
            img.FillRect(10, y + 2, 44, 48 / rows - 8, Color.FromBytes(70, 78, 100));
            img.FillCircle(46, y + (48 / rows - 4) / 2f, 3, c);
        }
        return img;
    }

    private static ImageBuilder Stars(string key)
    {
        var img = New();
        // The ending after the last matched word decides the number of stars; an unknown ending
        // gives 0, which skips the loop and draws a plain grey bar instead. The comparison is
        // case-sensitive.
        int count = key.EndsWith("Beginners", StringComparison.Ordinal) ? 1 : key.EndsWith("Intermediary", StringComparison.Ordinal) ? 2
            : key.EndsWith("Advanced", StringComparison.Ordinal) ? 3 : key.EndsWith("Unlimited", StringComparison.Ordinal) ? 4 : 0;
        img.FillCircle(32, 32, 29, Color.FromBytes(48, 54, 80));
        for (int s = 0; s < count; s++)
        {
            // Centres the row on x 32 with 13 pixels between stars: two stars sit at 25.5 and
            // 38.5, four run from 12.5 to 51.5, which still fits the disc of radius 29.
            float cx = 32 + (s - (count - 1) / 2f) * 13, cy = 32;
            var star = new Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                float a = i * MathF.PI / 5;
                float r = i % 2 == 0 ? 8 : 3.5f;
                star[i] = new Vector2(cx + MathF.Sin(a) * r, cy - MathF.Cos(a) * r);
            }
            img.FillPolygon(star, Color.FromBytes(255, 214, 80));
        }
        if (count == 0) img.FillRect(20, 30, 24, 4, Color.FromBytes(150, 150, 170));
        return img;
    }

    private static ImageBuilder Race(int n)
    {
        var img = New();
        var c = Pick(Metals, n);
        img.FillPolygon(new[] { new Vector2(32, 4), new Vector2(56, 14), new Vector2(52, 42), new Vector2(32, 60), new Vector2(12, 42), new Vector2(8, 14) }, Outline);
        // A smaller copy of the shield over the dark one leaves the outline visible around it.
        img.FillPolygon(new[] { new Vector2(32, 8), new Vector2(52, 16), new Vector2(49, 40), new Vector2(32, 55), new Vector2(15, 40), new Vector2(12, 16) }, Shade(c, 0.8f));
        img.FillCircle(32, 30, 9, Light(c, 0.6f));
        return img;
    }

    private static ImageBuilder Landscape(int n, bool group)
    {
        var img = New();
        // Sky and hills are a light and a dark tint of the same metal colour, and map 0 takes the
        // first one.
        var sky = Pick(Metals, n + 1);
        img.FillRect(4, 8, 56, 48, Outline);
        img.FillRect(6, 10, 52, 44, Light(sky, 0.45f));
        img.FillPolygon(new[] { new Vector2(6, 46), new Vector2(22, 24), new Vector2(34, 40), new Vector2(44, 28), new Vector2(58, 46), new Vector2(58, 54), new Vector2(6, 54) }, Shade(sky, 0.55f));
        img.FillCircle(46, 20, 5, Color.FromBytes(255, 240, 180));
        // Drawn last so the strip that marks a map group lies over the sky along the top edge.
        if (group) img.FillRect(6, 10, 52, 4, Shade(sky, 0.4f));
        return img;
    }

    private static ImageBuilder Frame(Color c)
    {
        var img = New();
        img.FillRect(2, 2, 60, 60, Outline);
        img.FillRect(4, 4, 56, 56, c);
        // Empties the middle from 9 to 55, leaving a coloured band 5 pixels wide, so whatever lies
        // behind the icon shows through the frame.
        Cut(img, 9, 9, 46, 46);
        return img;
    }

    private static ImageBuilder Ticket()
    {
        var img = New();
        var c = Color.FromBytes(250, 190, 60);
        img.FillRect(6, 16, 52, 32, Outline);
        img.FillRect(8, 18, 48, 28, c);
        img.FillRect(40, 20, 2, 24, Shade(c, 0.6f));
        // Bites a notch out of the left edge, centred on the ticket's height. It must follow the
        // fills, or they would paint it shut.
        Cut(img, 6, 28, 5, 8);
        return img;
    }

    // Clears a rectangle back to transparent (blending would leave it as it was).
    private static void Cut(ImageBuilder img, int x, int y, int w, int h)
    {
        // Blending is a setting of the image, not of one fill, so it is turned back on afterwards
        // for the translucent shapes that may follow.
        img.BlendOver = false;
        img.FillRect(x, y, w, h, new Color(0, 0, 0, 0));
        img.BlendOver = true;
    }

    // The match HUD's control buttons: the dash chevrons, the Z slot, the chat bubble, the transformation
    // flames, the stand's wisp and the spectator's arrows; a switched-off button's icon is greyed. Also
    // the on-screen stick's ring and handle.
    private static ImageBuilder? Hud(string name)
    {
        // The name's ending marks the switched-off look; the "auxiliar", "button_z" and "chat"
        // drawings read this flag.
        bool off = name.EndsWith("off", StringComparison.Ordinal);
        var grey = Color.FromBytes(130, 134, 146);
        if (name.StartsWith("auxiliar", StringComparison.Ordinal))
        {
            var img = New();
            var c = off ? grey : Color.FromBytes(250, 210, 70);
            for (int i = 0; i < 2; i++)
            {
                // Two chevrons 18 pixels apart, at x 14 and 32; the two strokes of each meet at
                // the tip on y 32.
                int x = 14 + i * 18;
                img.DrawLine(new Vector2(x, 16), new Vector2(x + 16, 32), 7, c);
                img.DrawLine(new Vector2(x + 16, 32), new Vector2(x, 48), 7, c);
            }
            return img;
        }
        if (name.StartsWith("button_z", StringComparison.Ordinal))
        {
            var img = New();
            var c = off ? grey : Color.FromBytes(110, 200, 255);
            img.DrawLine(new Vector2(16, 16), new Vector2(48, 16), 7, c);
            img.DrawLine(new Vector2(48, 16), new Vector2(16, 48), 7, c);
            img.DrawLine(new Vector2(16, 48), new Vector2(48, 48), 7, c);
            return img;
        }
        if (name.StartsWith("chat", StringComparison.Ordinal))
        {
            var img = New();
            var c = off ? grey : Color.FromBytes(245, 245, 240);
            img.FillCircle(32, 28, 20, Outline);
            img.FillCircle(32, 28, 17, c);
            img.DrawLine(new Vector2(22, 40), new Vector2(16, 54), 6, c);
            for (int i = -1; i <= 1; i++) img.FillCircle(32 + i * 9, 28, 3, Outline);
            // The red bar comes after the bubble and its dots so that it crosses them.
            if (off) img.DrawLine(new Vector2(12, 12), new Vector2(52, 52), 6, Color.FromBytes(230, 70, 70));
            return img;
        }
        if (name == "default" || name.StartsWith("alternative", StringComparison.Ordinal)) return Flame(name);
        if (name == "stand") return Wisp();
        if (name == "change") return Swap();
        if (name.StartsWith("stick_base", StringComparison.Ordinal)) return StickBase(TrailingNumber(name));
        if (name.StartsWith("stick_handle", StringComparison.Ordinal)) return StickHandle(TrailingNumber(name));
        // Sends an unknown name back through Draw to Make, which then uses the placeholder for the
        // full key.
        return null;
    }

    // The stand button: a hooded wisp with a trailing tail and two bright eyes.
    private static ImageBuilder Wisp()
    {
        var img = New();
        var body = Color.FromBytes(170, 120, 240);
        Vector2[] shape = { new(32, 6), new(46, 14), new(50, 30), new(46, 44), new(52, 58), new(38, 50), new(30, 60), new(24, 48), new(12, 54), new(16, 40), new(14, 26), new(20, 12) };
        img.FillPolygon(shape, Outline);
        // Follows the outer shape point for point, a few pixels further in, so the dark shape
        // remains as a rim; move matching points together when changing the figure.
        Vector2[] inner = { new(32, 10), new(43, 17), new(46, 30), new(42, 43), new(45, 52), new(37, 46), new(30, 55), new(25, 44), new(17, 48), new(20, 38), new(18, 26), new(23, 15) };
        img.FillPolygon(inner, body);
        img.FillEllipse(32, 26, 10, 8, Shade(body, 0.45f)); // the hood's shadow
        img.FillCircle(28, 27, 2.5f, Color.FromBytes(250, 250, 200));
        img.FillCircle(36, 27, 2.5f, Color.FromBytes(250, 250, 200));
        return img;
    }

    // The spectator's next-target button: two arrows passing each other.
    private static ImageBuilder Swap()
    {
        var img = New();
        var c = Color.FromBytes(245, 245, 240);
        img.DrawLine(new Vector2(12, 22), new Vector2(46, 22), 6, c);
        // The head starts 2 pixels before the shaft's end, so the two overlap without a gap. The
        // lower arrow is the same figure mirrored about x 32.
        img.FillPolygon(new Vector2[] { new(44, 12), new(56, 22), new(44, 32) }, c);
        img.DrawLine(new Vector2(18, 42), new Vector2(52, 42), 6, c);
        img.FillPolygon(new Vector2[] { new(20, 32), new(8, 42), new(20, 52) }, c);
        return img;
    }

    // The on-screen stick of each vocation's theme (0: the stick's own look): its colour and the marks on its ring.
    private static readonly Color[] StickColors =
    {
        Color.FromBytes(170, 180, 200), Color.FromBytes(250, 190, 70), Color.FromBytes(220, 70, 60),
        Color.FromBytes(150, 90, 220), Color.FromBytes(110, 210, 90), Color.FromBytes(110, 200, 250),
    };

    /// <summary>
    /// The cast turns a negative number into a very large one, so one comparison checks both ends.
    /// Unlike Pick this does not wrap: 6 or -1 gives entry 0.
    /// </summary>
    private static Color StickColor(int n) => StickColors[(uint)n < (uint)StickColors.Length ? n : 0];

    /// <summary>
    /// Takes the angle as a fraction of a full turn, clockwise from the top: with radius 26, turn 0
    /// is (32, 6) and turn 0.25 is (58, 32).
    /// </summary>
    private static Vector2 OnCircle(float radius, float turn) =>
        new(32 + MathF.Sin(turn * MathF.Tau) * radius, 32 - MathF.Cos(turn * MathF.Tau) * radius);

    private static void ClearCircle(ImageBuilder img, float radius)
    {
        // The same switch as in Cut: with blending on, a transparent fill would change nothing.
        img.BlendOver = false;
        img.FillCircle(32, 32, radius, new Color(0, 0, 0, 0));
        img.BlendOver = true;
    }

    private static ImageBuilder StickBase(int n)
    {
        var img = New();
        var c = StickColor(n);
        img.FillCircle(32, 32, 31, Outline);
        img.FillCircle(32, 32, 28, c);
        // The centre must be emptied before the tint goes in; laid over the solid disc, the tint
        // of alpha 0.45 would leave the middle opaque. What remains is a ring from radius 24 to
        // 28.
        ClearCircle(img, 24);
        img.FillCircle(32, 32, 24, Shade(c, 0.35f) with { A = 0.45f });
        // The marks come after the clearing, since some reach inside radius 24 and would be
        // erased. Numbers other than 1 to 5 leave the ring plain.
        switch (n)
        {
            case 1: // four dots at the compass points
                for (int i = 0; i < 4; i++) { var p = OnCircle(26, i / 4f); img.FillCircle(p.X, p.Y, 3.5f, Light(c, 0.7f)); }
                break;
            case 2: // eight studs, a shield's rim
                // The extra 1/16 turn is half the spacing between studs, so none sits at the very
                // top. Subtracting 2 centres each 5-pixel square on its point.
                for (int i = 0; i < 8; i++) { var p = OnCircle(26, i / 8f + 1 / 16f); img.FillRect((int)p.X - 2, (int)p.Y - 2, 5, 5, Shade(c, 0.5f)); }
                break;
            case 3: // four notches pointing in
                for (int i = 0; i < 4; i++)
                {
                    // The added eighth of a turn puts the notches on the diagonals; their tips at
                    // radius 19 reach 5 pixels inside the ring.
                    float t = i / 4f + 0.125f;
                    img.FillPolygon(new[] { OnCircle(29, t - 0.04f), OnCircle(29, t + 0.04f), OnCircle(19, t) }, Light(c, 0.4f));
                }
                break;
            case 4: // a sight: six ticks and the cross
                // Ticks run from radius 22 to 29, crossing the whole ring at steps of 60 degrees.
                for (int i = 0; i < 6; i++) img.DrawLine(OnCircle(22, i / 6f), OnCircle(29, i / 6f), 3, Shade(c, 0.4f));
                img.DrawLine(new Vector2(32, 14), new Vector2(32, 50), 1.5f, c with { A = 0.6f });
                img.DrawLine(new Vector2(14, 32), new Vector2(50, 32), 1.5f, c with { A = 0.6f });
                break;
            case 5: // five spikes out of the rim
                for (int i = 0; i < 5; i++)
                    img.FillPolygon(new[] { OnCircle(26, i / 5f - 0.035f), OnCircle(26, i / 5f + 0.035f), OnCircle(32, i / 5f) }, Light(c, 0.6f));
                break;
        }
        return img;
    }

    private static ImageBuilder StickHandle(int n)
    {
        var img = New();
        var c = StickColor(n);
        img.FillCircle(32, 32, 30, Outline);
        img.FillCircle(32, 32, 27, Shade(c, 0.7f));
        img.FillCircle(32, 32, 22, c);
        // Placed up and to the left, while the marks below are centred at y 34, slightly under the
        // middle.
        img.FillCircle(26, 25, 6, Light(c, 0.6f)); // the shine
        var mark = Shade(c, 0.45f);
        // Uses the same numbers as StickBase so that ring and handle match; other numbers get a
        // handle without a mark.
        switch (n)
        {
            case 1: img.FillCircle(32, 34, 6, mark); break;
            case 2:
                img.DrawLine(new Vector2(24, 34), new Vector2(40, 34), 4, mark);
                img.DrawLine(new Vector2(32, 26), new Vector2(32, 42), 4, mark);
                break;
            case 3: img.FillPolygon(new Vector2[] { new(32, 24), new(40, 34), new(32, 44), new(24, 34) }, mark); break;
            case 4:
                img.FillCircle(32, 34, 8, mark);
                // Repaints the middle in the handle's own colour, which turns the disc into a
                // ring.
                img.FillCircle(32, 34, 4, c);
                break;
            case 5:
                var star = new Vector2[10];
                for (int i = 0; i < 10; i++)
                {
                    // Ten vertices alternate between radius 10 and 4 to give a five-pointed star
                    // with one point up.
                    float a = i * MathF.PI / 5, r = i % 2 == 0 ? 10 : 4;
                    star[i] = new Vector2(32 + MathF.Sin(a) * r, 34 - MathF.Cos(a) * r);
                }
                img.FillPolygon(star, mark);
                break;
        }
        return img;
    }

    private static ImageBuilder Check()
    {
        var img = New();
        img.DrawLine(new Vector2(12, 34), new Vector2(26, 48), 9, Color.FromBytes(60, 200, 90));
        // Starts where the first stroke ends, at (26, 48), so the two join into one tick.
        img.DrawLine(new Vector2(26, 48), new Vector2(52, 16), 9, Color.FromBytes(60, 200, 90));
        return img;
    }

    private static ImageBuilder Cross()
    {
        var img = New();
        // Both strokes are diagonals of the same square from 14 to 50, so they cross at the image
        // centre.
        img.DrawLine(new Vector2(14, 14), new Vector2(50, 50), 9, Color.FromBytes(230, 70, 70));
        img.DrawLine(new Vector2(50, 14), new Vector2(14, 50), 9, Color.FromBytes(230, 70, 70));
        return img;
    }
}
