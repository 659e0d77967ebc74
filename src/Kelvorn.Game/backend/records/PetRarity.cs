namespace Kelvorn.Game.Backend.Records;

/// <summary>Rarity of a pet kind.</summary>
public enum PetRarity
{
    Commum = 1,
    Rare = 2,
    Epic = 3,
    Legendary = 4,
}
