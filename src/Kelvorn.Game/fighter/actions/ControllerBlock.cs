using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>What the guard made of a melee hit.</summary>
public enum GuardOutcome
{
    /// <summary>The guard was down: the hit is taken in the open, and nothing is said of the guard.</summary>
    Open,
    /// <summary>The guard held and counted the hit.</summary>
    Blocked,
    /// <summary>The guard had taken all it could: it breaks, and this hit is taken in the open.</summary>
    Broken,
}

/// <summary>
/// The owner's guard: while the block input is held the fighter stands still in the block pose. The
/// guard takes six melee hits; the seventh breaks it, and only a break sets the count back to zero.
/// </summary>
public class ControllerBlock : Behaviour
{
    public const string BlockAnimation = "B2";

    public PlayerInstance? _instance;
    public int defenseMax = 6;
    public int defenseCount;
    public float baseStaminaAmount = 0.05f;
    public float staminaUpgradeFactor = 0.001f;
    /// <summary>A stamina-paid guard; nothing starts one, and while set, blocked hits are not counted.</summary>
    public bool staminaInitialized;

    public bool CanDefense => defenseCount < defenseMax;

    public virtual void InputDefense()
    {
        var p = _instance!;
        if (p.OnBlock) return;
        p.OnBlock = true;
        SetGroundedAnimation();
        p.ControllerRigidbody?.ForceKinemactic(nameof(InputDefense));
        if (p.IsDirectionPressed) p.ControllerMovement?.ExternalStop();
    }

    public virtual void OutputDefense()
    {
        var p = _instance!;
        p.OnBlock = false;
        if (staminaInitialized)
        {
            p.ControllerStamina?.ResumeRegeneration();
            OnFinishStamina();
        }
        if (FighterMoves.ResumeHeldDirection(p)) return;
        var anim = p.Animation;
        if (anim == null) return;
        if (p.Grounded) anim.PlayIdle();
        else anim.SyncedAnimation("J" + (p.ControllerJump?.GetAnimationJumpIndex() ?? 1));
    }

    public void SetGroundedAnimation() => _instance?.Animation?.SyncedAnimation(BlockAnimation);

    /// <summary>
    /// The guard's part in a received melee hit: counted while the guard is up and holds, a break on
    /// the hit after the last it could take. A fighter that is not blocking has no guard to break.
    /// </summary>
    public GuardOutcome OnMeleeHit()
    {
        var p = _instance;
        if (p == null || !p.OnBlock) return GuardOutcome.Open;
        if (defenseCount < defenseMax)
        {
            OnBlockMelee();
            return GuardOutcome.Blocked;
        }
        ResetMeleeCount();
        StopImmediatly();
        return GuardOutcome.Broken;
    }

    public void OnBlockMelee()
    {
        if (!staminaInitialized) defenseCount++;
    }

    public void ResetMeleeCount() => defenseCount = 0;

    public void StopImmediatly()
    {
        if (_instance != null) _instance.OnBlock = false;
    }

    public void OnFinishStamina()
    {
        var p = _instance;
        p?.ControllerRigidbody?.SetKinematic(false, nameof(OnFinishStamina));
        p?.ControllerRigidbody?.ResetVelocityX();
        staminaInitialized = false;
    }
}
