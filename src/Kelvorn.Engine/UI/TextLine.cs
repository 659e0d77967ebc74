namespace Kelvorn.Engine.UI;

/// <summary>A laid-out line: its glyph range, width and vertical place (top from the box's top, y down).</summary>
public struct TextLine
{
    public int Start;
    public int Count;
    public float Width;
    public float Top;
    public float Height;
    public float Ascent;
}
