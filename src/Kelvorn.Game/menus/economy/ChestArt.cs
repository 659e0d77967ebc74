/*
 * Draws chest pictures from shapes and keeps each finished sprite under its key for the life of
 * the program. Box, Lid and Icon all go through Get, which runs the drawing function only when the
 * key is new; Body supplies the chest's colour to each of them. Shapes are painted in order, later
 * ones over earlier ones, so the dark rim comes first, then the coloured face, then the gold.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>The reveal's chest, drawn: a box and its lid in the chest kind's colour, with gold bands and a lock.</summary>
public static class ChestArt
{
    public const int Width = 170, BoxHeight = 110, LidHeight = 80;
    /// <summary>
    /// One dictionary serves all three kinds of picture; the key prefixes keep a box, a lid and an
    /// icon of the same id apart.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Made = new();

    /// <summary>
    /// Ids 1 to 3 have fixed colours. Any other id is turned into a hue in steps of 0.27, so
    /// neighbouring ids differ: 4 gives 1.08 and 5 gives 1.35.
    /// </summary>
    public static Color Body(int chestId) => chestId switch
    {
        1 => Color.FromBytes(150, 96, 52),
        2 => Color.FromBytes(150, 162, 182),
        3 => Color.FromBytes(140, 86, 196),
        _ => ThemeIcons.Hue(chestId * 0.27f, 0.5f, 0.7f),
    };

    public static Sprite Box(int chestId) => Get("chest_box_" + chestId, () => Draw(chestId, BoxHeight, lid: false));

    public static Sprite Lid(int chestId) => Get("chest_lid_" + chestId, () => Draw(chestId, LidHeight, lid: true));

    public const string IconPrefix = "chest_icon_";

    /// <summary>A closed chest as an icon, for the keys "chest_icon_{id}".</summary>
    public static Sprite? Icon(string key)
    {
        // NumberStyles.None accepts digits only, so "chest_icon_12" gives 12, while a sign, a
        // space or a missing number gives null.
        if (!key.StartsWith(IconPrefix, StringComparison.Ordinal)
            || !int.TryParse(key.AsSpan(IconPrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id)) return null;
        return Get(key, () =>
        {
            var c = new ThemeCanvas(96, 96);
            var body = Body(id);
            var dark = Color.Lerp(body, Color.Black, 0.45f);
            var gold = ThemeArt.Gold;
            // Lid first, then the box from y 44, which overlaps the lid's rim by 2 so that no gap
            // shows between them.
            c.Shape(p => ThemeCanvas.RoundRect(p, new Vector2(6, 14), new Vector2(90, 46), 16), dark);
            c.Shape(p => ThemeCanvas.RoundRect(p, new Vector2(9, 17), new Vector2(87, 44), 13), c.Vertical(Color.Lerp(body, Color.White, 0.3f), body, 17, 44));
            c.Shape(p => ThemeCanvas.RoundRect(p, new Vector2(6, 44), new Vector2(90, 86), 6), dark);
            c.Shape(p => ThemeCanvas.RoundRect(p, new Vector2(9, 47), new Vector2(87, 83), 4), c.Vertical(body, Color.Lerp(body, Color.Black, 0.25f), 47, 83));
            foreach (float x in new[] { 26f, 70f })
                c.Shape(p => ThemeCanvas.Segment(p, new Vector2(x, 16), new Vector2(x, 84), 7), gold);
            c.Shape(p => ThemeCanvas.RoundRect(p, new Vector2(40, 38), new Vector2(56, 58), 4), gold);
            c.Disc(new Vector2(48, 47), 3, dark);
            return c;
        });
    }

    private static Sprite Get(string key, Func<ThemeCanvas> draw)
    {
        if (Made.TryGetValue(key, out var sprite)) return sprite;
        var c = draw();
        sprite = new Sprite(key, c.ToTexture("economy/" + key), new RectI(0, 0, c.Width, c.Height), new Vector2(0.5f, 0.5f), 100);
        Made[key] = sprite;
        return sprite;
    }

    private static ThemeCanvas Draw(int chestId, int height, bool lid)
    {
        var c = new ThemeCanvas(Width, height);
        var body = Body(chestId);
        var gold = ThemeArt.Gold;
        var dark = Color.Lerp(body, Color.Black, 0.45f);
        var min = new Vector2(4, 4);
        var max = new Vector2(Width - 4, height - 4);
        float radius = lid ? 26 : 8;
        // The rim reaches 3 beyond the face on each side. For a box of 170 by 110 the face runs
        // from (4, 4) to (166, 106) and the rim from (1, 1) to (169, 109), still inside the
        // canvas.
        c.Shape(p => ThemeCanvas.RoundRect(p, min - new Vector2(3, 3), max + new Vector2(3, 3), radius + 3), dark);
        c.Shape(p => ThemeCanvas.RoundRect(p, min, max, radius), c.Vertical(Color.Lerp(body, Color.White, 0.25f), Color.Lerp(body, Color.Black, 0.2f)));
        // Two gold bands, and the lock on the box.
        foreach (float x in new[] { Width * 0.25f, Width * 0.75f })
            c.Shape(p => ThemeCanvas.Segment(p, new Vector2(x, min.Y + 2), new Vector2(x, max.Y - 2), 10), gold);
        // The lock belongs to the box alone: a plate 28 wide centred on x 85, with a dark keyhole.
        if (!lid)
        {
            c.Shape(p => ThemeCanvas.RoundRect(p, new Vector2(Width / 2f - 14, 8), new Vector2(Width / 2f + 14, 42), 5), gold);
            c.Disc(new Vector2(Width / 2f, 22), 5, dark);
        }
        return c;
    }
}
