namespace Kelvorn.Engine.UI;

/// <summary>
/// Every character as wide as a fixed share of the size (bold a little wider): layout without a font, for
/// headless runs and tests.
/// </summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public FixedTextMeasurer(float advanceRatio = 0.5f, float lineHeightRatio = 1f, float boldExtra = 0f)
    {
        AdvanceRatio = advanceRatio;
        LineHeightRatio = lineHeightRatio;
        BoldExtra = boldExtra;
    }

    public float AdvanceRatio { get; }
    public float LineHeightRatio { get; }
    public float BoldExtra { get; }

    public float Advance(int codepoint, float size, bool bold) => size * (AdvanceRatio + (bold ? BoldExtra : 0));

    public float LineHeight(float size, bool bold) => size * LineHeightRatio;

    public float Ascent(float size, bool bold) => size * LineHeightRatio * 0.8f;
}
