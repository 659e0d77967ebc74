/*
 * Ranks character cards from 1 to 4; zero is no named rarity.
 */
namespace Kelvorn.Game.Economy;

public enum CardRarity
{
    Commum = 1,
    Rare = 2,
    Epic = 3,
    Legendary = 4,
}
