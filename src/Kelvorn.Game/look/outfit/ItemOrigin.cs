namespace Kelvorn.Game.Look.Outfit;

/// <summary>How a piece came into the outfit.</summary>
public enum ItemOrigin
{
    root = 1,
    optional = 2,
    optionalCategory = 3,
}
