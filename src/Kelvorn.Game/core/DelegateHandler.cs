/*
 * Relays player actions from the code that performs them to whoever subscribed, through static
 * events that hold one handler list per kind of action. Each raising method copies its event's
 * list to a local, walks it in subscription order, asks EventGuard whether the handler's target is
 * destroyed, and then either unsubscribes that handler or calls it. Because the lists are static,
 * they keep their subscribers until those unsubscribe, are found dead at a raise, or Clear empties
 * the lists.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Techniques;

namespace Kelvorn.Game.Core;

/// <summary>
/// Process-wide player-action events for the match HUD, tutorials and missions. They outlive scenes, so
/// a subscriber whose object has been destroyed is dropped at the next raise instead of being called;
/// Clear removes every subscriber of all seven events.
/// </summary>
public static class DelegateHandler
{
    public delegate void OnMovement(Movement movement);
    public delegate void OnJumpEvent(int currentJump);
    public delegate void OnDashEvent(int interaction);
    /// <summary>collider is the last collider the technique hit (a collider component, or null).</summary>
    public delegate void OnTechniqueEvent(Component? collider, TechniqueConfiguration configuration);
    public delegate void OnTeleportEvent(int interaction);
    public delegate void OnClimbEvent(int currentJump);

    public static event OnMovement? onMovementDelegate;
    public static event OnJumpEvent? onJump;
    /// <summary>
    /// Shares the OnJumpEvent signature with onJump but keeps its own list, so a handler that wants
    /// both must subscribe to both.
    /// </summary>
    public static event OnJumpEvent? OnJumpBranch;
    public static event OnDashEvent? onDash;
    public static event OnTechniqueEvent? OnTechCollider;
    public static event OnTeleportEvent? onTeleport;
    public static event OnClimbEvent? onClimb;

    /// <summary>Whether a handler of this object listens to the movement event.</summary>
    public static bool HearsMovement(object target)
    {
        // A destroyed listener still counts here until the next movement raise removes it, since
        // this check does not consult EventGuard.
        var list = onMovementDelegate;
        if (list == null) return false;
        // Target is the instance a handler is bound to; a static method has none and so never
        // matches an object.
        foreach (var cb in list.GetInvocationList())
            if (ReferenceEquals(cb.Target, target)) return true;
        return false;
    }

    public static void ExecuteMovementDelagate(Movement movement)
    {
        // Delegates are immutable, so this local is a snapshot: handlers added during the raise
        // wait for the next one, and handlers removed during it are still reached in this pass.
        var list = onMovementDelegate;
        if (list == null) return;
        foreach (OnMovement cb in list.GetInvocationList())
        {
            // Removing from the event leaves the array being walked intact. Only Component and
            // SceneObject targets can be found dead.
            if (EventGuard.IsDead(cb)) { onMovementDelegate -= cb; continue; }
            cb(movement);
        }
    }

    public static void ExecuteOnJump(int currentJump)
    {
        var list = onJump;
        if (list == null) return;
        foreach (OnJumpEvent cb in list.GetInvocationList())
        {
            if (EventGuard.IsDead(cb)) { onJump -= cb; continue; }
            // An exception from a handler leaves this method at once, so the handlers after it are
            // not called.
            cb(currentJump);
        }
    }

    public static void ExecuteOnBranch(int currentJump)
    {
        var list = OnJumpBranch;
        if (list == null) return;
        foreach (OnJumpEvent cb in list.GetInvocationList())
        {
            if (EventGuard.IsDead(cb)) { OnJumpBranch -= cb; continue; }
            cb(currentJump);
        }
    }

    public static void ExecuteOnDash(int interaction)
    {
        var list = onDash;
        if (list == null) return;
        foreach (OnDashEvent cb in list.GetInvocationList())
        {
            if (EventGuard.IsDead(cb)) { onDash -= cb; continue; }
            cb(interaction);
        }
    }

    public static void OnTechniqueCollider(Component? collider, TechniqueConfiguration configuration)
    {
        var list = OnTechCollider;
        if (list == null) return;
        foreach (OnTechniqueEvent cb in list.GetInvocationList())
        {
            if (EventGuard.IsDead(cb)) { OnTechCollider -= cb; continue; }
            // A null collider is passed on as it is, so handlers must test it before use.
            cb(collider, configuration);
        }
    }

    public static void ExecuteTeleport(int interaction)
    {
        var list = onTeleport;
        if (list == null) return;
        foreach (OnTeleportEvent cb in list.GetInvocationList())
        {
            if (EventGuard.IsDead(cb)) { onTeleport -= cb; continue; }
            cb(interaction);
        }
    }

    public static void ExecuteOnClimb(int currentJump)
    {
        var list = onClimb;
        if (list == null) return;
        foreach (OnClimbEvent cb in list.GetInvocationList())
        {
            if (EventGuard.IsDead(cb)) { onClimb -= cb; continue; }
            cb(currentJump);
        }
    }

    public static void Clear()
    {
        // A raise already under way goes on with its own snapshot even after this.
        onMovementDelegate = null;
        onJump = null;
        OnJumpBranch = null;
        onDash = null;
        OnTechCollider = null;
        onTeleport = null;
        onClimb = null;
    }
}
