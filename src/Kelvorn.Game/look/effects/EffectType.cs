namespace Kelvorn.Game.Look.Effects;

/// <summary>The lists of the shared effect pool.</summary>
public enum EffectType
{
    Explosion = 0,
    Combat = 1,
    Other = 2,
    Shield = 3,
    Brick = 4,
    Emblem = 5,
}
