namespace Kelvorn.Game.Fighter.Offline;

/// <summary>A velocity component; Z has no meaning for a 2D body.</summary>
public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}
