/*
 * Keys the animation groups that GameplayDatabase searches by kind.
 */
namespace Kelvorn.Game.Fighter;

public enum AnimationType
{
    idle = 0,
    energy = 1,
    run = 2,
}
