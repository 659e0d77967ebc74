namespace Kelvorn.Game.Backend.Records;

/// <summary>Display rarity of a currency.</summary>
public enum Rarity
{
    None = 0,
    Commun = 1,
    Rare = 2,
    UltraRare = 3,
}
