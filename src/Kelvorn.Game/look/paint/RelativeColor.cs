namespace Kelvorn.Game.Look.Paint;

/// <summary>The colour id to use instead in a named context.</summary>
[Serializable]
public class RelativeColor
{
    public string hash = "";
    public int colorId = -1;
}
