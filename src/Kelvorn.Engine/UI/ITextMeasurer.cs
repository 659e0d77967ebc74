namespace Kelvorn.Engine.UI;

/// <summary>Glyph metrics for text layout, in UI units for a font size.</summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after the character.</summary>
    float Advance(int codepoint, float size, bool bold);

    /// <summary>Distance between baselines of consecutive lines with no extra spacing.</summary>
    float LineHeight(float size, bool bold);

    /// <summary>Height from a line's top to its baseline.</summary>
    float Ascent(float size, bool bold);
}
