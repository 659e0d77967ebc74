using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>
/// The offline energy charge: while it runs energy fills at the energy attribute per second (and soul
/// points too when the fighter can charge them), the aura shows and stamina recovers a little faster.
/// A new charge can start 0.1 s after the previous start.
/// </summary>
public class SimpleControllerCharge : Behaviour
{
    public const string StaminaRate = "charge";
    public const float StaminaRateValue = 0.1f;
    public const float Restart = 0.1f;

    public SimplePlayerController? instance;
    public float attributeEnergy = 2;
    public float AttributeSP = 1;
    public SceneObject? auraObject;
    public bool canCharge = true;
    public bool CanChargeST;
    public Action? OnInputCharge;
    public Action<float>? OnOutputCharge;

    private CustomEasyUpdate? _energyTick, _spTick;

    public bool AuraEnabled { get; private set; }

    private CustomEasyUpdate EnergyTick => _energyTick ??= new CustomEasyUpdate(() =>
    {
        EnergyStep();
        if (CanChargeST) SoulStep();
    });

    private CustomEasyUpdate SoulTick => _spTick ??= new CustomEasyUpdate(SoulStep);

    public void Charge()
    {
        var p = instance!;
        if (!canCharge) return;
        OnInputCharge?.Invoke();
        canCharge = false;
        p.ExecuteAfterTime(Restart, () => canCharge = true);
        p.Charging = true;
        p.controllerStamina?.InsertAdditionalFrequency(StaminaRate, StaminaRateValue);
        p.controllerAudio?.PlayAuraSound(true);
        if (p.DirectionHeld) p.simpleControllerMovement?.ExternalStop();
        if (p.OnDash) p.controllerDash?.StopDashInstantly(false);
        ActiveAura(true);
        p.controllerUpdate?.InsertUpdate(EnergyTick);
        if (CanChargeST) p.controllerUpdate?.InsertUpdate(SoulTick);
        p.controllerAnimation?.PlayAnimation(p.controllerAnimation.EnergyAnimation);
    }

    /// <summary>The charge button was released; the stamina rate stays until another action stops a charge.</summary>
    public void StopCharge()
    {
        var p = instance!;
        OnOutputCharge?.Invoke(p.ChargeEnergy / SimplePlayerController.MaxEnergy);
        End(p);
        if (!p.ResumeWalking() && p.Grounded && p.controllerAnimation is { } anim) anim.PlayAnimation(anim.IdleAnimation);
    }

    /// <summary>Another action ends the charge: no next action.</summary>
    public void ExternalStopCharge()
    {
        var p = instance!;
        p.controllerStamina?.RemoveAdditionalFrequency(StaminaRate);
        End(p);
    }

    private void End(SimplePlayerController p)
    {
        p.Charging = false;
        p.controllerUpdate?.RemoveUpdate(EnergyTick);
        p.controllerUpdate?.RemoveUpdate(SoulTick);
        p.controllerAudio?.PlayAuraSound(false);
        ActiveAura(false);
    }

    /// <summary>Adds (or, when negative, takes) energy, kept within 0–10, and redraws the bar.</summary>
    public void IncreaseEnergy(float value)
    {
        var p = instance!;
        p.ChargeEnergy += value;
        if (p.ChargeEnergy > SimplePlayerController.MaxEnergy) p.ChargeEnergy = SimplePlayerController.MaxEnergy;
        OnChangeEnergy();
    }

    public void OnChangeEnergy() => instance!.userBar?.OnChangeMP(instance.ChargeEnergy / SimplePlayerController.MaxEnergy);

    /// <summary>The overhead bar takes soul points as they are (0–10).</summary>
    public void OnChangeSP() => instance!.userBar?.OnChangeST(instance.ChargeSP);

    private void EnergyStep()
    {
        if (instance!.ChargeEnergy <= SimplePlayerController.MaxEnergy) IncreaseEnergy(attributeEnergy * Host.Time.DeltaTime);
    }

    private void SoulStep()
    {
        var p = instance!;
        if (p.ChargeSP < SimplePlayerController.MaxEnergy) p.ChargeSP += AttributeSP * Host.Time.DeltaTime;
        p.ChargeSP = MathF.Min(p.ChargeSP, SimplePlayerController.MaxEnergy);
        OnChangeSP();
    }

    public void ActiveAura(bool on)
    {
        AuraEnabled = on;
        if (auraObject != null) auraObject.SetActive(on);
    }
}
