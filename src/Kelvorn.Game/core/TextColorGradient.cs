/*
 * Keeps the corner colours as editable text and parses them on every read, so a changed text takes
 * effect at the next read.
 */
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.Core;

/// <summary>A four-corner text colour gradient ("#RRGGBB" texts).</summary>
[Serializable]
public class TextColorGradient
{
    public string topLeft = "#FFFFFF";
    public string topRight = "#FFFFFF";
    public string bottomLeft = "#FFFFFF";
    public string bottomRight = "#FFFFFF";

    public Color TopLeft => Parse(topLeft);
    public Color TopRight => Parse(topRight);
    public Color BottomLeft => Parse(bottomLeft);
    public Color BottomRight => Parse(bottomRight);

    /// <summary>
    /// Text that fails to parse gives white without an error, just like an untouched corner.
    /// </summary>
    private static Color Parse(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
