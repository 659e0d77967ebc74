/*
 * Turns a round message key into a banner sprite painted pixel by pixel in code. For looks the key
 * up in the cache and, on the first request, pairs it with its Style and hands both to Draw. Draw
 * measures the words with Advance, paints the ribbon, then stamps the letters from the 5×7 Glyphs
 * grid in three passes and wraps the image as a sprite. The lookup tables are only read after
 * start-up; the cache is the one shared state that changes.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;

namespace Kelvorn.Game.Match;

/// <summary>
/// The round banners drawn at start: the round message keys ("Fight", "KO", "Timeout", "Youwin", "Youlose",
/// "Tie") as slanted block letters with an outline and a shaded fill on a ribbon of their own colour. Any
/// other key has no art and shows as its text.
/// </summary>
public static class RoundBannerArt
{
    /// <summary>
    /// Words is the text drawn, not the key, and a character missing from Glyphs leaves only a gap.
    /// Top and Bottom shade the letters from head to foot; Top also tints the ribbon's edges, and
    /// Ribbon darkened gives the outline.
    /// </summary>
    private sealed record Style(string Words, Color Top, Color Bottom, Color Ribbon);

    private static readonly Dictionary<string, Style> Styles = new(StringComparer.Ordinal)
    {
        ["Fight"] = new("FIGHT!", new Color(1f, 0.96f, 0.55f), new Color(1f, 0.5f, 0.1f), new Color(0.55f, 0.12f, 0.05f)),
        ["KO"] = new("K.O.", new Color(1f, 0.85f, 0.75f), new Color(0.9f, 0.1f, 0.12f), new Color(0.2f, 0.03f, 0.05f)),
        ["Timeout"] = new("TIME OUT", new Color(0.85f, 1f, 1f), new Color(0.2f, 0.65f, 0.95f), new Color(0.05f, 0.15f, 0.35f)),
        ["Youwin"] = new("YOU WIN", new Color(1f, 1f, 0.8f), new Color(0.95f, 0.7f, 0.1f), new Color(0.45f, 0.25f, 0.02f)),
        ["Youlose"] = new("YOU LOSE", new Color(0.9f, 0.9f, 1f), new Color(0.45f, 0.45f, 0.65f), new Color(0.12f, 0.1f, 0.2f)),
        ["Tie"] = new("TIE", new Color(0.9f, 1f, 0.85f), new Color(0.35f, 0.8f, 0.35f), new Color(0.05f, 0.25f, 0.1f)),
    };

    // Our own 5×7 block letters, enough for the banner words.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['I'] = [".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".###."],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#"],
        ['N'] = ["#...#", "##..#", "##..#", "#.#.#", "#..##", "#..##", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['!'] = ["..#..", "..#..", "..#..", "..#..", "..#..", ".....", "..#.."],
        ['.'] = [".....", ".....", ".....", ".....", ".....", ".##..", ".##.."],
    };

    private const int Cell = 8;
    private const int Outline = 3;
    private const int Slant = 2;
    private const int Margin = 28;

    /// <summary>
    /// Holds null as well as sprites, so a key without art is looked up in Styles once and then
    /// answered from here. Entries stay for the life of the process. The factory of GetOrAdd runs
    /// outside its lock, so two threads asking for a new key together may both draw, and both get
    /// the one that was stored.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Sprite?> Made = new(StringComparer.Ordinal);

    /// <summary>Whether the key has banner art.</summary>
    public static bool Has(string key) => Styles.ContainsKey(key);

    /// <summary>The key's banner, made once; none for a key without art.</summary>
    public static Sprite? For(string key) => Made.GetOrAdd(key, k => Styles.TryGetValue(k, out var style) ? Draw(k, style) : null);

    /// <summary>
    /// Step to the next character in cells, not pixels. A letter takes its 5 columns plus 1 of gap;
    /// the full stop lights only columns 1 and 2, so 3 are enough. "K.O." is 6 + 3 + 6 + 3 = 18
    /// cells.
    /// </summary>
    private static int Advance(char c) => c == ' ' ? 3 : c == '.' ? 3 : 6;

    private static Sprite Draw(string key, Style style)
    {
        int columns = 0;
        foreach (char c in style.Words) columns += Advance(c);
        int textWidth = columns * Cell;
        int textHeight = 7 * Cell;
        // The slant pushes upper rows to the right, so the image needs that extra width. "K.O."
        // gives 18 * 8 = 144 for the text, plus 56 of margin and 14 of slant: 214 by 112 pixels.
        int width = textWidth + Margin * 2 + 7 * Slant;
        int height = textHeight + Margin * 2;
        var img = new ImageBuilder(width, height) { BlendOver = true };

        // The ribbon: a slanted band across the middle with light edges.
        float bandTop = Margin + textHeight * 0.2f, bandBottom = Margin + textHeight * 0.85f;
        Span<Vector2> band = [new(8, bandBottom), new(24, bandTop), new(width - 8, bandTop), new(width - 24, bandBottom)];
        img.FillPolygon(band, style.Ribbon.WithAlpha(0.85f));
        img.DrawLine(new Vector2(24, bandTop), new Vector2(width - 8, bandTop), 2, style.Top.WithAlpha(0.8f));
        img.DrawLine(new Vector2(8, bandBottom), new Vector2(width - 24, bandBottom), 2, style.Top.WithAlpha(0.6f));

        var outline = Color.Lerp(style.Ribbon, Color.Black, 0.6f);
        // Shadow, outline, then the shaded fill, each pass over every lit cell.
        for (int pass = 0; pass < 3; pass++)
        {
            // Each pass starts again at the left margin and must advance exactly as the measuring
            // loop did, or the layers would not line up.
            int x = Margin;
            foreach (char c in style.Words)
            {
                // A space has no glyph: nothing is drawn, but x still moves on below.
                if (Glyphs.TryGetValue(c, out var rows))
                    for (int r = 0; r < 7; r++)
                        for (int col = 0; col < 5; col++)
                        {
                            if (rows[r][col] != '#') continue;
                            // Row 0 shifts right by 12 pixels and row 6 by none, which makes the
                            // letters lean.
                            int px = x + col * Cell + (6 - r) * Slant, py = Margin + r * Cell;
                            switch (pass)
                            {
                                case 0:
                                    img.FillRect(px - Outline + 5, py - Outline + 5, Cell + Outline * 2, Cell + Outline * 2, new Color(0, 0, 0, 0.35f));
                                    break;
                                case 1:
                                    // Grows the 8 pixel cell to 14, so it spills 3 pixels into its
                                    // neighbours. That is why the fill waits for a later pass:
                                    // drawn cell by cell, an outline would cover fill already laid
                                    // down.
                                    img.FillRect(px - Outline, py - Outline, Cell + Outline * 2, Cell + Outline * 2, outline);
                                    break;
                                default:
                                    for (int line = 0; line < Cell; line++)
                                    {
                                        // Runs over the whole letter height, not per cell: 0 at
                                        // the first line of row 0 and 55 / 55 = 1 at the last line
                                        // of row 6.
                                        float t = (r * Cell + line) / (float)(textHeight - 1);
                                        var shade = Color.Lerp(style.Top, style.Bottom, t);
                                        // Lightens the top two lines of a cell with nothing lit
                                        // above it, so only upper edges catch the light. The test
                                        // for row 0 must come first, as it keeps rows[r - 1] in
                                        // range.
                                        if (line < 2 && (r == 0 || rows[r - 1][col] != '#')) shade = Color.Lerp(shade, Color.White, 0.55f);
                                        img.FillRect(px, py + line, Cell, 1, shade);
                                    }
                                    break;
                            }
                        }
                x += Advance(c) * Cell;
            }
        }
        return new Sprite("banner_" + key, img.ToTexture("banner/" + key), new RectI(0, 0, width, height), new Vector2(0.5f, 0.5f));
    }
}
