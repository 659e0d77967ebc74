/*
 * Numbers the tween kinds from 1, so default(SimpleTweenType) matches no member.
 */
namespace Kelvorn.Game.Core.Tweens;

public enum SimpleTweenType
{
    Movement = 1,
}
