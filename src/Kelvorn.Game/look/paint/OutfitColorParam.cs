using Kelvorn.Engine.Graphics;
using Newtonsoft.Json;

namespace Kelvorn.Game.Look.Paint;

/// <summary>One tone of a colour: the paint layer it is meant for and the colour ("#RRGGBB" or "#RRGGBBAA").</summary>
[Serializable]
public class OutfitColorParam
{
    public ItemLayer rendererLayer;
    public string color = "#FFFFFF";

    private string? _parsedFrom;
    private Kelvorn.Engine.Graphics.Color _parsed;

    /// <summary>The parsed colour, cached so painting does not parse text each time.</summary>
    [JsonIgnore]
    public Kelvorn.Engine.Graphics.Color Color
    {
        get
        {
            if (!ReferenceEquals(_parsedFrom, color))
            {
                _parsed = Kelvorn.Engine.Graphics.Color.TryParseHex(color, out var c) ? c : Kelvorn.Engine.Graphics.Color.White;
                _parsedFrom = color;
            }
            return _parsed;
        }
    }
}
