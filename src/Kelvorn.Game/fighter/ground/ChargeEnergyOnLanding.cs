using Kelvorn.Engine.Physics;

namespace Kelvorn.Game.Fighter;

/// <summary>Landing with the charge input held and the fighter free starts the charge.</summary>
public class ChargeEnergyOnLanding() : LandingAction(1)
{
    public override bool ShouldExecute(Collider2D collider)
    {
        var p = Root;
        return p != null && p.IsCharging && !p.OnCombat && !p.OnTechnique && !p.Dead && !p.onTeleport
            && !p.OnBlock && !p.Charging && !p.OnTransformation && !p.fly;
    }

    public override void Execute(Collider2D collider) => Root!.ControllerCharging?.Input();
}
