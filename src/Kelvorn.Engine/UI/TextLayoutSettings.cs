namespace Kelvorn.Engine.UI;

/// <summary>The box and rules text is laid out with.</summary>
public readonly record struct TextLayoutSettings(
    float Width,
    float Height,
    float FontSize,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    bool Wrap = true,
    bool Truncate = false,
    float LineSpacing = 0)
{
    /// <summary>Tab stops every this many space widths.</summary>
    public const int TabSpaces = 4;
}
