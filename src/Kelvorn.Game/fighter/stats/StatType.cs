namespace Kelvorn.Game.Fighter;

/// <summary>A fighter's consumable values; a fighter holds Health, Energy, SoulPoints and Stamina.</summary>
public enum StatType
{
    Energy = 0,
    Stamina = 1,
    Health = 2,
    Rage = 3,
    Breath = 4,
    SoulPoints = 5,
}
