using Kelvorn.Engine.Physics;

namespace Kelvorn.Game.Fighter;

/// <summary>A landing while flying is swallowed.</summary>
public class FlyingLandingResolver() : LandingAction(100)
{
    public override bool ShouldExecute(Collider2D collider) => Root is { fly: true };

    public override void Execute(Collider2D collider) { }
}
