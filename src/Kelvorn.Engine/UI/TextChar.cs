using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.UI;

/// <summary>
/// One character of parsed rich text with its style; a sprite when Sprite is 0 or more. Colored says a colour
/// tag set Color (else the label's own colour applies).
/// </summary>
public readonly record struct TextChar(int Codepoint, Color Color, float Size, bool Bold, int Sprite = -1, bool Colored = false)
{
    public bool IsSprite => Sprite >= 0;
}
