using System.Collections;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The owner's dash: for one second the fighter runs at 1.8 times its speed in the pressed direction,
/// on the ground or (when its character may) through the air without gravity; then a cooldown keeps the
/// dash input closed. It turns round once with a reversing variant, switches between its ground and air
/// form on landings and take-offs, and is cut short by jumps, melee, charging, teleports, techniques,
/// hits and death. An air dash costs stamina; lobby zones make dashes free.
/// </summary>
public class ControllerDash : Behaviour, IFixedUpdate
{
    public const float Duration = 1f;
    /// <summary>The float just above 30: a stamina of exactly 30 is not enough.</summary>
    public const float AirDashStamina = 30.000002f;
    public const int DashSound = 4;
    public const string ReverseAnimation = "DA1";

    /// <summary>Dash event codes for the world's mission hooks.</summary>
    public const int GroundDashEvent = 1, AirDashEvent = 2, ReverseDashEvent = 3;

    public PlayerInstance? _instance;
    /// <summary>The running dash's direction, −1 or +1.</summary>
    public int moveDirection = 1;
    /// <summary>Energy a dash costs outside lobby zones.</summary>
    public float MP = 5;
    public DashProperty? property;
    public bool dashEventEnabled;
    /// <summary>Reopens the dash input half a second after a dash ends.</summary>
    public CooldownConfig cooldown = new(0.5f, 0.5f, 1f);

    private Routine? _finishDash;
    private bool _fixedRegistered;

    public int Direction => moveDirection;
    public bool AuraEnabled { get; private set; }

    /// <summary>The HUD's dash button: false shows its off icon.</summary>
    public event Action<bool>? AdditionalButtonChanged;

    public void Initialize(DashProperty dashProperty)
    {
        property = dashProperty;
        cooldown.Configure(OnFinishCooldown);
    }

    public virtual void Dash(int direction)
    {
        var p = _instance!;
        if (property == null || direction == 0) return;
        bool grounded = p.Grounded;
        if (dashEventEnabled) DelegateHandler.ExecuteOnDash(grounded ? GroundDashEvent : AirDashEvent);
        var attributes = p.Attributes;
        if (attributes == null || !attributes.CanDash) return;
        bool lobby = p.Rules.OnLobby;
        if (!grounded && (!attributes.CanDashOnAir || (!lobby && !p.HasEnoughStamina(AirDashStamina)))) return;
        var energy = p.Stats?.Find(StatType.Energy);
        if (energy == null || !energy.HasEnough(MP)) return;
        if (!lobby)
        {
            energy.Consume(MP);
            if (!grounded && p.ControllerStamina is { } stamina)
            {
                float cost = AirDashStamina;
                stamina.Consume(ref cost);
                stamina.ResumeRegeneration();
            }
        }
        if (p.fly) p.ControllerFly?.ExternalStop();
        p.ControllerMovement?.ExternalStop();
        if (p.ControllerJump is { IsJumpAvailable: false } jump) jump.InsertAdditionalJump();
        SceneServices.Find<SoundManager>(Host)?.PlaySound(DashSound, 1);

        p.Animation?.SyncedAnimation(property.animationHash);
        if (grounded ? property.showEffectOnGround : property.showEffectOnAir) ShowAura(true);
        moveDirection = direction;
        p.onDash = true;
        p.canDash = false;
        cooldown.ResetTimer();
        var body = p.ControllerRigidbody;
        if (!grounded) body?.ConfigureOnFly(true);
        attributes.OnDash(true);
        body?.SetKinematic(false, nameof(Dash));
        body?.SetVelocity(0, 0);
        if (!_fixedRegistered)
        {
            p.ControllerUpdate?.InsertFixedUpdate(this);
            _fixedRegistered = true;
        }
        StopFinishRoutine();
        _finishDash = StartRoutine(FinishDash());
        p.BlockAdditionalInput = true;
        AdditionalButtonChanged?.Invoke(false);
    }

    private IEnumerator FinishDash()
    {
        yield return Wait.Seconds(Duration);
        _finishDash = null;
        OnFinishDash(true);
    }

    public void DoFixedUpdate()
    {
        var p = _instance!;
        p.ControllerRigidbody?.SetHorizontalVelocity(moveDirection * (p.Attributes?.MovementSpeed ?? 0));
    }

    /// <summary>A direction pressed against the running dash: a reversing variant turns round, anything else ends the dash.</summary>
    public virtual void OnInputMovement(int direction)
    {
        if (property is { useReverseDirection: true })
        {
            if (dashEventEnabled) DelegateHandler.ExecuteOnDash(ReverseDashEvent);
            if (_instance!.Attributes is { CanDashReverse: true })
            {
                ReverseDash(direction);
                return;
            }
        }
        StopDashInstantly(true);
    }

    /// <summary>Turns the dash round once; it keeps its speed, its time left and the fighter's facing.</summary>
    public void ReverseDash(int direction)
    {
        var p = _instance!;
        if (p.onDashReverse) return;
        p.onDashReverse = true;
        moveDirection = direction;
        p.Animation?.SyncedAnimation(ReverseAnimation);
        if (AuraEnabled) ShowAura(false);
    }

    /// <summary>The dash goes on as a ground dash (true) or an air dash (false).</summary>
    public virtual void OnChangeDash(bool grounded)
    {
        var p = _instance!;
        if (property == null) return;
        if (grounded)
        {
            if (!p.onDashReverse)
            {
                p.Animation?.SyncedAnimation(property.animationHash);
                if (property.showEffectOnGround) ShowAura(true);
                else if (AuraEnabled) ShowAura(false);
            }
            p.ControllerRigidbody?.ConfigureOnFly(false);
            return;
        }
        if (property.grounded) return;
        if (!p.onDashReverse)
        {
            p.Animation?.SyncedAnimation(property.animationHash);
            if (property.showEffectOnAir) ShowAura(true);
        }
        p.ControllerRigidbody?.ConfigureOnFly(true);
    }

    public void StopDash(bool checkForKinematic)
    {
        var p = _instance!;
        p.onDash = false;
        p.onDashReverse = false;
        var update = p.ControllerUpdate;
        if (update != null && !update.cooldownList.Contains(cooldown)) update.AddCooldown(cooldown);
        if (property != null && (property.showEffectOnAir || property.showEffectOnGround) && AuraEnabled) ShowAura(false);
        var body = p.ControllerRigidbody;
        body?.ConfigureOnFly(false);
        p.Attributes?.OnDash(false);
        if (_fixedRegistered)
        {
            update?.RemoveFixedUpdate(this);
            _fixedRegistered = false;
        }
        body?.ResetVelocityX();
        if (!checkForKinematic) return;
        if (p.Grounded) body?.ForceKinemactic(nameof(StopDash));
        else body?.SetKinematic(false, nameof(StopDash));
    }

    public virtual void StopDashInstantly(bool resumeMovement)
    {
        StopFinishRoutine();
        StopDash(true);
        if (resumeMovement) NextMovement();
    }

    /// <summary>A jump cuts the dash: walking goes on in the held direction without a new walking animation.</summary>
    public virtual void StopDashOnly()
    {
        StopFinishRoutine();
        StopDash(true);
        FighterMoves.ResumeHeldDirection(_instance!, ignoreAnimation: true);
    }

    public void OnFinishDash(bool resumeMovement)
    {
        StopDash(true);
        if (resumeMovement) NextMovement();
    }

    public void NextMovement() => FighterMoves.NextMovement(_instance!);

    public void OnDeath()
    {
        StopFinishRoutine();
        StopDash(true);
    }

    /// <summary>The cooldown ran out: the dash input opens again.</summary>
    public void OnFinishCooldown()
    {
        var p = _instance!;
        p.canDash = false;
        p.ControllerUpdate?.RemoveCooldown(cooldown);
        p.BlockAdditionalInput = false;
        AdditionalButtonChanged?.Invoke(true);
    }

    /// <summary>Shows or hides the outfit's dash aura here only.</summary>
    public void ActiveAura(bool on)
    {
        AuraEnabled = on;
        _instance?.CharacterOutfit?._EnableDashAura(on);
    }

    /// <summary>After a transformation rebuilt the outfit mid-dash, the air aura comes back.</summary>
    public void ReActiveDash()
    {
        if (property is { showEffectOnAir: true }) ActiveAura(true);
    }

    public void EnableDashEvent(bool on) => dashEventEnabled = on;

    private void ShowAura(bool on)
    {
        ActiveAura(on);
        var p = _instance!;
        if (p.IsConnected) p.NetworkPlayer!.EnableDashAuraRequest(on);
    }

    private void StopFinishRoutine()
    {
        StopRoutine(_finishDash);
        _finishDash = null;
    }
}
