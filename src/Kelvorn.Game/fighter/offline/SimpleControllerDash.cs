/*
 * Runs a timed dash on top of the root controller's shared state. Dash checks and pays the costs,
 * registers the fixed update that holds the speed, and starts the routine that ends it. The timer,
 * a jump, a counter press or death all end in StopDash, which clears the flags and queues the
 * cooldown; only the cooldown's callback unlocks the input again. Early stops cancel the routine
 * first, or it would later stop a dash that is already over.
 */
using System.Collections;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>
/// The offline fighter's dash: a second of fixed-speed travel in the held direction, paid with energy and,
/// in the air, with stamina; a counter-direction press reverses it once when its asset allows. After it
/// stops the dash input stays locked until the cooldown fires.
/// </summary>
public class SimpleControllerDash : Behaviour, IFixedUpdate
{
    public const float AirStaminaCost = 0.3f;
    public const float Duration = 1;
    public const int DashSound = 4;

    public SimplePlayerController? instance;
    public SceneObject? auraObject;
    public CooldownConfig cooldown = new(0.3f, 0.3f, 1);
    public float moveDirection = 1;
    public float MP = 1;
    public DashProperty? property;
    /// <summary>
    /// Units per second: a full dash of 1 s covers about 3 units.
    /// </summary>
    public float movementSpeed = 3;
    public bool CanDash = true, CanDashReverse = true, CanDashOnAir = true;

    private Routine? _finish;
    /// <summary>
    /// True while this object is in the updater's fixed list, so a dash started during another is
    /// not registered twice.
    /// </summary>
    private bool _registered;

    public bool AuraEnabled { get; private set; }
    public Action? OnDashComplete { get; set; }

    protected override void Awake() => Initialize(property);

    public void Initialize(DashProperty? dashProperty)
    {
        property = dashProperty;
        cooldown.Configure(OnCooldownFinished);
    }

    public void Dash(int direction)
    {
        var p = instance!;
        // Every check comes before the first payment, so a refused press costs neither energy nor
        // stamina.
        if (property == null || !CanDash) return;
        bool air = !p.Grounded;
        if (air && !(CanDashOnAir && (p.controllerStamina?.HaveStamina(AirStaminaCost) ?? false))) return;
        // Exactly MP is enough: energy 1 pays for the dash and leaves 0, while 0.9 is refused.
        if (p.ChargeEnergy < MP) return;
        p.controllerCharge?.IncreaseEnergy(-MP);
        if (air) p.controllerStamina?.Consume(AirStaminaCost, true);
        p.simpleControllerMovement?.ExternalStop();
        // With no jump available, the dash asks the jump controller for an additional one.
        if (p.controllerJump is { } jump && !jump.IsJumpAvaiable()) jump.InsertAdditionalJump();
        p.PlaySound(DashSound, 1);
        var anim = p.controllerAnimation;
        if (air)
        {
            anim?.PlayAnimation(property.animationHash);
            if (property.showEffectOnAir) ActiveAura(true);
        }
        else
        {
            anim?.PlayAnimation(anim.RunAnimation);
            if (property.showEffectOnGround) ActiveAura(true);
        }
        moveDirection = direction;
        p.OnDash = true;
        cooldown.ResetTimer();
        if (p.Fly) p.simpleControllerFly?.ExternalStop();
        var body = p.simpleRigidbodyController;
        if (air) body?.ConfigureOnFly(true);
        body?.SetKinematic(false, "Dash");
        // Clears any fall or walk speed; from here the fixed update sets only the horizontal part.
        body?.SetVelocity(0, 0);
        if (!_registered)
        {
            p.controllerUpdate?.InsertFixedUpdate(this);
            _registered = true;
        }
        // Cancels an earlier finish, which would otherwise cut the new dash short.
        StopRoutine(_finish);
        _finish = StartRoutine(FinishDash());
        p.BlockAdditionalInput = true;
    }

    public void DoFixedUpdate() => instance!.simpleRigidbodyController?.SetHorizontalVelocity(movementSpeed * moveDirection);

    private IEnumerator FinishDash()
    {
        yield return Wait.Seconds(Duration);
        // The routine is ending by itself, so the handle is dropped before StopDash and nothing
        // later tries to stop it.
        _finish = null;
        StopDash(true);
        FollowUp();
    }

    /// <summary>
    /// With checkForKinemact the body is left in the state its footing needs: forced kinematic on
    /// the ground, dynamic in the air so that it can fall.
    /// </summary>
    public void StopDash(bool checkForKinemact)
    {
        var p = instance!;
        OnDashComplete?.Invoke();
        p.OnDash = false;
        p.OnDashReverse = false;
        var update = p.controllerUpdate;
        // StopDash may run again while the cooldown is still queued, for example on death; the
        // check keeps it from being listed twice.
        if (update != null && !update.cooldownList.Contains(cooldown)) update.AddCooldown(cooldown);
        if (property is { } d && (d.showEffectOnAir || d.showEffectOnGround) && AuraEnabled) ActiveAura(false);
        var body = p.simpleRigidbodyController;
        body?.ConfigureOnFly(false);
        if (_registered)
        {
            update?.RemoveFixedUpdate(this);
            _registered = false;
        }
        // Must precede any follow-up, because walking on sets a new horizontal speed that this
        // would erase.
        body?.ResetVelocityX();
        if (!checkForKinemact) return;
        if (p.Grounded) body?.ForceKinemactic("StopDash");
        else body?.SetKinematic(false, "StopDash");
    }

    public void StopDashInstantly(bool nextMovement)
    {
        StopRoutine(_finish);
        _finish = null;
        StopDash(true);
        if (nextMovement) FollowUp();
    }

    /// <summary>Ends the dash for a jump: walks on in a held direction without replaying the button's walk.</summary>
    public void StopDashOnly()
    {
        StopRoutine(_finish);
        _finish = null;
        StopDash(true);
        instance!.ResumeWalking(ignoreButtonAnimation: true);
    }

    private void FollowUp()
    {
        var p = instance!;
        if (!p.ResumeWalking()) p.RestOrFall("J2", "Dash Complete");
    }

    /// <summary>A direction press against the dash.</summary>
    public void OnInputMovement(int direction)
    {
        // Without a property, or when reversing is not allowed, the press ends the dash and the
        // fighter walks on or rests.
        if (property is { useReverseDirection: true } && CanDashReverse) ReverseDash(direction);
        else StopDashInstantly(true);
    }

    public void ReverseDash(int direction)
    {
        var p = instance!;
        // One reversal per dash; StopDash clears the flag. The timer is not restarted, so a
        // reversal at 0.4 s leaves 0.6 s of travel the other way.
        if (p.OnDashReverse) return;
        p.OnDashReverse = true;
        moveDirection = direction;
        p.controllerAnimation?.PlayAnimation("DA1");
        if (AuraEnabled) ActiveAura(false);
    }

    /// <summary>The landing rule's call: the dash takes the form of the ground it is now on or off.</summary>
    public void OnChangeDash(bool grounded)
    {
        var p = instance!;
        var anim = p.controllerAnimation;
        var body = p.simpleRigidbodyController;
        if (grounded)
        {
            // A reversed dash keeps its DA1 pose and hidden aura when it lands; only the body's
            // flight setting changes.
            if (!p.OnDashReverse)
            {
                anim?.PlayAnimation(anim.RunAnimation);
                if (property is { showEffectOnGround: true }) ActiveAura(true);
                else if (AuraEnabled) ActiveAura(false);
            }
            body?.ConfigureOnFly(false);
            return;
        }
        if (property is { grounded: true }) return;
        if (!p.OnDashReverse && property != null)
        {
            anim?.PlayAnimation(property.animationHash);
            if (property.showEffectOnAir) ActiveAura(true);
        }
        body?.ConfigureOnFly(true);
    }

    public void ReActiveDash()
    {
        if (property is { showEffectOnAir: true }) ActiveAura(true);
    }

    /// <summary>
    /// Stops without a follow-up, so no walk or rest animation starts over the death.
    /// </summary>
    public void OnDeath()
    {
        StopRoutine(_finish);
        _finish = null;
        StopDash(true);
    }

    public void ActiveAura(bool on)
    {
        AuraEnabled = on;
        if (auraObject != null) auraObject.SetActive(on);
    }

    private void OnCooldownFinished()
    {
        var p = instance;
        if (p == null) return;
        // Taken off the list so that the next StopDash can queue it again.
        p.controllerUpdate?.RemoveCooldown(cooldown);
        p.BlockAdditionalInput = false;
    }
}
