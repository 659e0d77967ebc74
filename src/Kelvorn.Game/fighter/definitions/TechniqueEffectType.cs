/*
 * Selects the kind of a TechniqueEffect, which starts as Trail.
 */
namespace Kelvorn.Game.Fighter;

public enum TechniqueEffectType
{
    Trail = 1,
}
