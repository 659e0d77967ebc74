/*
 * Holds one serialized colour entry as public fields and exposes them through properties, with the
 * hex text parsed again on each BaseColor read.
 */
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.Look;

/// <summary>One colour of the colour table, with its tones.</summary>
[Serializable]
public class ColorObject
{
    public int id;
    public string hash = "";
    public string baseColor = "#FFFFFF";
    public bool disableOnColorPallet;
    public List<RelativeColor> relativeColors = new();
    public List<OutfitColorParam> data = new();

    public int Id
    {
        get => id;
        set => id = value;
    }

    public string Hash => hash;

    /// <summary>
    /// Text that does not parse as hex gives white.
    /// </summary>
    public Color BaseColor => Color.TryParseHex(baseColor, out var c) ? c : Color.White;

    public bool DisableOnColorPallet => disableOnColorPallet;

    public int GetRelativeId() => id - 1;
}
