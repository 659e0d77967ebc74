using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.Look;

/// <summary>One tone of a colour: the paint layer it is meant for and the colour ("#RRGGBB" or "#RRGGBBAA").</summary>
[Serializable]
public class OutfitColorParam
{
    public int rendererLayer;
    public string color = "#FFFFFF";

    public Color Color => Kelvorn.Engine.Graphics.Color.TryParseHex(color, out var c) ? c : Kelvorn.Engine.Graphics.Color.White;
}
