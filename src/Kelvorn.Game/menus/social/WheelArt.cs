/*
 * Paints the lucky wheel's parts and a sheet of small inline icons in code, as shapes on a
 * ThemeCanvas turned into sprites. Each public member paints on first use and then returns the
 * same sprite or sheet from a static field, so callers share them. Later shapes cover earlier
 * ones, which is how the rims and outlines come about, so the order of the Shape calls matters.
 * Coordinates are pixels with y growing downwards.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Menus.SocialMenus;

/// <summary>The lucky wheel's drawn parts: the disc of coloured sectors under a gold rim, the pointer and the hub.</summary>
public static class WheelArt
{
    private static readonly Color[] SectorColors =
    {
        Color.FromBytes(52, 92, 170), Color.FromBytes(150, 52, 72), Color.FromBytes(48, 130, 96), Color.FromBytes(120, 70, 160),
    };

    private static readonly Dictionary<(int, int), Sprite> Discs = new();
    private static Sprite? _pointer, _hub;

    /// <summary>A disc of the given sector count; sector 0 is centred at the top and the borders lie halfway between sectors.</summary>
    public static Sprite Disc(int sectors, int size)
    {
        // Sector count and size together form the key, so the same wheel at another size is
        // painted anew.
        if (Discs.TryGetValue((sectors, size), out var made)) return made;
        var c = new ThemeCanvas(size, size);
        var centre = new Vector2(size / 2f);
        float radius = size / 2f - 2;
        // Without sectors the whole disc is one sector, which also avoids a division by zero.
        float step = sectors > 0 ? 360f / sectors : 360f;
        // Three discs of shrinking radius leave a dark ring 3 pixels wide, then a gold ring of 6,
        // around the sectors.
        c.Shape(p => ThemeCanvas.Circle(p, centre, radius), ThemeArt.GoldDark);
        c.Shape(p => ThemeCanvas.Circle(p, centre, radius - 3), ThemeArt.Gold);
        c.Shape(p => ThemeCanvas.Circle(p, centre, radius - 9), p =>
        {
            var d = p - centre;
            // Degrees from the top, either way round: borders halfway between sectors fall on the same lines.
            float angle = (MathF.Atan2(d.X, -d.Y) * 180 / MathF.PI + 360 + step / 2) % 360;
            // The half step added to the angle centres sector 0 at the top. With 8 sectors the
            // step is 45: the top gives 22.5 and index 0, while 30 degrees gives 52.5 and index 1,
            // 7.5 degrees past its border.
            int index = (int)(angle / step);
            // The colours repeat after four, so sector 5 takes colour 5 % 4 = 1.
            var fill = SectorColors[index % SectorColors.Length];
            float within = angle - index * step;
            // Each sector gives 1.2 degrees on either side to the border, so a gold line spans 2.4
            // degrees and widens towards the rim.
            bool edge = within < 1.2f || within > step - 1.2f;
            // The fill darkens outwards: at size 200 the radius is 98 and the sectors end at 89,
            // where the share of black is about 0.32.
            return edge ? ThemeArt.Gold : Color.Lerp(fill, Color.Black, d.Length() / radius * 0.35f);
        });
        var sprite = new Sprite("lucky_wheel_" + sectors, c.ToTexture("theme/lucky_wheel_" + sectors), new RectI(0, 0, size, size), new Vector2(0.5f, 0.5f));
        Discs[(sectors, size)] = sprite;
        return sprite;
    }

    /// <summary>A gold arrow pointing down onto the rim.</summary>
    public static Sprite Pointer()
    {
        if (_pointer != null) return _pointer;
        const int w = 34, h = 40;
        var c = new ThemeCanvas(w, h);
        // The tip is the last point, at (17, 39); the inner triangle painted over it leaves a dark
        // outline.
        Vector2[] outer = { new(1, 1), new(w - 1, 1), new(w / 2f, h - 1) };
        Vector2[] inner = { new(5, 4), new(w - 5, 4), new(w / 2f, h - 7) };
        c.Shape(p => ThemeCanvas.Polygon(p, outer), ThemeArt.GoldDark);
        c.Shape(p => ThemeCanvas.Polygon(p, inner), ThemeArt.Gold);
        return _pointer = new Sprite("lucky_wheel_pointer", c.ToTexture("theme/lucky_wheel_pointer"), new RectI(0, 0, w, h), new Vector2(0.5f, 0.5f));
    }

    public static Sprite Hub()
    {
        if (_hub != null) return _hub;
        const int s = 54;
        var c = new ThemeCanvas(s, s);
        var centre = new Vector2(s / 2f);
        c.Shape(p => ThemeCanvas.Circle(p, centre, 25), ThemeArt.GoldDark);
        c.Shape(p => ThemeCanvas.Circle(p, centre, 21), c.Vertical(ThemeArt.Gold, ThemeArt.GoldDark, 4, s - 4));
        return _hub = new Sprite("lucky_wheel_hub", c.ToTexture("theme/lucky_wheel_hub"), new RectI(0, 0, s, s), new Vector2(0.5f, 0.5f));
    }

    private static List<Sprite>? _inline;

    /// <summary>
    /// The sprites that rich text names by number in these windows: 1 to 4 the currencies, 11 the score star,
    /// 12 a done tick, 13 a taken tick, 20 a lock and 21 a reward ready to claim.
    /// </summary>
    public static IReadOnlyList<Sprite> InlineSheet
    {
        get
        {
            if (_inline != null) return _inline;
            var blank = Mark("blank", _ => { });
            // The index is the number used in the text, so 22 entries are needed to reach 21.
            // Numbers without a picture share one blank sprite instead of failing.
            var sheet = Enumerable.Repeat(blank, 22).ToList();
            for (int coin = 1; coin <= 4; coin++) sheet[coin] = ThemeIcons.Make("coin_" + coin);
            sheet[11] = Mark("star", c => c.Shape(p => ThemeCanvas.Polygon(p, Star(new Vector2(16, 16), 14, 6)), ThemeArt.Gold));
            sheet[12] = Mark("done", c => Tick(c, Color.FromBytes(110, 220, 120)));
            sheet[13] = Mark("taken", c =>
            {
                c.Shape(p => ThemeCanvas.Circle(p, new Vector2(16, 16), 14), Color.FromBytes(40, 120, 60));
                Tick(c, Color.White);
            });
            sheet[20] = Mark("lock", c =>
            {
                c.Shape(p => ThemeCanvas.Ring(p, new Vector2(16, 13), 7, 3), Color.FromBytes(170, 176, 196));
                // The body covers the lower part of the ring, leaving its upper arc as the
                // shackle.
                c.Shape(p => ThemeCanvas.RoundRect(p, new Vector2(6, 14), new Vector2(26, 29), 3), Color.FromBytes(170, 176, 196));
                c.Disc(new Vector2(16, 21), 2.5f, ThemeArt.Ink);
            });
            sheet[21] = Mark("claim", c =>
            {
                c.Shape(p => ThemeCanvas.Circle(p, new Vector2(16, 16), 14), ThemeArt.GoldDark);
                c.Shape(p => ThemeCanvas.Polygon(p, Star(new Vector2(16, 16), 11, 5)), ThemeArt.Gold);
            });
            return _inline = sheet;
        }
    }

    private static void Tick(ThemeCanvas c, Color color)
    {
        // Both strokes meet at (14, 22), so moving that corner means changing both lines.
        c.Shape(p => ThemeCanvas.Segment(p, new Vector2(8, 16), new Vector2(14, 22), 4), color);
        c.Shape(p => ThemeCanvas.Segment(p, new Vector2(14, 22), new Vector2(24, 10), 4), color);
    }

    private static Vector2[] Star(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart alternate between the outer and inner radius, starting
            // at the top. With centre (16, 16) and radii 14 and 6, the first is (16, 2) and the
            // second about (19.5, 11.1).
            float a = MathF.PI / 5 * i;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = centre + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
        }
        return points;
    }

    private static Sprite Mark(string key, Action<ThemeCanvas> paint)
    {
        // The inline icons are all painted on 32 by 32 pixels, so their shapes must stay within
        // that square.
        var c = new ThemeCanvas(32, 32);
        paint(c);
        return new Sprite("inline_" + key, c.ToTexture("theme/inline_" + key), new RectI(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
    }
}
