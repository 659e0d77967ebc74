namespace Kelvorn.Game.Look.Paint;

/// <summary>A colour override recipe: which positions of a piece's colour ids take which ids of the palette.</summary>
[Serializable]
public class OverrideColorSettings
{
    [Serializable]
    public struct ColorSettings
    {
        public int overrideColorIndex;
        public int color;

        public ColorSettings(int overrideColorIndex, int color)
        {
            this.overrideColorIndex = overrideColorIndex;
            this.color = color;
        }

        public readonly int OverrideColorIndex => overrideColorIndex;

        public readonly int Color => color;
    }

    public List<int> colors = new();
    public List<ColorSettings> settings = new();
}
