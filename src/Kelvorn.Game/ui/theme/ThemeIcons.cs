/*
 * Draws an icon for a sprite key without loading any art. KelvornTheme installs MakeIcon as the
 * sprite database's fallback; it turns away keys without a known prefix and passes the rest to
 * Make. Make splits the key into a prefix and a number, lets the prefix choose a drawing method
 * and the number its colour or shape, and paints on a fresh ThemeCanvas that becomes the sprite's
 * texture. Shapes are signed distances, negative inside, and later ones cover earlier ones, so the
 * order of the Shape calls is the layering.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.UI.Theme;

/// <summary>
/// Icons drawn from their sprite keys: coins and gems for the currencies ("coin_{id}"), orbs for the
/// techniques ("technique_{id}"), pouches for the items ("item_{id}"), cards, medals and faces; any
/// other key gets a badge in a colour of its own. The same key always gives the same picture.
/// </summary>
public static class ThemeIcons
{
    /// <summary>
    /// The drawing methods use fixed coordinates meant for 64 pixels; another value would move Mid
    /// but leave those points where they are.
    /// </summary>
    public const int Size = 64;

    /// <summary>
    /// MakeIcon lets through only keys that start with one of these, so a new case in Make also
    /// needs its prefix here. The match is case-sensitive, and an entry without a trailing
    /// underscore, such as "news", also accepts longer words.
    /// </summary>
    private static readonly string[] IconPrefixes =
    {
        "coin_", "technique_", "item_", "card_rarity_", "classification_", "character_classification_", "character_", "race_",
        "CardIIcon", "BattlePassLicense_", "game_mode_", "map_", "server_", "icon_", "news", "check_", "x_",
        "announcer_",
    };

    /// <summary>Whether a key names an interface icon (and not, say, a figure's art, which has pictures of its own).</summary>
    public static bool IsIconKey(string key)
    {
        foreach (var prefix in IconPrefixes)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The icon of an interface key, null for other keys.</summary>
    public static Sprite? MakeIcon(string key) => IsIconKey(key) ? Make(key) : null;

    /// <summary>The icon of a key; never null.</summary>
    public static Sprite Make(string key)
    {
        var c = new ThemeCanvas(Size, Size);
        // A key with no readable number comes back whole with id 0: "CardIIcon" still finds its
        // case, while "coin_" matches none and gets a badge.
        var (prefix, id) = Split(key);
        switch (prefix)
        {
            case "coin":
                Coin(c, id);
                break;
            case "technique":
                Technique(c, id);
                break;
            // Adding 4 leaves id % 4 unchanged, so the shape follows the id as it does for
            // techniques and only the hue shifts: announcer_2 draws technique 6, a burst.
            case "announcer":
                // A defeat streak's badge: a burst, a new colour for each step of the streak.
                Technique(c, id + 4);
                break;
            case "item":
                Pouch(c, Hue(id * 0.173f + 0.05f));
                break;
            case "card_rarity":
            case "CardIIcon":
                Card(c, RarityColour(id));
                break;
            case "classification":
            case "character_classification":
                // The number of dots is held to 1 to 3, so id 0 shows one and id 7 shows three.
                Medal(c, RarityColour(id), Math.Clamp(id, 1, 3));
                break;
            case "character":
            case "race":
                Face(c, Hue(id * 0.31f + 0.55f));
                break;
            default:
                // Hashes the whole key, not just the prefix, so that numbered keys such as map_1
                // and map_2 can differ in colour.
                Badge(c, Hue(Hash(key)));
                break;
        }
        return new Sprite(key, c.ToTexture("icon/" + key), new RectI(0, 0, Size, Size), new Vector2(0.5f, 0.5f), Size);
    }

    private static (string Prefix, int Id) Split(string key)
    {
        // Cuts at the last underscore, so "card_rarity_3" gives ("card_rarity", 3).
        // NumberStyles.None takes digits only: a sign, a space, an empty tail or a number too
        // large for int fails, and the whole key is returned with 0. The id is therefore never
        // negative.
        int cut = key.LastIndexOf('_');
        if (cut > 0 && int.TryParse(key.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int id)) return (key[..cut], id);
        return (key, 0);
    }

    private static float Hash(string key)
    {
        // FNV-1a, taken one UTF-16 character at a time, with the multiplication wrapping in 32
        // bits. string.GetHashCode would not do, since it differs between runs and the colours
        // would change with it. The result lies in 0 to 0.999.
        uint h = 2166136261;
        foreach (char ch in key) h = (h ^ ch) * 16777619;
        return (h % 1000) / 1000f;
    }

    /// <summary>A saturated colour around the wheel (0..1).</summary>
    public static Color Hue(float h, float s = 0.7f, float v = 0.95f)
    {
        // Keeps the fractional part, so callers may pass any growing number: 1.17 becomes 0.17.
        h -= MathF.Floor(h);
        // HSV to RGB in closed form: each channel is the same curve, shifted around the wheel by
        // n. For h = 0 and the default s and v, red has x = 5 and keeps 0.95, while green (x = 3)
        // and blue (x = 1) drop to 0.95 - 0.665 = 0.285.
        float k(float n) { float x = (n + h * 6) % 6; return v - v * s * MathF.Max(0, MathF.Min(MathF.Min(x, 4 - x), 1)); }
        return new Color(k(5), k(3), k(1));
    }

    /// <summary>
    /// Id 0 and ids from 4 up share the last colour, so a key without a number gets it too.
    /// </summary>
    private static Color RarityColour(int rarity) => rarity switch
    {
        1 => Color.FromBytes(150, 160, 176),
        2 => Color.FromBytes(80, 170, 255),
        3 => Color.FromBytes(186, 96, 255),
        _ => Color.FromBytes(255, 186, 60),
    };

    private static Color Light(Color c, float k) => Color.Lerp(c, Color.White, k);

    private static Color Dark(Color c, float k) => Color.Lerp(c, Color.Black, k);

    private static readonly Vector2 Mid = new(Size / 2f);

    private static void Coin(ThemeCanvas c, int id)
    {
        // These ids are drawn as gems or shards and return early; the others go on to the round
        // coin below.
        switch (id)
        {
            case 2: Gem(c, Color.FromBytes(70, 200, 255)); return;
            case 4: Gem(c, Color.FromBytes(176, 90, 255)); return;
            case 8: Gem(c, Color.FromBytes(90, 220, 130)); return;
            case 9: Shard(c, Color.FromBytes(255, 140, 40)); return;
            case 10: Shard(c, Color.FromBytes(255, 206, 70)); return;
            case 11: Shard(c, Color.FromBytes(150, 220, 255)); return;
        }
        var face = id switch { 1 => Color.FromBytes(255, 196, 56), 3 => Color.FromBytes(226, 70, 70), _ => Hue(id * 0.19f) };
        c.Shape(p => ThemeCanvas.Circle(p, Mid + new Vector2(0, 2), 27), Color.Black with { A = 0.35f });
        c.Shape(p => ThemeCanvas.Circle(p, Mid, 27), Dark(face, 0.45f));
        c.Shape(p => ThemeCanvas.Circle(p, Mid, 25), c.Vertical(Light(face, 0.35f), Dark(face, 0.1f), 6, 58));
        c.Shape(p => ThemeCanvas.Ring(p, Mid, 19, 1.6f), Dark(face, 0.3f));
        // Id 3 gets the blades instead of the star and returns before the highlight is drawn.
        if (id == 3)
        {
            // Two crossed blades.
            var steel = Color.FromBytes(236, 236, 246);
            c.Shape(p => ThemeCanvas.Segment(p, new Vector2(20, 20), new Vector2(44, 44), 4.5f), steel);
            c.Shape(p => ThemeCanvas.Segment(p, new Vector2(44, 20), new Vector2(20, 44), 4.5f), steel);
            c.Shape(p => ThemeCanvas.Segment(p, new Vector2(22, 40), new Vector2(28, 46), 3), Dark(face, 0.4f));
            c.Shape(p => ThemeCanvas.Segment(p, new Vector2(42, 40), new Vector2(36, 46), 3), Dark(face, 0.4f));
            return;
        }
        Span<Vector2> star = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which points up because y grows downwards, and steps by 36
            // degrees. Even points lie at radius 13 and odd ones at 5.5, so the first tip is at
            // (32, 19).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 13 : 5.5f;
            star[i] = Mid + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // A lambda cannot capture a Span, so the points are copied to an array for the painter.
        var points = star.ToArray();
        c.Shape(p => ThemeCanvas.Polygon(p, points), Light(face, 0.55f));
        c.Shape(p => ThemeCanvas.Circle(p, new Vector2(22, 20), 4), Color.White with { A = 0.5f });
    }

    private static void Gem(ThemeCanvas c, Color colour)
    {
        Vector2[] outline = { new(14, 24), new(24, 12), new(40, 12), new(50, 24), new(32, 54) };
        c.Shape(p => ThemeCanvas.Polygon(p, outline) - 0, Dark(colour, 0.5f));
        // The three facets stop about two pixels short of the outline, so the dark shape painted
        // first stays visible as a rim.
        Vector2[] crown = { new(16, 24), new(25, 14), new(39, 14), new(48, 24) };
        Vector2[] left = { new(16, 24), new(32, 24), new(32, 51) };
        Vector2[] right = { new(32, 24), new(48, 24), new(32, 51) };
        c.Shape(p => ThemeCanvas.Polygon(p, crown), Light(colour, 0.45f));
        c.Shape(p => ThemeCanvas.Polygon(p, left), colour);
        c.Shape(p => ThemeCanvas.Polygon(p, right), Dark(colour, 0.2f));
        c.Shape(p => ThemeCanvas.Segment(p, new Vector2(25, 17), new Vector2(30, 17), 2), Color.White with { A = 0.8f });
    }

    private static void Shard(ThemeCanvas c, Color colour)
    {
        Vector2[] outline = { new(30, 8), new(46, 28), new(38, 56), new(20, 44), new(18, 22) };
        Vector2[] face = { new(30, 12), new(42, 28), new(30, 34), new(22, 24) };
        c.Shape(p => ThemeCanvas.Polygon(p, outline), Dark(colour, 0.35f));
        // Adding 2 to a signed distance shrinks the shape by two pixels, which leaves the darker
        // outline showing around it.
        c.Shape(p => ThemeCanvas.Polygon(p, outline) + 2, colour);
        c.Shape(p => ThemeCanvas.Polygon(p, face), Light(colour, 0.45f));
    }

    private static void Technique(ThemeCanvas c, int id)
    {
        // The factor spreads neighbouring ids around the colour wheel, while id % 4 below picks
        // the shape. Technique 6 has hue 1.402, wrapped to 0.402, and draws a burst.
        var colour = Hue(id * 0.137f + 0.58f, 0.75f, 1f);
        c.Shape(p => ThemeCanvas.Circle(p, Mid, 29), Color.FromBytes(20, 18, 34));
        c.Shape(p => ThemeCanvas.Ring(p, Mid, 27.5f, 2.5f), Dark(colour, 0.25f));
        c.Shape(p => ThemeCanvas.Circle(p, Mid, 22), colour with { A = 0.16f });
        switch (id % 4)
        {
            case 0: // a beam leaving the palm
                c.Shape(p => ThemeCanvas.Segment(p, new Vector2(16, 40), new Vector2(50, 22), 9), colour with { A = 0.5f });
                c.Shape(p => ThemeCanvas.Segment(p, new Vector2(16, 40), new Vector2(50, 22), 4), Light(colour, 0.7f));
                c.Shape(p => ThemeCanvas.Circle(p, new Vector2(17, 40), 7), Light(colour, 0.5f));
                break;
            case 1: // an orb
                c.Shape(p => ThemeCanvas.Circle(p, Mid, 14), colour);
                c.Shape(p => ThemeCanvas.Circle(p, Mid, 9), Light(colour, 0.6f));
                c.Shape(p => ThemeCanvas.Circle(p, Mid - new Vector2(4, 4), 3), Color.White);
                break;
            case 2: // a burst
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Even spokes reach 21 pixels and the diagonal ones 15. The lambda captures
                    // the loop variable i, which works because Shape paints at once, before i
                    // changes.
                    c.Shape(p => ThemeCanvas.Segment(p, Mid + dir * 6, Mid + dir * (i % 2 == 0 ? 21 : 15), 3.5f), colour);
                }
                c.Shape(p => ThemeCanvas.Circle(p, Mid, 7), Light(colour, 0.7f));
                break;
            default: // a crescent slash
                // The maximum of one distance and the negative of another subtracts the second
                // shape. The centre (32, 32) is inside the first circle but also inside the cut,
                // at 9.2 of its 16 pixels, so it stays unpainted; only the lower-left crescent
                // remains.
                c.Shape(p => MathF.Max(ThemeCanvas.Circle(p, Mid, 18), -ThemeCanvas.Circle(p, Mid + new Vector2(7, -6), 16)), colour);
                c.Shape(p => MathF.Max(ThemeCanvas.Circle(p, Mid, 14), -ThemeCanvas.Circle(p, Mid + new Vector2(6, -5), 14)), Light(colour, 0.55f));
                break;
        }
    }

    private static void Pouch(ThemeCanvas c, Color colour)
    {
        var leather = Dark(colour, 0.25f);
        c.Shape(p => ThemeCanvas.Circle(p, new Vector2(32, 40), 18), Dark(leather, 0.45f));
        c.Shape(p => ThemeCanvas.Circle(p, new Vector2(32, 40), 16), c.Vertical(Light(leather, 0.3f), leather, 24, 56));
        Vector2[] neck = { new(24, 24), new(40, 24), new(44, 14), new(20, 14) };
        c.Shape(p => ThemeCanvas.Polygon(p, neck), Light(leather, 0.15f));
        // Painted after the body and neck so that the gold band hides the seam between them.
        c.Shape(p => ThemeCanvas.Segment(p, new Vector2(22, 25), new Vector2(42, 25), 4), ThemeArt.Gold);
        c.Shape(p => ThemeCanvas.Circle(p, new Vector2(32, 42), 5), ThemeArt.Gold);
    }

    private static void Card(ThemeCanvas c, Color colour)
    {
        c.Shape(p => ThemeCanvas.RoundRect(p, new Vector2(15, 8), new Vector2(49, 56), 5), Dark(colour, 0.5f));
        // Inset by two pixels on each side, so the dark card beneath remains as a border.
        c.Shape(p => ThemeCanvas.RoundRect(p, new Vector2(17, 10), new Vector2(47, 54), 4), c.Vertical(Light(colour, 0.3f), Dark(colour, 0.15f)));
        c.Shape(p => ThemeCanvas.Circle(p, Mid, 8), Light(colour, 0.65f));
    }

    private static void Medal(ThemeCanvas c, Color colour, int stars)
    {
        Span<Vector2> hex = stackalloc Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            // Starting at 30 degrees puts corners at the top and bottom and upright sides at left
            // and right.
            float a = MathF.PI / 6 + i * MathF.PI / 3;
            hex[i] = Mid + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 26;
        }
        var outline = hex.ToArray();
        c.Shape(p => ThemeCanvas.Polygon(p, outline), Dark(colour, 0.5f));
        c.Shape(p => ThemeCanvas.Polygon(p, outline) + 2.5f, c.Vertical(Light(colour, 0.3f), Dark(colour, 0.1f)));
        for (int i = 0; i < stars; i++)
        {
            // Centres the row for any count, 13 pixels apart: two dots sit at -6.5 and 6.5, three
            // at -13, 0 and 13.
            var at = Mid + new Vector2((i - (stars - 1) / 2f) * 13, 0);
            c.Shape(p => ThemeCanvas.Circle(p, at, 4.5f), Color.White);
        }
    }

    private static void Face(ThemeCanvas c, Color colour)
    {
        c.Shape(p => ThemeCanvas.Circle(p, Mid, 29), Dark(colour, 0.55f));
        c.Shape(p => ThemeCanvas.Circle(p, Mid, 27), Dark(colour, 0.2f));
        // The maximum of two distances keeps only their overlap, so the large low circle forms
        // shoulders that end at the medallion's edge.
        c.Shape(p => MathF.Max(ThemeCanvas.Circle(p, new Vector2(32, 66), 24), ThemeCanvas.Circle(p, Mid, 27)), Light(colour, 0.2f));
        c.Shape(p => ThemeCanvas.Circle(p, new Vector2(32, 27), 11), Color.FromBytes(246, 214, 186));
        c.Shape(p => MathF.Max(ThemeCanvas.Circle(p, new Vector2(32, 24), 12), 22 - p.Y), Dark(colour, 0.35f));
    }

    private static void Badge(ThemeCanvas c, Color colour)
    {
        // The full-size dark square shows as a two-pixel border once the lighter, inset one covers
        // it.
        c.Shape(p => ThemeCanvas.RoundRect(p, new Vector2(8), new Vector2(56), 12), Dark(colour, 0.5f));
        c.Shape(p => ThemeCanvas.RoundRect(p, new Vector2(10), new Vector2(54), 10), c.Vertical(Light(colour, 0.25f), Dark(colour, 0.1f)));
        c.Shape(p => ThemeCanvas.Circle(p, Mid, 9), Light(colour, 0.7f));
    }
}
