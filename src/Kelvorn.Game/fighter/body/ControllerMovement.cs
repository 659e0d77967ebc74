using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// Walks the owner's fighter: keeps the held direction, turns the fighter, picks the walking animation,
/// and each physics step sets the horizontal velocity from the movement speed. It is a physics-step
/// client of the fighter's dispatcher only while it walks.
/// </summary>
public class ControllerMovement : Behaviour, IFixedUpdate
{
    public delegate void OnChangeDirection();

    public PlayerInstance? _instance;
    public int direction;
    public bool registred;
    public OnChangeDirection? OnChangeValue;

    public int Direction => direction;
    public bool OnMovement => direction != 0;

    public void DoMovement(int newDirection, bool ignoreAnimation)
    {
        var p = _instance!;
        direction = newDirection;
        if (!ignoreAnimation) UpdateAnimation();
        p.ControllerRigidbody?.SetKinematic(false, "Movement");
        if (p.ControllerTransform != null && p.ControllerTransform.Flip(newDirection) && p.IsConnected)
            p.NetworkPlayer!.OnFlip(newDirection);
        Register();
    }

    public void DoFixedUpdate()
    {
        var p = _instance!;
        p.ControllerRigidbody?.SetHorizontalVelocity((p.Attributes?.MovementSpeed ?? 0) * direction);
    }

    public void UpdateAnimation()
    {
        var p = _instance!;
        if (p.OnCombat) return;
        var anim = p.Animation;
        if (anim == null) return;
        if (p.fly) anim.SyncedAnimation(ControllerFly.FlyOnMovementAnimationHash);
        else if (p.Grounded) anim.RunAnimation();
        else anim.SyncedAnimation(ControllerAnimation.AirbornePose(p.ControllerJump?.GetAnimationJumpIndex() ?? 1));
    }

    /// <summary>Moves the fighter without turning it or changing its animation (techniques that carry it).</summary>
    public void ForceMovement(int newDirection, bool setKinematic)
    {
        direction = newDirection;
        _instance!.ControllerRigidbody?.SetKinematic(setKinematic, "ForceMovement");
        Register();
    }

    /// <summary>Turns the fighter while a technique steers it.</summary>
    public void ForceDirection(int newDirection)
    {
        var p = _instance!;
        direction = newDirection;
        if (p.ControllerTransform != null && p.ControllerTransform.Flip(newDirection) && p.IsConnected)
            p.NetworkPlayer!.OnFlip(newDirection);
        OnChangeValue?.Invoke();
    }

    /// <summary>The direction input was released and no other action owns the fighter.</summary>
    public void StopMovement()
    {
        var p = _instance!;
        ExternalStop();
        if (p.Grounded) p.ControllerRigidbody?.ForceKinemactic("StopMovement");
        if (p.OnCombat || p.fly) return;
        var anim = p.Animation;
        if (anim == null) return;
        if (p.Grounded) anim.PlayIdle();
        else
        {
            var jump = p.ControllerJump;
            anim.SyncedAnimation(jump != null && jump.IsJumpAvailable ? ControllerAnimation.AirbornePose(jump.GetAnimationJumpIndex()) : ControllerAnimation.AirbornePose(2));
        }
    }

    /// <summary>Stops walking because another action takes over; a flying fighter keeps hovering.</summary>
    public void ExternalStop()
    {
        var p = _instance!;
        direction = 0;
        ForceStopMovement();
        if (p.fly) p.Animation?.SyncedAnimation(ControllerFly.FlyWithoutMovementAnimationHash);
    }

    public void ForceStopMovement()
    {
        var p = _instance!;
        Unregister();
        if (p.Grounded) p.ControllerRigidbody?.ForceKinemactic("ForceStopMovement");
        else p.ControllerRigidbody?.ResetVelocityX();
    }

    /// <summary>Forgets the direction and leaves the physics steps without touching the body.</summary>
    public void ExternalResetMovement()
    {
        direction = 0;
        Unregister();
    }

    public void ClearEvents() => OnChangeValue = null;

    private void Register()
    {
        if (registred) return;
        _instance!.ControllerUpdate?.InsertFixedUpdate(this);
        registred = true;
    }

    private void Unregister()
    {
        if (!registred) return;
        _instance!.ControllerUpdate?.RemoveFixedUpdate(this);
        registred = false;
    }
}
