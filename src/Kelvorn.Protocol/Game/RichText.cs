using System.Text;

namespace Kelvorn.Protocol.Game;

/// <summary>Player text made safe for rich-text labels: markup characters cannot open or close a tag.</summary>
public static class RichText
{
    /// <summary>
    /// The text with control characters removed, '<' and '>' replaced by look-alike angle brackets that
    /// no label parses, and cut to at most maxLength characters.
    /// </summary>
    public static string Escape(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength));
        foreach (char c in text)
        {
            if (sb.Length >= maxLength) break;
            if (char.IsControl(c) || char.IsSurrogate(c)) continue;
            sb.Append(c switch
            {
                '<' => '\u2039',
                '>' => '\u203A',
                _ => c,
            });
        }
        return sb.ToString().Trim();
    }
}
