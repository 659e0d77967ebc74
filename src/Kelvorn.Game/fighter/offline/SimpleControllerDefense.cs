using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>The offline guard: a pose and a flag. The offline fighter is never hit, so it costs and counts nothing.</summary>
public class SimpleControllerDefense : Behaviour
{
    public SimplePlayerController? instance;
    public Action? OnDefense;
    public Action? OnStopDefense;

    public bool Defense()
    {
        var p = instance!;
        p.Defending = true;
        OnDefense?.Invoke();
        SetGroundedAnimation();
        return true;
    }

    public void StopDefense()
    {
        var p = instance!;
        p.Defending = false;
        OnStopDefense?.Invoke();
        if (p.ResumeWalking()) return;
        var anim = p.controllerAnimation;
        if (anim == null) return;
        if (p.Grounded) anim.PlayAnimation(anim.IdleAnimation);
        else anim.PlayAnimation("J" + (p.controllerJump?.GetAnimationJumpIndex() ?? 1));
    }

    public void SetGroundedAnimation()
    {
        var anim = instance!.controllerAnimation;
        anim?.PlayAnimation(anim.DefenseAnimation);
    }
}
