using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.UI;

/// <summary>
/// Lays styled characters into lines: breaks at spaces (or inside a word longer than the line) when wrapping,
/// at line feeds always; tab stops; line spacing added to every line advance (in hundredths of the font size,
/// negative pulls lines together); nine-way alignment; with truncation, the lines past the box's bottom are
/// dropped (the first line always stays). Buffers are reused, so a warm layout allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<LaidGlyph> _glyphs = new();
    private readonly List<TextLine> _lines = new();

    public IReadOnlyList<LaidGlyph> Glyphs => _glyphs;

    /// <summary>The same glyphs as one span, for drawing them without a call and a copy each (valid until the next build).</summary>
    public ReadOnlySpan<LaidGlyph> GlyphSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_glyphs);

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Lines that fit (all of them unless truncating).</summary>
    public int VisibleLineCount { get; private set; }

    /// <summary>Glyphs on the visible lines.</summary>
    public int VisibleGlyphCount { get; private set; }

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>The height of all lines (never negative).</summary>
    public float Height { get; private set; }

    /// <summary>Sizes of inline sprites as width over height; square when not given.</summary>
    public Func<int, float>? SpriteAspect { get; set; }

    public void Build(IReadOnlyList<TextChar> chars, ITextMeasurer measurer, in TextLayoutSettings s)
    {
        _glyphs.Clear();
        _lines.Clear();
        float maxWidth = s.Wrap && s.Width > 0 ? s.Width : float.PositiveInfinity;
        float x = 0;
        int lineStart = 0;
        int lastSpace = -1;
        float spaceAdvance = measurer.Advance(' ', s.FontSize, false);

        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (!c.IsSprite && c.Codepoint == '\n')
            {
                EndLine(lineStart, _glyphs.Count);
                lineStart = _glyphs.Count;
                lastSpace = -1;
                x = 0;
                continue;
            }
            float advance;
            if (c.IsSprite) advance = c.Size * (SpriteAspect?.Invoke(c.Sprite) ?? 1f);
            else if (c.Codepoint == '\t')
            {
                float stop = spaceAdvance * TextLayoutSettings.TabSpaces;
                advance = stop <= 0 ? 0 : (MathF.Floor(x / stop + 1e-4f) + 1) * stop - x;
            }
            else advance = measurer.Advance(c.Codepoint, c.Size, c.Bold);

            bool isSpace = !c.IsSprite && (c.Codepoint == ' ' || c.Codepoint == '\t');
            if (x + advance > maxWidth + 0.01f && _glyphs.Count > lineStart && !isSpace)
            {
                if (lastSpace >= lineStart)
                {
                    // Break after the last space; the word carried over starts the next line.
                    EndLine(lineStart, lastSpace + 1);
                    lineStart = lastSpace + 1;
                    float shift = lineStart < _glyphs.Count ? _glyphs[lineStart].X : x;
                    for (int g = lineStart; g < _glyphs.Count; g++)
                    {
                        var lg = _glyphs[g];
                        lg.X -= shift;
                        _glyphs[g] = lg;
                    }
                    x -= shift;
                }
                else
                {
                    EndLine(lineStart, _glyphs.Count);
                    lineStart = _glyphs.Count;
                    x = 0;
                }
                lastSpace = -1;
            }
            if (isSpace) lastSpace = _glyphs.Count;
            _glyphs.Add(new LaidGlyph
            {
                Codepoint = c.Codepoint, Sprite = c.Sprite, X = x, Width = advance, Size = c.Size, Color = c.Color, Bold = c.Bold, Colored = c.Colored,
            });
            x += advance;
        }
        EndLine(lineStart, _glyphs.Count);
        Place(measurer, s);
    }

    private void EndLine(int start, int end)
    {
        float width = 0;
        for (int g = end - 1; g >= start; g--)
        {
            var lg = _glyphs[g];
            if (!lg.IsSprite && (lg.Codepoint == ' ' || lg.Codepoint == '\t')) continue; // trailing blanks do not count
            width = lg.X + lg.Width;
            break;
        }
        _lines.Add(new TextLine { Start = start, Count = end - start, Width = width });
    }

    private void Place(ITextMeasurer measurer, in TextLayoutSettings s)
    {
        float extra = s.FontSize * s.LineSpacing / 100f;
        float top = 0;
        float width = 0;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float size = 0, ascent = 0, height = 0;
            for (int g = line.Start; g < line.Start + line.Count; g++)
            {
                var lg = _glyphs[g];
                size = MathF.Max(size, lg.Size);
                ascent = MathF.Max(ascent, lg.IsSprite ? lg.Size * 0.8f : measurer.Ascent(lg.Size, lg.Bold));
                height = MathF.Max(height, lg.IsSprite ? lg.Size : measurer.LineHeight(lg.Size, lg.Bold));
            }
            if (line.Count == 0) { size = s.FontSize; ascent = measurer.Ascent(size, false); height = measurer.LineHeight(size, false); }
            if (l > 0) top += extra;
            line.Top = top;
            line.Height = height;
            line.Ascent = ascent;
            top += height;
            width = MathF.Max(width, line.Width);
            _lines[l] = line;
        }
        Width = width;
        Height = MathF.Max(0, top);

        int visible = _lines.Count;
        if (s.Truncate && s.Height > 0)
        {
            visible = 1;
            while (visible < _lines.Count && _lines[visible].Top + _lines[visible].Height <= s.Height + 0.01f) visible++;
        }
        VisibleLineCount = visible;
        var last = _lines[visible - 1];
        VisibleGlyphCount = last.Start + last.Count;
        float blockHeight = MathF.Max(0, last.Top + last.Height);

        int a = (int)s.Alignment;
        float hFrac = (a % 3) * 0.5f, vFrac = (a / 3) * 0.5f;
        float boxWidth = float.IsFinite(s.Width) && s.Width > 0 ? s.Width : width;
        float boxHeight = float.IsFinite(s.Height) && s.Height > 0 ? s.Height : blockHeight;
        float yOffset = (boxHeight - blockHeight) * vFrac;
        for (int l = 0; l < visible; l++)
        {
            var line = _lines[l];
            float xOffset = (boxWidth - line.Width) * hFrac;
            float baseline = yOffset + line.Top + line.Ascent;
            for (int g = line.Start; g < line.Start + line.Count; g++)
            {
                var lg = _glyphs[g];
                lg.X += xOffset;
                lg.Y = baseline - (lg.IsSprite ? lg.Size * 0.8f : measurer.Ascent(lg.Size, lg.Bold));
                lg.Line = l;
                _glyphs[g] = lg;
            }
        }
    }
}
