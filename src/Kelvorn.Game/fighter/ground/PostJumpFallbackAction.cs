using Kelvorn.Engine.Physics;

namespace Kelvorn.Game.Fighter;

/// <summary>The usual landing: run on when a direction is held, else freeze the body and stand idle.</summary>
public class PostJumpFallbackAction() : LandingAction(100)
{
    public bool ignoreCallback;

    public override bool ShouldExecute(Collider2D collider) => collider != null && Root is { OnCombat: false };

    public override void Execute(Collider2D collider)
    {
        if (ignoreCallback) return;
        var p = Root!;
        if (p.IsDirectionPressed) p.ControllerMovement?.UpdateAnimation();
        else
        {
            p.ControllerRigidbody?.ForceKinemactic("Ground");
            p.Animation?.PlayIdle();
        }
    }
}
