/*
 * Walks the text once and appends styled characters to a list the caller owns. At a '<', Parse
 * asks FindTagEnd for the closing '>' and hands what lies between to TryTag, which either updates
 * the style state or refuses, and then the '<' is output like an ordinary character. That state
 * lives in Parse's own stack buffers and counters, passed by reference, so calls share nothing but
 * the table of colour names. StripTags runs the same pass and keeps just the code points.
 */
using System.Globalization;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.UI;

/// <summary>
/// Turns text with markup into styled characters. Known tags: &lt;color=#RRGGBB&gt; or a colour name,
/// &lt;size=N&gt;, &lt;b&gt;, &lt;i&gt; (accepted, drawn upright), their closing tags, and &lt;sprite=N&gt;.
/// Anything else, a closing tag with nothing open or a value that does not parse stays as plain text;
/// tags left open run to the end.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Deepest nesting, counted separately for colours and sizes; a 17th open tag of one kind is
    /// refused and stays as text.
    /// </summary>
    private const int MaxDepth = 16;
    /// <summary>
    /// Counts the '&lt;' too, so the '&gt;' must be among the 63 characters after it; this bounds
    /// the search that a stray '&lt;' causes.
    /// </summary>
    private const int MaxTagLength = 64;

    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Color.FromBytes(255, 0, 0), ["green"] = Color.FromBytes(0, 128, 0), ["blue"] = Color.FromBytes(0, 0, 255),
        ["white"] = Color.White, ["black"] = Color.Black, ["yellow"] = Color.FromBytes(255, 255, 0),
        ["cyan"] = Color.FromBytes(0, 255, 255), ["aqua"] = Color.FromBytes(0, 255, 255), ["magenta"] = Color.FromBytes(255, 0, 255),
        ["grey"] = Color.FromBytes(128, 128, 128), ["gray"] = Color.FromBytes(128, 128, 128), ["orange"] = Color.FromBytes(255, 165, 0),
        ["purple"] = Color.FromBytes(128, 0, 128), ["brown"] = Color.FromBytes(165, 42, 42), ["lime"] = Color.FromBytes(0, 255, 0),
        ["navy"] = Color.FromBytes(0, 0, 128), ["maroon"] = Color.FromBytes(128, 0, 0), ["olive"] = Color.FromBytes(128, 128, 0),
        ["teal"] = Color.FromBytes(0, 128, 128), ["silver"] = Color.FromBytes(192, 192, 192), ["darkblue"] = Color.FromBytes(0, 0, 160),
        ["lightblue"] = Color.FromBytes(173, 216, 230),
    };

    /// <summary>Appends the characters of the text to the output; with rich text off every character is literal.</summary>
    public static void Parse(string? text, Color color, float size, bool bold, bool richText, List<TextChar> output)
    {
        if (string.IsNullOrEmpty(text)) return;
        Span<Color> colors = stackalloc Color[MaxDepth];
        Span<float> sizes = stackalloc float[MaxDepth];
        int colorDepth = 0, sizeDepth = 0, boldDepth = 0, italicDepth = 0;

        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            // The style is read afresh from the top of the stacks, so a closing tag brings back
            // the enclosing value for the next character, or the caller's value once the stack is
            // empty.
            Color cur = colorDepth > 0 ? colors[colorDepth - 1] : color;
            float curSize = sizeDepth > 0 ? sizes[sizeDepth - 1] : size;
            bool curBold = bold || boldDepth > 0;

            if (richText && ch == '<')
            {
                int end = FindTagEnd(text, i);
                if (end > 0)
                {
                    var tag = text.AsSpan(i + 1, end - i - 1);
                    if (TryTag(tag, colors, ref colorDepth, sizes, ref sizeDepth, ref boldDepth, ref italicDepth, out int sprite))
                    {
                        // A sprite becomes one entry with code point 0 and its index, in the
                        // colour and size in force; other tags leave sprite at -1 and add nothing.
                        if (sprite >= 0) output.Add(new TextChar(0, cur, curSize, curBold, sprite, colorDepth > 0));
                        // Stops on the '>' because the loop's own increment steps past it: with
                        // '<' at 1 and '>' at 3, the next character read is at 4.
                        i = end;
                        continue;
                    }
                }
            }

            int cp = ch;
            // A surrogate pair is one code point and gives one entry; the extra step skips its low
            // half.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            // Dropped even with rich text off, so a CR LF pair yields just the line feed.
            if (ch == '\r') continue;
            output.Add(new TextChar(cp, cur, curSize, curBold, -1, colorDepth > 0));
        }
    }

    /// <summary>The text without the tags it knows.</summary>
    public static string StripTags(string text)
    {
        // The colour and size passed here don't matter, since just the code points are read back;
        // sprites and carriage returns go along with the tags.
        var chars = new List<TextChar>();
        Parse(text, Color.White, 1, false, true, chars);
        var sb = new System.Text.StringBuilder(chars.Count);
        foreach (var c in chars)
            if (!c.IsSprite) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    /// <summary>
    /// Returns the index of the '&gt;', or -1. A second '&lt;' ends the search, so a stray one
    /// can't swallow the tag that follows it.
    /// </summary>
    private static int FindTagEnd(string text, int start)
    {
        int limit = Math.Min(text.Length, start + MaxTagLength);
        for (int j = start + 1; j < limit; j++)
        {
            if (text[j] == '>') return j;
            if (text[j] == '<') return -1;
        }
        return -1;
    }

    /// <summary>
    /// Changes the stacks and counters just when it returns true. Colour, size, bold and italic are
    /// tracked apart, so overlapping tags may close in a different order than they opened.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, Span<Color> colors, ref int colorDepth, Span<float> sizes, ref int sizeDepth,
        ref int boldDepth, ref int italicDepth, out int sprite)
    {
        sprite = -1;
        tag = tag.Trim();
        if (tag.Length == 0) return false;
        bool closing = tag[0] == '/';
        if (closing)
        {
            var name = tag[1..].Trim();
            if (Is(name, "b")) return Pop(ref boldDepth);
            if (Is(name, "i")) return Pop(ref italicDepth);
            if (Is(name, "color")) return Pop(ref colorDepth);
            if (Is(name, "size")) return Pop(ref sizeDepth);
            return false;
        }
        int eq = tag.IndexOf('=');
        if (eq < 0)
        {
            if (Is(tag, "b")) { boldDepth++; return true; }
            // Counted so that a closing tag can be matched and removed; the depth never reaches
            // the output.
            if (Is(tag, "i")) { italicDepth++; return true; }
            return false;
        }
        var key = tag[..eq].Trim();
        var value = Unquote(tag[(eq + 1)..].Trim());
        if (Is(key, "color"))
        {
            if (!TryColor(value, out var c) || colorDepth >= MaxDepth) return false;
            colors[colorDepth++] = c;
            return true;
        }
        if (Is(key, "size"))
        {
            // The invariant culture keeps the point as decimal separator whatever the machine's
            // settings; zero and negative sizes are refused.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || s <= 0 || sizeDepth >= MaxDepth) return false;
            sizes[sizeDepth++] = s;
            return true;
        }
        if (Is(key, "sprite"))
        {
            // NumberStyles.None admits digits alone, so a parsed index can't be negative and pass
            // for the -1 that means no sprite.
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return false;
            sprite = n;
            return true;
        }
        return false;
    }

    private static bool Pop(ref int depth)
    {
        if (depth == 0) return false;
        depth--;
        return true;
    }

    private static bool Is(ReadOnlySpan<char> s, string name) => s.Equals(name, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Removes one pair of matching quotes; the length test keeps a lone quote from counting as
    /// both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
        => s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length != 3 && hex.Length != 6 && hex.Length != 8) return false;
            foreach (char c in hex) if (!char.IsAsciiHexDigit(c)) return false;
            return Color.TryParseHex(value.ToString(), out color);
        }
        // Looks the name up by span without allocating a string; the dictionary's comparer must
        // support this, as StringComparer.OrdinalIgnoreCase does.
        var lookup = Names.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(value, out color);
    }
}
