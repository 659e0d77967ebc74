using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.Look.Paint;

/// <summary>One colour of the colour table: its palette name, swatch, tones and context redirects.</summary>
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

    public Color BaseColor => Color.TryParseHex(baseColor, out var c) ? c : Color.White;

    public bool DisableOnColorPallet => disableOnColorPallet;

    public int GetRelativeId() => id - 1;

    /// <summary>The colour of a tone; the index must be a tone of this colour (TryGetTone checks it).</summary>
    public Color GetTone(int index) => data[index].Color;

    public Color GetColorByIndex(int index) => data[index].Color;

    /// <summary>The tone when the index names one; outside data it gives false.</summary>
    public bool TryGetTone(int index, out Color color)
    {
        if ((uint)index < (uint)data.Count) { color = data[index].Color; return true; }
        color = default;
        return false;
    }

    public RelativeColor? GetRelativeColor(string hash)
    {
        foreach (var r in relativeColors) if (r.hash == hash) return r;
        return null;
    }
}
