namespace Kelvorn.Game.Look.Loadout;

/// <summary>Rarity of a transformation level.</summary>
public enum Classification
{
    Commun = 1,
    Rare = 2,
    Epic = 3,
    Legendary = 4,
    Mythical = 5,
}
