namespace Kelvorn.Game.Look.Paint;

/// <summary>One paint slot: which colour id and tone go to which material colour.</summary>
[Serializable]
public class PaintSlot
{
    public int toneIndex;
    public int colorIndex;
    public string materialHash = "";
}
