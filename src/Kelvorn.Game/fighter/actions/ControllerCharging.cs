using System.Collections;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Options;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The local energy charge: while the charge input is held the fighter stands still in its energy pose
/// with its aura on, fills its energy (and its soul points while a higher transformation step exists) and
/// regenerates stamina faster. Every other input is locked out until the release.
/// </summary>
public class ControllerCharging : BaseControllerCharging
{
    /// <summary>A new charge may start this long after the last one started.</summary>
    public const float RestartLock = 0.1f;
    public const string StaminaRateName = "charge";
    public const float StaminaRate = 10;
    public const float EnergyPerAttribute = 10;
    public const float SoulPerAttribute = 20;

    public PlayerInstance? _instance;
    public CustomEasyUpdate? energyUpdate;
    public bool trembleWhenEnergize = OptionKeys.TrembleWhenEnergizeDefault;
    public float meleeEnergy = 0.1f;
    public Routine? enableAuraCoolDown;
    public bool canCharge = true;

    private bool _updating;
    private bool _subscribed;

    protected override void Awake() => _instance ??= GetComponent<PlayerInstance>();

    public override void Initialize()
    {
        trembleWhenEnergize = ChargeShared.Tremble(Host);
        energyUpdate = new CustomEasyUpdate(ChargeStep);
    }

    protected override void Start()
    {
        meleeEnergy = 0.2f;
        var p = _instance;
        if (p == null || _subscribed) return;
        _subscribed = true;
        p.OnEnergyTrainEvent += EnablePlayerAura;
        p.OnMeleeEvent += OnMeleeEnergy;
        if (p.ControllerDeath is { } death) death.OnDisposeEvent += OnDispose;
        if (p.Stats?.Find(StatType.SoulPoints) is { } soul) soul.OnChanged += OnSoulChanged;
    }

    protected override void OnDestroy()
    {
        var p = _instance;
        // A fighter that goes mid-charge leaves the camera still.
        if (p is { Charging: true } && trembleWhenEnergize) ChargeShared.Tremble(Host, false);
        if (p == null || !_subscribed) return;
        p.OnEnergyTrainEvent -= EnablePlayerAura;
        p.OnMeleeEvent -= OnMeleeEnergy;
        if (p.ControllerDeath is { } death) death.OnDisposeEvent -= OnDispose;
        if (p.Stats?.Find(StatType.SoulPoints) is { } soul) soul.OnChanged -= OnSoulChanged;
    }

    private void OnMeleeEnergy() => _instance?.Stats?.Find(StatType.Energy)?.Add(meleeEnergy);

    private void OnSoulChanged(float value) => _instance?.UserBar?.OnChangeST(value);

    /// <summary>"NetworkIncreaseEnergy": energy the server grants.</summary>
    public void OnIncreaseEnergy(float amount) => _instance?.Stats?.Find(StatType.Energy)?.Add(amount);

    /// <summary>"ExternalST": soul points the server grants.</summary>
    public void OnIncreaseST(float amount) => _instance?.Stats?.Find(StatType.SoulPoints)?.Add(amount);

    public override void Input()
    {
        var p = _instance!;
        if (!canCharge) return;
        p.ActionLockController?.SetLock(ActionLockController.Charge);
        p.ControllerRigidbody?.ForceKinemactic(nameof(Input));
        canCharge = false;
        p.Charging = true;
        StartRoutine(ChargeShared.ReAllow(() => canCharge = true));
        p.ControllerStamina?.InsertAdditionalFrequency(StaminaRateName, StaminaRate);
        if (p.IsDirectionPressed) p.ControllerMovement?.ExternalStop();
        if (p.onDash) p.ControllerDash?.StopDashInstantly(false);
        ActiveAura(true);
        DelegateHandler.ExecuteMovementDelagate(Movement.Energy);
        if (p.IsConnected) p.NetworkPlayer!.EnableAuraRequest(true);
        ChargeShared.AuraSound(Host, true);
        if (energyUpdate == null) Initialize();
        if (!_updating)
        {
            p.ControllerUpdate?.InsertUpdate(energyUpdate!);
            _updating = true;
        }
        p.Animation?.ChargeAnimation();
        if (trembleWhenEnergize) ChargeShared.Tremble(Host, true);
    }

    public override void Output()
    {
        Stop();
        FighterMoves.ResumeHeldDirectionOrIdle(_instance!);
    }

    public override void ExternalStop() => Stop();

    private void Stop()
    {
        var p = _instance!;
        p.ActionLockController?.ClearLock(ActionLockController.Charge);
        p.ControllerStamina?.RemoveAdditionalFrequency(StaminaRateName);
        p.Charging = false;
        if (_updating && energyUpdate != null)
        {
            p.ControllerUpdate?.RemoveUpdate(energyUpdate);
            _updating = false;
        }
        ChargeShared.AuraSound(Host, false);
        ActiveAura(false);
        DelegateHandler.ExecuteMovementDelagate(Movement.Idle);
        if (p.IsConnected) p.NetworkPlayer!.EnableAuraRequest(false);
        if (trembleWhenEnergize) ChargeShared.Tremble(Host, false);
    }

    /// <summary>The fighter is dying mid-charge: the aura, its sound and the filling go; the flags and the lock stay.</summary>
    public void OnDispose()
    {
        var p = _instance;
        if (p == null || !p.Charging) return;
        if (_updating && energyUpdate != null)
        {
            p.ControllerUpdate?.RemoveUpdate(energyUpdate);
            _updating = false;
        }
        ActiveAura(false);
        DelegateHandler.ExecuteMovementDelagate(Movement.Idle);
        if (p.IsConnected) p.NetworkPlayer!.EnableAuraRequest(false);
        ChargeShared.AuraSound(Host, false);
        p.ControllerStamina?.RemoveAdditionalFrequency(StaminaRateName);
    }

    /// <summary>One frame of charging: energy at the energy attribute × 10 a second, soul points while a higher step exists.</summary>
    private void ChargeStep()
    {
        var p = _instance!;
        float dt = Host.Time.DeltaTime;
        var attributes = p.Attributes;
        if (attributes == null) return;
        p.Stats?.Find(StatType.Energy)?.Add(attributes.AttributeEnergy * EnergyPerAttribute * dt);
        if (p.CanChargeST) p.Stats?.Find(StatType.SoulPoints)?.Add(attributes.AttributeSP * dt * SoulPerAttribute);
    }

    /// <summary>The charge aura and floor effect are on.</summary>
    public bool AuraShown { get; private set; }

    public void ActiveAura(bool on)
    {
        AuraShown = on;
        var outfit = _instance?.CharacterOutfit;
        outfit?.ActiveAura(on);
        outfit?.EnableFloorFX(on);
    }

    public void EnableFloorEffect(bool on) => _instance?.CharacterOutfit?.EnableFloorFX(on);

    /// <summary>Energy training: the aura alone for a time.</summary>
    public void EnablePlayerAura(float time, bool networkSync)
    {
        var p = _instance!;
        p.CharacterOutfit?.ActiveAura(true);
        if (networkSync && p.IsConnected) p.NetworkPlayer!.EnableAuraOnly(true);
        StopRoutine(enableAuraCoolDown);
        enableAuraCoolDown = StartRoutine(StaticComponents.GenericTimer(time, () =>
        {
            p.CharacterOutfit?.ActiveAura(false);
            EnableFloorEffect(true);
            if (networkSync && p.IsConnected) p.NetworkPlayer!.EnableAuraOnly(false);
            enableAuraCoolDown = null;
        }));
    }
}

/// <summary>What the local and the server-confirmed charge share: the restart lock, the camera's trembling and the aura sound.</summary>
internal static class ChargeShared
{
    public static IEnumerator ReAllow(Action then)
    {
        yield return Wait.Seconds(ControllerCharging.RestartLock);
        then();
    }

    public static bool Tremble(Kelvorn.Engine.EngineHost host) =>
        host.Preferences.GetBool(OptionKeys.TrembleWhenEnergize, OptionKeys.TrembleWhenEnergizeDefault);

    public static void Tremble(Kelvorn.Engine.EngineHost host, bool on) => SceneServices.Find<CameraEffects>(host)?.EnableCameraMovement(on);

    public static void AuraSound(Kelvorn.Engine.EngineHost host, bool on)
    {
        // Off always goes through, so that a sound switched off meanwhile never leaves the hum running.
        if (!on || SceneServices.Find<SoundManager>(host) is { FxSoundEnabled: true }) SceneServices.Find<GameplayComponents>(host)?.EnableAuraSound(on);
    }
}
