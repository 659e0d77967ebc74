/*
 * Checks how RichTextParser turns marked-up text into a list of styled characters. Parse runs it
 * with a fixed base style of white, size 20 and not bold, and Plain joins the result back into a
 * string so that a test can see which tags were consumed. The style test then reads colour, size
 * and weight per character.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;

namespace Kelvorn.Engine.Tests.UI;

public class RichTextTests
{
    private static List<TextChar> Parse(string text, bool rich = true)
    {
        var list = new List<TextChar>();
        RichTextParser.Parse(text, Color.White, 20, false, rich, list);
        return list;
    }

    /// <summary>
    /// Shows a sprite as its number in brackets, so "&lt;sprite=3&gt;" reads "[3]"; other entries
    /// are whole code points, which may need two chars.
    /// </summary>
    private static string Plain(List<TextChar> chars) => string.Concat(chars.Select(c => c.IsSprite ? $"[{c.Sprite}]" : char.ConvertFromUtf32(c.Codepoint)));

    /// <summary>
    /// A tag that is unknown or has a bad value stays as literal text, and so does its closer, as
    /// nothing was opened. A carriage return is dropped while tab and newline stay.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=#FF0000>red</color> text", "red text")]
    [InlineData("<color=red>a</color><color=\"blue\">b</color>", "ab")]
    [InlineData("<size=30>big</size><b>bold</b><i>it</i>", "bigboldit")]
    [InlineData("coin <sprite=3> x5", "coin [3] x5")]
    [InlineData("<unknown>tag</unknown>", "<unknown>tag</unknown>")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("</b>stray close", "</b>stray close")]
    [InlineData("<color=#GG0000>bad colour</color>", "<color=#GG0000>bad colour</color>")]   // the closer then has nothing to close
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>")]
    [InlineData("<b>unclosed bold", "unclosed bold")]
    [InlineData("tab\there\r\nnext", "tab\there\nnext")]
    [InlineData("<sprite=x>", "<sprite=x>")]
    [InlineData("<color=#00FF00", "<color=#00FF00")]
    public void TagsAreStrippedOnlyWhenKnownAndWellFormed(string text, string expected)
    {
        Assert.Equal(expected, Plain(Parse(text)));
    }

    [Fact]
    public void StylesNestAndUnclosedTagsRunToTheEnd()
    {
        // Closers need not mirror the openers: "</size>" arrives while bold is open, so "e"
        // returns to size 20 but stays bold.
        var chars = Parse("a<color=#0000FF>b<size=40>c<b>d</size>e</color>f<color=yellow>g");
        Assert.Equal("abcdefg", Plain(chars));
        var blue = Color.FromBytes(0, 0, 255);
        Assert.Equal((Color.White, 20f, false, false), (chars[0].Color, chars[0].Size, chars[0].Bold, chars[0].Colored));
        Assert.Equal((blue, 20f, false, true), (chars[1].Color, chars[1].Size, chars[1].Bold, chars[1].Colored));
        Assert.Equal((blue, 40f, false), (chars[2].Color, chars[2].Size, chars[2].Bold));
        Assert.Equal((blue, 40f, true), (chars[3].Color, chars[3].Size, chars[3].Bold));
        Assert.Equal((blue, 20f, true), (chars[4].Color, chars[4].Size, chars[4].Bold));
        // "</color>" restores the base white and clears Colored, while the bold that was never
        // closed carries on.
        Assert.Equal((Color.White, 20f, true, false), (chars[5].Color, chars[5].Size, chars[5].Bold, chars[5].Colored));
        Assert.Equal(Color.FromBytes(255, 255, 0), chars[6].Color);
    }

    [Fact]
    public void RichTextOffKeepsEveryCharacter()
    {
        Assert.Equal("<b>x</b>", Plain(Parse("<b>x</b>", rich: false)));
        Assert.Equal("x y", RichTextParser.StripTags("<b>x</b> <color=red>y"));
    }
}
