/*
 * Identifies the vocation that a Character or a VocationProperty refers to.
 */
namespace Kelvorn.Game.Fighter;

public enum Vocation
{
    None = 0,
    Human = 1,
    Warrior = 2,
    Ninja = 3,
    AlienHunter = 4,
    WarriorQuell = 5,
}
