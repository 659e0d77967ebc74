/*
 * Fills one font cache with eight sizes in two weights and collects every glyph rectangle together
 * with the texture it lies on. All raylib work runs inside the window thread's delegate, which
 * returns only counts and a flag, so the assertions run outside it. Glyphs are compared only when
 * they share a page, and the huge size is requested last so that its page can be checked against
 * those already used.
 */
using Kelvorn.Engine.Raylib.Tests.Rendering;
using Kelvorn.Engine.Raylib.UI;
using Kelvorn.Engine.UI;
using Raylib_cs;

namespace Kelvorn.Engine.Raylib.Tests.UI;

/// <summary>UI fonts of every size and weight share atlas pages: their glyphs must not overlap one another or the white block.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiFontCacheTests
{
    private readonly WindowThread _window;

    public UiFontCacheTests(WindowThread window) => _window = window;

    [Fact]
    public void CommonSizesShareAPageNoGlyphsOverlapAndAHugeSizeGetsAPageOfItsOwn()
    {
        var (commonPages, overlaps, outside, whiteHit, hugeOwn) = _window.Run(() =>
        {
            using var host = new EngineHost();
            using var fonts = new UiFontCache(host.Assets.ContentRoot);
            var boxes = new List<(uint Page, Rectangle Box)>();
            var used = new HashSet<uint>();
            // Covers 33..126 and 0xA1..0x24F; the second argument of Range is a count, so 0x24F -
            // 0xA0 includes both ends.
            var codepoints = Enumerable.Range(33, 94).Concat(Enumerable.Range(0xA1, 0x24F - 0xA0)).ToArray();
            int common = 0;
            foreach (int size in new[] { 12, 14, 16, 18, 20, 24, 32, 48 })
                foreach (bool bold in new[] { false, true })
                {
                    var f = fonts.Get(Label.DefaultFont, bold, size);
                    used.Add(f.Texture.Id);
                    // Runs for both weights of 24 and the bold pass overwrites the first, so it
                    // counts the pages used by 12 to 24 in both weights.
                    if (size == 24) common = used.Count;
                    foreach (int c in codepoints)
                    {
                        var rec = Raylib_cs.Raylib.GetGlyphAtlasRec(f, c);
                        if (rec.Width > 0) boxes.Add((f.Texture.Id, rec));
                    }
                }
            int overlapping = 0, beyond = 0, white = 0;
            // Sorting by X lets the inner loop stop at the first box too far right to touch this
            // one.
            var sorted = boxes.OrderBy(b => b.Box.X).ToList();
            for (int i = 0; i < sorted.Count; i++)
            {
                var a = sorted[i].Box;
                if (a.X < 0 || a.Y < 0 || a.X + a.Width > UiFontCache.PageSize || a.Y + a.Height > UiFontCache.PageSize) beyond++;
                if (a.X < 4 && a.Y < 4) white++;
                // Drawn glyphs sample one texel around their box: those texels must be clear of other glyphs too.
                for (int j = i + 1; j < sorted.Count && sorted[j].Box.X < a.X + a.Width + 2; j++)
                {
                    var b = sorted[j].Box;
                    // A gap under 2 texels counts as overlap: a box ending at 20 clashes with one
                    // starting at 21, not with one at 22.
                    if (sorted[j].Page == sorted[i].Page && b.Y < a.Y + a.Height + 2 && a.Y < b.Y + b.Height + 2) overlapping++;
                }
            }
            var huge = fonts.Get(Label.DefaultFont, false, 256);
            return (common, overlapping, beyond, white, !used.Contains(huge.Texture.Id) && fonts.IsPage(huge.Texture.Id));
        });
        Assert.Equal(1, commonPages);
        Assert.Equal(0, overlaps);
        Assert.Equal(0, outside);
        Assert.Equal(0, whiteHit);
        Assert.True(hugeOwn, "the largest size should go on a page of its own");
    }
}
