using Kelvorn.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kelvorn.Engine.Raylib.UI;

/// <summary>
/// Glyph advances of the UI font, read once from a large rasterisation and scaled to the size asked for.
/// Line boxes are 1.15 of the size; the baseline sits where the rasteriser puts it (about 0.8 of the size).
/// </summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private const int ReferenceSize = 64;
    private readonly UiFontCache _fonts;
    private readonly string _file;
    private readonly float[] _regular = new float[0x250];
    private readonly float[] _bold = new float[0x250];
    private readonly Dictionary<(int, bool), float> _other = new();
    private bool _loaded;

    public RaylibTextMeasurer(UiFontCache fonts, string file = Label.DefaultFont)
    {
        _fonts = fonts;
        _file = file;
    }

    public const float LineHeightRatio = 1.15f;

    /// <summary>Where a raylib glyph box's top sits below the line's top, as a share of the size.</summary>
    public const float BoxOffsetRatio = (LineHeightRatio - 1f) / 2f;

    public float Advance(int codepoint, float size, bool bold)
    {
        if (!_loaded) Load();
        var table = bold ? _bold : _regular;
        float unit;
        if (codepoint >= 0 && codepoint < table.Length) unit = table[codepoint];
        else if (!_other.TryGetValue((codepoint, bold), out unit))
        {
            unit = Measure(_fonts.Metrics(_file, bold, ReferenceSize), codepoint);
            _other[(codepoint, bold)] = unit;
        }
        return unit * size;
    }

    public float LineHeight(float size, bool bold) => size * LineHeightRatio;

    public float Ascent(float size, bool bold) => size * (0.8f + BoxOffsetRatio);

    private void Load()
    {
        _loaded = true;
        var regular = _fonts.Metrics(_file, false, ReferenceSize);
        var bold = _fonts.Metrics(_file, true, ReferenceSize);
        for (int c = 0; c < _regular.Length; c++)
        {
            _regular[c] = c < 32 ? 0 : Measure(regular, c);
            _bold[c] = c < 32 ? 0 : Measure(bold, c);
        }
    }

    private static float Measure(Font font, int codepoint)
    {
        var glyph = GetGlyphInfo(font, codepoint);
        float advance = glyph.AdvanceX;
        if (advance == 0)
        {
            int index = GetGlyphIndex(font, codepoint);
            unsafe { advance = font.Recs[index].Width; }
        }
        return advance / font.BaseSize;
    }
}
