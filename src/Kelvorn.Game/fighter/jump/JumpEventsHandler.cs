/*
 * Turns the jump controller's events into dust, sound and animation. Awake fetches the player and
 * the jump controller and subscribes the handlers; without a jump controller nothing is
 * subscribed. A jump trigger carries an index and runs the animation handler before the sound
 * handler. The effect pool and sound manager are looked up at each event, and a missing one only
 * drops its own effect.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Effects;

namespace Kelvorn.Game.Fighter;

/// <summary>The jump's and the landing's dust, sounds and jump-start animations.</summary>
public class JumpEventsHandler : Behaviour
{
    public const int JumpDustEffect = 3;
    public const int LandingDustEffect = 2;
    public const int FirstJumpSound = 3;
    public const int FurtherJumpSound = 6;
    public const int LandingSound = 0;

    public PlayerInstance? playerInstance;
    public ControllerJump? controllerJump;

    protected override void Awake()
    {
        playerInstance = GetComponent<PlayerInstance>();
        controllerJump = GetComponent<ControllerJump>();
        if (controllerJump == null) return;
        controllerJump.OnJumpFromGround += PlayJumpGroundEffect;
        controllerJump.OnJumpAnimationTrigger += PlayJumpAnimation;
        controllerJump.OnJumpAnimationTrigger += PlayJumpSound;
        controllerJump.OnLanded += OnLandedEffect;
    }

    public void PlayJumpGroundEffect()
    {
        var pool = SceneServices.Find<EffectPooling>(Host);
        if (pool == null || playerInstance == null) return;
        var p = Transform.Position;
        pool.RequestEffect(EffectType.Other, JumpDustEffect, p.X, p.Y, playerInstance.ControllerTransform?.Direction ?? 1);
    }

    /// <summary>
    /// Needs controllerJump once the player has an animation; on the event path it is set, because
    /// Awake subscribes only after finding it.
    /// </summary>
    public void PlayJumpAnimation(int index) =>
        playerInstance?.Animation?.SyncedAnimation(controllerJump!.JumpStart(index));

    /// <summary>
    /// Index 1 plays sound 3; any other index, such as 2, plays sound 6.
    /// </summary>
    public void PlayJumpSound(int index) =>
        SceneServices.Find<SoundManager>(Host)?.PlaySound(index == 1 ? FirstJumpSound : FurtherJumpSound, 1);

    public void OnLandedEffect()
    {
        // Landing while flying gives neither dust nor sound.
        if (playerInstance == null || playerInstance.fly) return;
        var p = Transform.Position;
        SceneServices.Find<EffectPooling>(Host)?.RequestEffect(EffectType.Other, LandingDustEffect, p.X, p.Y, 1);
        SceneServices.Find<SoundManager>(Host)?.PlaySound(LandingSound, 1);
    }
}
