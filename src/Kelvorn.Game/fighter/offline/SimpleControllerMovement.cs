using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>
/// Walks the offline fighter: keeps the held direction, turns the figure and each physics step sets the
/// horizontal velocity from the walking speed. A physics-step client of the fighter's dispatcher only while it walks.
/// </summary>
public class SimpleControllerMovement : Behaviour, IFixedUpdate
{
    public SimplePlayerController? instance;
    public int direction;
    public bool registred;

    public int Direction => direction;
    public bool OnMovement => direction != 0;

    public void DoMovement(int newDirection, bool ignoreAnimation)
    {
        var p = instance!;
        direction = newDirection;
        if (!ignoreAnimation) UpdateAnimation();
        p.simpleRigidbodyController?.SetKinematic(false, "Movement");
        p.simpleControllerTransform?.Flip(newDirection);
        if (registred) return;
        p.controllerUpdate?.InsertFixedUpdate(this);
        registred = true;
    }

    public void DoFixedUpdate()
    {
        var p = instance!;
        p.simpleRigidbodyController?.SetHorizontalVelocity((p.controllerAttributes?.MovementSpeed ?? 0) * direction);
    }

    public void UpdateAnimation()
    {
        var p = instance!;
        var anim = p.controllerAnimation;
        if (p.OnCombat || anim == null) return;
        if (p.Fly) anim.PlayAnimation(SimpleControllerFly.FlyOnMovementAnimation);
        else if (p.Grounded) anim.PlayAnimation(anim.RunAnimation);
        else anim.PlayAnimation("J" + (p.controllerJump?.GetAnimationJumpIndex() ?? 1));
    }

    /// <summary>Stops walking because another action takes over; a flying fighter keeps hovering.</summary>
    public void ExternalStop()
    {
        var p = instance!;
        direction = 0;
        if (registred)
        {
            p.controllerUpdate?.RemoveFixedUpdate(this);
            registred = false;
        }
        if (p.Grounded) p.simpleRigidbodyController?.ForceKinemactic("ExternalStop");
        else p.simpleRigidbodyController?.ResetVelocityX();
        if (p.Fly) p.controllerAnimation?.PlayAnimation(SimpleControllerFly.FlyWithoutMovementAnimation);
    }

    /// <summary>The direction was released and no other action owns the fighter.</summary>
    public void StopMovement()
    {
        var p = instance!;
        ExternalStop();
        if (p.Grounded) p.simpleRigidbodyController?.ForceKinemactic("K");
        if (p.OnCombat || p.Fly) return;
        var anim = p.controllerAnimation;
        if (anim == null) return;
        if (p.Grounded) anim.PlayAnimation(anim.IdleAnimation);
        else
        {
            var jump = p.controllerJump;
            anim.PlayAnimation(jump != null && jump.IsJumpAvaiable() ? "J" + jump.GetAnimationJumpIndex() : "J2");
        }
    }
}
