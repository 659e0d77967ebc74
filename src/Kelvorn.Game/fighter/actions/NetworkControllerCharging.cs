using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Options;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The hunt kind's energy charge: the fighter takes its energy pose and asks the server, and the aura
/// shows only once the server confirms. It takes no action lock, freezes nothing and adds no stamina rate;
/// the filling is the charge client's, at the server's rates.
/// </summary>
public class NetworkControllerCharging : BaseControllerCharging
{
    public PlayerInstance? _instance;
    public EnergyChargeClient? energyChargeClient;
    public bool trembleWhenEnergize = OptionKeys.TrembleWhenEnergizeDefault;
    public float meleeEnergy = 0.1f;
    public Routine? enableAuraCoolDown;
    public bool canCharge = true;

    protected override void Awake()
    {
        _instance ??= GetComponent<PlayerInstance>();
        energyChargeClient ??= GetComponent<EnergyChargeClient>() ?? SceneObject.AddComponent<EnergyChargeClient>();
    }

    public override void Initialize() => trembleWhenEnergize = ChargeShared.Tremble(Host);

    protected override void Start()
    {
        meleeEnergy = 0.2f;
        if (energyChargeClient == null) return;
        energyChargeClient.OnEnergizeStarted = () => ShowAura(true);
        energyChargeClient.OnEnergizeStopped = () => ShowAura(false);
    }

    /// <summary>The aura is on: from the server's confirmation to its stop.</summary>
    public bool AuraShown { get; private set; }

    private void ShowAura(bool on)
    {
        AuraShown = on;
        var outfit = _instance?.CharacterOutfit;
        outfit?.ActiveAura(on);
        outfit?.EnableFloorFX(on);
        ChargeShared.AuraSound(Host, on);
    }

    public override void Input()
    {
        var p = _instance!;
        if (!canCharge) return;
        canCharge = false;
        p.Charging = true;
        StartRoutine(ChargeShared.ReAllow(() => canCharge = true));
        if (p.IsDirectionPressed) p.ControllerMovement?.ExternalStop();
        if (p.onDash) p.ControllerDash?.StopDashInstantly(false);
        DelegateHandler.ExecuteMovementDelagate(Movement.Energy);
        energyChargeClient?.RequestStartEnergize();
        p.Animation?.ChargeAnimation();
        if (trembleWhenEnergize) ChargeShared.Tremble(Host, true);
    }

    public override void Output()
    {
        var p = _instance!;
        p.Charging = false;
        energyChargeClient?.RequestStopEnergize();
        DelegateHandler.ExecuteMovementDelagate(Movement.Idle);
        if (trembleWhenEnergize) ChargeShared.Tremble(Host, false);
        FighterMoves.ResumeHeldDirectionOrIdle(p);
    }

    /// <summary>Something else cut the charge short: it ends here at once, and the server is told so that it stops charging too.</summary>
    public override void ExternalStop()
    {
        var p = _instance!;
        p.Charging = false;
        ChargeShared.AuraSound(Host, false);
        DelegateHandler.ExecuteMovementDelagate(Movement.Idle);
        if (trembleWhenEnergize) ChargeShared.Tremble(Host, false);
        energyChargeClient?.ForceStopEnergizeLocally();
    }
}
