namespace Kelvorn.Game.Look.Outfit;

/// <summary>A piece drawn for one facing only (1 right, -1 left).</summary>
[Serializable]
public class VisibleOnOneSide
{
    public bool enabled;
    public int direction = 1;
}
