using Kelvorn.Engine.Physics;

namespace Kelvorn.Game.Fighter;

/// <summary>Landing during a dash turns it into a ground dash.</summary>
public class DashOnLanding() : LandingAction(1)
{
    public override bool ShouldExecute(Collider2D collider) => Root is { onDash: true };

    public override void Execute(Collider2D collider) => Root!.ControllerDash?.OnChangeDash(true);
}
