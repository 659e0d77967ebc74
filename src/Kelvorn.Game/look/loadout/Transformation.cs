namespace Kelvorn.Game.Look.Loadout;

/// <summary>Alignment of a transformation.</summary>
public enum Transformation
{
    None = 0,
    Good = 1,
    Malignant = 2,
    Neutral = 3,
}
