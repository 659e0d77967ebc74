using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.UI;

/// <summary>A placed character or inline sprite: X, Y is the top-left of its box from the text box's top-left, y down.</summary>
public struct LaidGlyph
{
    public int Codepoint;
    public int Sprite;
    public float X;
    public float Y;
    public float Width;
    public float Size;
    public Color Color;
    public bool Bold;

    /// <summary>The colour came from markup rather than the label.</summary>
    public bool Colored;
    public int Line;

    public readonly bool IsSprite => Sprite >= 0;

    /// <summary>Whitespace and control characters take room but draw nothing.</summary>
    public readonly bool IsBlank => !IsSprite && (Codepoint <= ' ' || Codepoint == 0xA0);
}
