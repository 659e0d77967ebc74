using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.UI;

/// <summary>
/// A text label: a font at a size, optional bold, nine-way alignment, wrapping, line spacing (hundredths
/// of the size, may be negative), overflow, rich text and inline sprites from a sheet. Its layout is cached
/// and redone only when the text, style or box changes.
/// </summary>
public sealed class Label : Graphic, ILayoutSource
{
    /// <summary>The font used unless a label names another.</summary>
    public const string DefaultFont = "fonts/DejaVuSans.ttf";

    private string _text = "";
    private float _fontSize = 14;
    private bool _bold;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _richText = true;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private float _lineSpacing;
    private IReadOnlyList<Sprite>? _spriteSheet;
    private string _font = DefaultFont;

    private readonly List<TextChar> _chars = new();
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private int _version = 1, _parsedVersion, _layoutVersion, _preferredWidthVersion;
    private float _layoutWidth = float.NaN, _layoutHeight = float.NaN, _preferredWidth;
    private int _measureVersion;
    private float _measureWidth = float.NaN;
    private ITextMeasurer? _layoutMeasurer;
    private readonly Func<int, float> _spriteAspect;

    public Label()
    {
        _spriteAspect = SpriteAspectOf;
        _layout.SpriteAspect = _spriteAspect;
        _measure.SpriteAspect = _spriteAspect;
    }

    /// <summary>
    /// Turns a text as the game writes it into the text shown, for labels that take it (the game's translation
    /// table); null shows texts as written.
    /// </summary>
    public static Func<string, string>? TextFilter { get; set; }

    /// <summary>Whether <see cref="TextFilter"/> applies: off for what the player types and other texts that are data.</summary>
    public bool Filtered { get; set; } = true;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (Filtered && value.Length > 0 && TextFilter is { } filter) value = filter(value);
            Set(ref _text, value);
        }
    }

    public float FontSize { get => _fontSize; set => Set(ref _fontSize, MathF.Max(1, value)); }

    public bool Bold { get => _bold; set => Set(ref _bold, value); }

    public TextAnchor Alignment { get => _alignment; set => Set(ref _alignment, value); }

    public bool RichText { get => _richText; set => Set(ref _richText, value); }

    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set => Set(ref _horizontalOverflow, value); }

    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set => Set(ref _verticalOverflow, value); }

    /// <summary>Added to each line advance, in hundredths of the font size.</summary>
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    /// <summary>Sprites for &lt;sprite=N&gt; tags.</summary>
    public IReadOnlyList<Sprite>? SpriteSheet { get => _spriteSheet; set { _spriteSheet = value; Bump(); } }

    /// <summary>Content path of the TTF file.</summary>
    public string Font { get => _font; set => Set(ref _font, string.IsNullOrEmpty(value) ? DefaultFont : value); }

    /// <summary>The text laid out in the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var r = RectTransform.Rect;
            var m = Measurer;
            if (_layoutVersion != _version || _layoutWidth != r.Width || _layoutHeight != r.Height || _layoutMeasurer != m)
            {
                EnsureParsed();
                _layout.Build(_chars, m, Settings(r.Width, r.Height));
                _layoutVersion = _version;
                _layoutWidth = r.Width;
                _layoutHeight = r.Height;
                _layoutMeasurer = m;
                MarkChanged();
            }
            return _layout;
        }
    }

    /// <summary>The width the text needs on one line per paragraph.</summary>
    public float PreferredWidth
    {
        get
        {
            var m = Measurer;
            if (_preferredWidthVersion != _version)
            {
                EnsureParsed();
                _measure.Build(_chars, m, Settings(float.PositiveInfinity, 0) with { Wrap = false, Truncate = false });
                _preferredWidth = _measure.Width;
                _preferredWidthVersion = _version;
                _measureVersion = 0;
            }
            return _preferredWidth;
        }
    }

    /// <summary>The height the text needs when laid out at this width.</summary>
    public float GetPreferredHeight(float width)
    {
        var m = Measurer;
        if (_measureVersion != _version || _measureWidth != width)
        {
            EnsureParsed();
            _measure.Build(_chars, m, Settings(width, 0) with { Truncate = false });
            _measureVersion = _version;
            _measureWidth = width;
            _preferredWidthVersion = 0;
        }
        return _measure.Height;
    }

    /// <summary>The height the text needs at the current width.</summary>
    public float PreferredHeight => GetPreferredHeight(RectTransform.Rect.Width);

    /// <summary>Marks the text for relayout at once, so a size query that follows sees the new text.</summary>
    public void Rebuild()
    {
        Bump();
        LayoutRebuilder.ForceRebuildLayoutImmediate(RectTransform);
    }

    public void CalculateLayout(int axis, ref float min, ref float preferred, ref float flexible)
    {
        preferred = axis == 0 ? PreferredWidth : PreferredHeight;
    }

    /// <summary>The text's characters after markup parsing.</summary>
    public IReadOnlyList<TextChar> Characters
    {
        get
        {
            EnsureParsed();
            return _chars;
        }
    }

    private ITextMeasurer? _measurerSeen;

    /// <summary>The host's measurer; a new one (a font backend installed) invalidates every cached size.</summary>
    private ITextMeasurer Measurer
    {
        get
        {
            var m = UiSystem.Of(Host).TextMeasurer;
            if (!ReferenceEquals(m, _measurerSeen))
            {
                _measurerSeen = m;
                _version++;
                if (_version == 0) _version = 1;
            }
            return m;
        }
    }

    private TextLayoutSettings Settings(float width, float height) => new(width, height, _fontSize, _alignment,
        _horizontalOverflow == HorizontalWrapMode.Wrap, _verticalOverflow == VerticalWrapMode.Truncate, _lineSpacing);

    private void EnsureParsed()
    {
        if (_parsedVersion == _version) return;
        _chars.Clear();
        RichTextParser.Parse(_text, Color.White, _fontSize, _bold, _richText, _chars);
        _parsedVersion = _version;
    }

    private float SpriteAspectOf(int index)
    {
        var sheet = _spriteSheet;
        if (sheet == null || index < 0 || index >= sheet.Count || sheet[index].Rect.Height == 0) return 1f;
        return sheet[index].Rect.Width / (float)sheet[index].Rect.Height;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Bump();
    }

    private void Bump()
    {
        _version++;
        if (_version == 0) _version = 1;
        MarkLayoutDirty();
    }
}
