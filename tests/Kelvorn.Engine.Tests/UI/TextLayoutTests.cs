using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;

namespace Kelvorn.Engine.Tests.UI;

/// <summary>The fixed measurer makes every character half the size wide and lines as tall as the size.</summary>
public class TextLayoutTests
{
    private static readonly FixedTextMeasurer Measurer = new();

    /// <summary>
    /// The parser gets the font size from the same settings as the layout, so characters without a
    /// size tag match the size the lines are built for.
    /// </summary>
    private static TextLayout Lay(string text, in TextLayoutSettings s)
    {
        var chars = new List<TextChar>();
        RichTextParser.Parse(text, Color.White, s.FontSize, false, true, chars);
        var layout = new TextLayout();
        layout.Build(chars, Measurer, s);
        return layout;
    }

    /// <summary>
    /// Rebuilds each line's text from its Start and Count range in the glyph list. Sprites are left
    /// out because they have no character to print; trailing spaces stay, which is why the expected
    /// lines contain them.
    /// </summary>
    private static string[] Lines(TextLayout l) => l.Lines.Select(line =>
        string.Concat(Enumerable.Range(line.Start, line.Count).Select(i => l.Glyphs[i]).Where(g => !g.IsSprite).Select(g => (char)g.Codepoint))).ToArray();

    /// <summary>
    /// A trailing space may hang over the edge: "three " is 60 units wide yet stays on a 50-unit
    /// line, because its visible part is exactly 50.
    /// </summary>
    [Theory]
    [InlineData("one two three four", 50, new[] { "one ", "two ", "three ", "four" })]      // 10 units a char: 5 per line
    [InlineData("abcdefghijkl", 50, new[] { "abcde", "fghij", "kl" })]                   // a word longer than the line breaks inside
    [InlineData("ab\ncd\n\nef", 500, new[] { "ab", "cd", "", "ef" })]                    // line feeds always break, empty lines count
    [InlineData("hello world", 500, new[] { "hello world" })]
    [InlineData("a     b", 30, new[] { "a     ", "b" })]                                // spaces never start a break
    public void WrapsAtSpacesThenInsideLongWords(string text, float width, string[] expected)
    {
        var l = Lay(text, new TextLayoutSettings(width, 0, 20));
        Assert.Equal(expected, Lines(l));
    }

    /// <summary>
    /// Spacing is a percentage of the 20-unit line and applies only between lines. Three lines at
    /// 50 give 60 + 2 x 10 = 80, at -20 they give 60 - 2 x 4 = 52, and a single line stays 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 3, 60f)]
    [InlineData(50f, 3, 80f)]     // 10 extra units per line advance
    [InlineData(-20f, 3, 52f)]    // negative spacing pulls lines together
    [InlineData(-20f, 1, 20f)]
    public void PreferredHeightCountsWrappedLinesAndSpacing(float spacing, int lines, float height)
    {
        string text = lines == 3 ? "aaaa bbbb cccc" : "aaaa";
        var l = Lay(text, new TextLayoutSettings(50, 0, 20, LineSpacing: spacing));
        Assert.Equal(lines, l.Lines.Count);
        Assert.Equal(height, l.Height, 3);
    }

    [Fact]
    public void LabelPreferredSizesFollowWidthAndText()
    {
        using var ui = new UiFixture();
        var rt = ui.AddAt("label", 0, 0, 100, 20);
        var label = rt.SceneObject.AddComponent(new Label { FontSize = 20, Text = "aaaa bbbb cccc dddd" });
        // 19 characters at 10 units each, measured as one unwrapped line.
        Assert.Equal(190, label.PreferredWidth, 3);
        Assert.Equal(80, label.GetPreferredHeight(50), 3);    // one word to a line
        // Two words and the space between them take 90 of the 100 units, so four words make two
        // lines.
        Assert.Equal(40, label.GetPreferredHeight(100), 3);
        Assert.Equal(20, label.GetPreferredHeight(1000), 3);
        label.Text = "x";
        Assert.Equal(20, label.GetPreferredHeight(100), 3);
        Assert.Equal(10, label.PreferredWidth, 3);
        // Markup takes no room; sizes do.
        label.Text = "<b>x</b><size=40>y</size>";
        // x takes 10 units and the size-40 y takes 20; the tallest character sets the line height
        // of 40.
        Assert.Equal(30, label.PreferredWidth, 3);
        Assert.Equal(40, label.GetPreferredHeight(100), 3);
        // A font installed later (twice as wide here) replaces every cached size.
        ui.Ui.TextMeasurer = new FixedTextMeasurer(1f);
        // Widths double to 20 + 40, although neither the text nor the font size was touched.
        Assert.Equal(60, label.PreferredWidth, 3);
    }

    /// <summary>
    /// The block is 30 x 20 in a 100 x 80 box, leaving 70 units across and 60 down. Centring takes
    /// half of each, and Y is measured down from the top.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 35, 30)]
    [InlineData(TextAnchor.LowerRight, 70, 60)]
    [InlineData(TextAnchor.UpperRight, 70, 0)]
    [InlineData(TextAnchor.MiddleLeft, 0, 30)]
    public void NineWayAlignmentPlacesTheBlock(TextAnchor anchor, float x, float top)
    {
        var l = Lay("abc", new TextLayoutSettings(100, 80, 20, anchor));
        Assert.Equal(x, l.Glyphs[0].X, 3);
        Assert.Equal(top, l.Glyphs[0].Y, 3);
    }

    [Fact]
    public void TruncationDropsLinesPastTheBottomAndOverflowKeepsThem()
    {
        var truncated = Lay("a\nb\nc\nd", new TextLayoutSettings(100, 50, 20, Truncate: true));
        // Two lines end at 40, inside the 50-unit box; a third would end at 60.
        Assert.Equal(2, truncated.VisibleLineCount);
        Assert.Equal(2, truncated.VisibleGlyphCount); // "a" and "b" (line feeds are not glyphs)
        var overflow = Lay("a\nb\nc\nd", new TextLayoutSettings(100, 50, 20, Truncate: false));
        Assert.Equal(4, overflow.VisibleLineCount);
        var tiny = Lay("a\nb", new TextLayoutSettings(100, 5, 20, Truncate: true));
        // The first line is kept even when the box is shorter than it.
        Assert.Equal(1, tiny.VisibleLineCount);
    }

    [Fact]
    public void TabsJumpToStopsAndSpritesTakeTheirWidth()
    {
        // Tab stops every four spaces (40 units at size 20).
        var l = Lay("a\tb\t\tc", new TextLayoutSettings(0, 0, 20, Wrap: false));
        // a ends at 10 and its tab jumps to 40; b ends at 50, so the two tabs after it go to 80
        // and then 120.
        var xs = l.Glyphs.Where(g => g.Codepoint is 'a' or 'b' or 'c').Select(g => g.X).ToArray();
        Assert.Equal(new float[] { 0, 40, 120 }, xs);

        var chars = new List<TextChar>();
        RichTextParser.Parse("x<sprite=0>y", Color.White, 20, false, true, chars);
        // The aspect callback is set before Build, which uses it for sprite widths: 2 x 20 = 40.
        // With x taking 10 units, y then starts at 50.
        var layout = new TextLayout { SpriteAspect = i => 2f };
        layout.Build(chars, Measurer, new TextLayoutSettings(0, 0, 20, Wrap: false));
        Assert.True(layout.Glyphs[1].IsSprite);
        Assert.Equal(40, layout.Glyphs[1].Width, 3);
        Assert.Equal(50, layout.Glyphs[2].X, 3);
    }
}
