/*
 * Fixes the attribute ids used in JSON and matched against upgrade and training ids.
 */
namespace Kelvorn.Game.Backend.Records;

/// <summary>Character attributes.</summary>
public enum AttributeType
{
    Power = 1,
    Defense = 2,
    Energy = 3,
    SoulRate = 4,
    Speed = 5,
    ComboSpeed = 6,
    FlySpeed = 7,
    FlyEnergyRate = 8,
    Breath = 9,
    LifeBar = 10,
    EnergyBar = 11,
}
