/*
 * Starts the guard on landing through ControllerBlock.InputDefense, provided Bind has found the
 * fighter, its block controller and a resolver.
 */
using Kelvorn.Engine.App;
using Kelvorn.Engine.Physics;

namespace Kelvorn.Game.Fighter;

/// <summary>Landing with the block input held raises the guard.</summary>
public class BlockOnLanding() : LandingAction(2)
{
    private ControllerBlock? _block;

    protected override bool Bind()
    {
        _block = Root?.ControllerBlock;
        if (GetComponent<LandingActionResolver>() != null && Root != null && _block != null) return true;
        Log.Write($"{nameof(BlockOnLanding)}: dependencies are missing on {SceneObject.Name}; the action is off.");
        Enabled = false;
        // False makes LandingAction.Start return before it registers the action at the resolver.
        return false;
    }

    public override bool ShouldExecute(Collider2D collider) => Root is { IsDefending: true, OnCombat: false };

    /// <summary>
    /// Prefers the fighter's current controller and falls back on the one kept by Bind.
    /// </summary>
    public override void Execute(Collider2D collider) => (Root!.ControllerBlock ?? _block)!.InputDefense();
}
