/*
 * Rarity tiers of chest drops; ChestProperty.GetStatistics returns these member names as text, so
 * renaming one changes its output.
 */
namespace Kelvorn.Game.Economy;

public enum ChestRarity
{
    Commum = 1,
    Rare = 2,
    Epic = 3,
    Legend = 4,
}
