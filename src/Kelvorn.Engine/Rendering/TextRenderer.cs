using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;

namespace Kelvorn.Engine.Rendering;

/// <summary>
/// One line of text in the world, centred on its object and sorted with the sprites. Sizes are line
/// heights in the object's units (its transform scales them); &lt;size=N&gt; and &lt;color&gt; tags work as in
/// the interface's labels. Each glyph takes the gradient's corner colours (a colour tag replaces them),
/// multiplied by Color.
/// </summary>
public sealed class TextRenderer : Renderer
{
    /// <summary>The bold face of the content's font, the usual one for world texts.</summary>
    public const string DefaultFont = "fonts/DejaVuSans-Bold.ttf";

    private readonly List<TextChar> _chars = new();
    private TextChar[] _submitted = Array.Empty<TextChar>();
    private string _text = "";
    private float _fontSize = 1f;
    private bool _dirty;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _dirty = true;
        }
    }

    /// <summary>Font file under the content folder.</summary>
    public string Font { get; set; } = DefaultFont;

    /// <summary>Line height in the object's units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (value == _fontSize) return;
            _fontSize = value;
            _dirty = true;
        }
    }

    public TextGradient Gradient { get; set; } = TextGradient.Solid(Color.White);

    /// <summary>Tint over the gradient; its alpha fades the whole text.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Shortcut for Color's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>A dark rim drawn under the glyphs so the text reads over any background; clear for none.</summary>
    public Color Outline { get; set; } = Color.Clear;

    /// <summary>The styled characters of the text, as drawn.</summary>
    public ReadOnlySpan<TextChar> Characters
    {
        get
        {
            if (_dirty) Layout();
            return _submitted.AsSpan(0, _chars.Count);
        }
    }

    public override bool HasContent => _text.Length > 0 && Color.A > 0 && _fontSize > 0;

    public override void Submit(IDrawSink sink)
    {
        if (!HasContent) return;
        var chars = Characters;
        if (chars.Length == 0) return;
        sink.DrawText(chars, Transform.LocalToWorld, Gradient, Color, Font, Outline.WithAlpha(Outline.A * Color.A));
    }

    // Parsed once per change of text or size, so drawing allocates nothing.
    private void Layout()
    {
        _dirty = false;
        _chars.Clear();
        RichTextParser.Parse(_text, Color.White, _fontSize, false, true, _chars);
        _chars.RemoveAll(c => c.IsSprite);
        if (_submitted.Length < _chars.Count) _submitted = new TextChar[Math.Max(_chars.Count, _submitted.Length * 2)];
        _chars.CopyTo(_submitted);
    }
}
