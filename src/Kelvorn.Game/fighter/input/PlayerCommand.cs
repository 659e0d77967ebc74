/*
 * Turns presses and releases into calls on the fighter's controllers, deciding by the state flags
 * of one shared PlayerInstance. A press can record its button flag even when the action itself is
 * then refused, because other checks read those flags. Directions have two entrances: OnMovement
 * and OnStopMovement track two held keys and resolve between them, while InputMovement and
 * OutputMovement handle one direction at a time. _instance has to be set before the first input
 * arrives.
 */
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The owner's input gate: each press and release checks the root's state flags in a fixed order and
/// either reaches its controller or is refused. While the "charge" lock is held only the charge release
/// (and the button flags) get through. Keeps no state of its own beyond the held direction keys.
/// </summary>
public class PlayerCommand : Behaviour, IPlayerInput
{
    public PlayerInstance? _instance;

    public PlayerInstance? Instance => _instance;

    private PlayerInstance P => _instance!;

    private bool Locked => P.ActionLockController?.IsLocked(ActionLockController.Charge) ?? false;

    /// <summary>
    /// Walking during combat is barred only when a game style is set and its combat is not the
    /// legacy kind; without a game style this is false.
    /// </summary>
    private bool NoWalkingInMelee => P.Rules.HasGameStyle && !P.Rules.LegacyCombat && P.OnCombat;

    public void InputJump()
    {
        var p = P;
        if (Locked || p.Dead) return;
        // Set before BlockJumpInput is tested, so the button reads as held even when that flag
        // refuses the jump.
        p.jumpButtonPressed = true;
        if (p.BlockJumpInput) return;
        if (p.OnTechnique)
        {
            if (p.OnTechniqueMovement)
            {
                p.ControllerJump?.ForceJump();
                return;
            }
            // OnTechnique is read again just below, so if this callback ends the technique, the
            // same press can still jump.
            p.TriggerCallback(InputType.Jump_In);
        }
        if (p.OnTechnique || p.Charging || p.OnTransformation || p.OnBlock || p.OnCombat || p.onTeleport) return;
        // A dash does not refuse the jump as the states above do; it is stopped first, and then
        // the jump starts.
        if (p.onDash) p.ControllerDash?.StopDashOnly();
        p.ControllerJump?.InputJump();
    }

    public void OutputJump()
    {
        var p = P;
        if (Locked) return;
        p.jumpButtonPressed = false;
        // A handler here takes over the release completely: ControllerJump.OutputJump is not
        // reached, so this release does not end a flight.
        if (p.OnJumpEvent != null)
        {
            p.OnJumpEvent();
            return;
        }
        if (p.OnTechnique || p.Charging || p.OnTransformation || p.OnBlock || p.OnCombat || p.onDash) return;
        if (!p.onTeleport && !p.Dead && !p.BlockJumpInput) p.ControllerJump?.OutputJump();
    }

    public void InputMelee()
    {
        var p = P;
        if (Locked) return;
        p.CombatButtonPressed = true;
        if (p.ignoreDamage || p.OnTechnique || p.Charging || p.OnTransformation || p.OnBlock || p.fly || p.onTeleport || p.Dead) return;
        if (p.onDash)
        {
            // Out of a dash, melee goes ahead only if Hit() returns true. Otherwise the dash runs
            // on and the press leaves nothing but its flag.
            if (p.ControllerCombat == null || !p.ControllerCombat.Hit()) return;
            p.ControllerDash?.StopDashInstantly(false);
        }
        p.ControllerCombat?.InputCombat();
    }

    public void OutputMelee()
    {
        if (!Locked) P.CombatButtonPressed = false;
    }

    public void InputCharge()
    {
        var p = P;
        // Recorded even under the charge lock, unlike the jump and melee flags, matching
        // OutputCharge, which clears it unconditionally.
        p.ChargeButtonPressed = true;
        if (Locked || p.ignoreDamage) return;
        if (!p.Grounded || p.onJump || p.OnCombat || p.OnTechnique) return;
        if (p.Dead || p.onTeleport) return;
        if (!p.OnBlock && !p.Charging && !p.OnTransformation && !p.fly) p.ControllerCharging?.Input();
    }

    public void OutputCharge()
    {
        var p = P;
        p.ChargeButtonPressed = false;
        // The lock is deliberately not tested: it is held during the charge, so testing it would
        // keep the release from ending that charge.
        if (!p.Charging || p.ignoreDamage) return;
        if (p.OnCombat || p.OnTechnique) return;
        if (p.Dead || p.OnBlock || p.onDash || p.onTeleport) return;
        if (!p.fly) p.ControllerCharging?.Output();
    }

    public void InputAuxiliar()
    {
        var p = P;
        if (Locked || p.ignoreDamage || p.BlockAdditionalInput) return;
        p.AuxiliarButtonPressed = true;
        if (p.OnCombat || p.OnTechnique || p.Dead || p.OnBlock || p.onTeleport) return;
        // AllowDash counts only under a game style; without one, the rules do not bar the dash.
        if (p.onDash || p.Charging || p.OnTransformation || (p.Rules.HasGameStyle && !p.Rules.AllowDash)) return;
        // A dash needs a direction pressed; without one the press only sets its flag.
        if (!p.IsDirectionPressed) return;
        p.ControllerDash?.Dash(HeldDirection(p));
    }

    public void OutputAuxiliar()
    {
        if (!Locked && !P.ignoreDamage) P.AuxiliarButtonPressed = false;
    }

    public void InputDefense()
    {
        var p = P;
        if (Locked) return;
        // InputMovement refuses to walk while this flag is set, so holding the button bars a new
        // walk even where the block itself is refused, such as in the air.
        p.IsBlockButtonPressed = true;
        if (!p.Grounded || p.onJump || p.OnCombat || p.Charging || p.OnTransformation || p.OnTechnique || p.Dead) return;
        if (!p.onTeleport && !p.onDamageEffect && !p.fly && !p.onDash) p.ControllerBlock?.InputDefense();
    }

    public void OutputDefense()
    {
        var p = P;
        // Cleared before the lock test; otherwise a release under the lock would leave the flag
        // set and InputMovement refusing to walk.
        p.IsBlockButtonPressed = false;
        if (Locked) return;
        if (!p.OnBlock || p.OnCombat || p.OnTechnique) return;
        if (p.onTeleport || p.Charging || p.OnTransformation || p.Dead) return;
        if (!p.fly && !p.onDash) p.ControllerBlock?.OutputDefense();
    }

    public void InputTeleport()
    {
        var p = P;
        if (Locked || p.OnTechnique) return;
        if (p.Charging || p.OnTransformation || p.OnBlock || p.OnCombat || p.onTeleport || p.Dead) return;
        var teleport = p.ControllerTeleport;
        // The teleport gets the facing, not the held direction, and 1 (right) when there is no
        // ControllerTransform.
        if (teleport != null && teleport.CanUseTeleport()) teleport.InputTeleport(p.ControllerTransform?.Direction ?? 1);
    }

    public void OutputTeleport() { }

    public void InputTransformation()
    {
        var p = P;
        if (Locked || p.ignoreDamage) return;
        if (p.OnTransformation || p.OnCombat || p.OnTechnique) return;
        if (p.Dead || p.onTeleport || p.OnBlock || p.Charging) return;
        var t = p.TransformationController;
        if (t != null && !t.OnOverrideTransformation && t.nextTransformation != Alternative.Default) t.InputTransformation();
    }

    public void OutputTransformation() { }

    public void InputTechnique(int slot)
    {
        var p = P;
        if (Locked) return;
        // Registered before the state checks, so a press refused below stays registered until
        // OutputTechnique removes it.
        p.RegisterInput(InputType.OnPointerDownTechnique);
        if (p.ignoreDamage || p.OnTechnique) return;
        if (p.OnCombat || p.Charging || p.OnTransformation || p.OnBlock || p.Dead) return;
        if (!p.onTeleport && !p.fly) p.ControllerTechnique?.InputTechnique(slot);
    }

    public void OutputTechnique(int slot)
    {
        var p = P;
        if (Locked) return;
        p.DeRegisterInput(InputType.OnPointerDownTechnique);
        p.TriggerCallback(InputType.OnPointerUpTechnique);
        // Beyond the lock no state is tested, so the controller hears of the release even while
        // OnTechnique is set.
        p.ControllerTechnique?.OutputTechnique(slot);
    }

    public void InputMovement(int direction)
    {
        var p = P;
        if (Locked) return;
        if (p.OnTechnique)
        {
            if (p.OnTechniqueMovement)
            {
                // A technique that allows movement takes the direction here, bypassing the dash
                // and walk checks below.
                p.ControllerMovement?.ForceDirection(direction);
                return;
            }
            p.TriggerCallback(InputType.Movement_In);
        }
        // Stopping a reverse dash lets the press continue to the walk checks, whereas a plain dash
        // uses the press up.
        if (p.onDashReverse) p.ControllerDash?.StopDashInstantly(true);
        else if (p.onDash)
        {
            // With a dash moving in direction 1, a press of -1 goes to OnInputMovement, while a
            // press of 1 stops the dash.
            if (p.ControllerDash != null && p.ControllerDash.moveDirection != direction) p.ControllerDash.OnInputMovement(direction);
            else p.ControllerDash?.StopDashInstantly(true);
            return;
        }
        if (p.OnTransformation || p.IsBlockButtonPressed || p.OnTechnique) return;
        if (p.Charging || p.onTeleport || p.Dead) return;
        if (NoWalkingInMelee) return;
        var move = p.ControllerMovement;
        // When move is null, the conditional call also skips its arguments, so move.OnMovement is
        // not read.
        move?.DoMovement(direction, move.OnMovement);
    }

    public void OutputMovement(int direction)
    {
        var p = P;
        if (Locked) return;
        // Both flags are cleared whichever direction was released, as this path does not track two
        // keys; OnStopMovement does.
        p.RightButtonPressed = false;
        p.LeftButtonPressed = false;
        if (p.OnTechnique) return;
        if (p.Charging || p.OnTransformation || p.OnBlock || p.onTeleport || p.onDamageEffect || p.Dead) return;
        if (!p.onDash) p.ControllerMovement?.StopMovement();
    }

    public void CatchLoot() => P.Configuration?.CatchLoot();

    /// <summary>The direction being walked, else the held key's (pressed while another action held the walk), else the facing.</summary>
    private static int HeldDirection(PlayerInstance p)
    {
        int walking = p.ControllerMovement?.Direction ?? 0;
        if (walking != 0) return walking;
        // Right alone gives 1 and left alone -1; both or neither settle nothing, so the facing
        // decides.
        if (p.RightButtonPressed != p.LeftButtonPressed) return p.RightButtonPressed ? 1 : -1;
        return p.ControllerTransform?.Direction ?? 1;
    }

    /// <summary>A direction key went down: marks it held and presses that direction, once.</summary>
    public void OnMovement(int direction)
    {
        var p = P;
        if (direction < 0)
        {
            if (p.LeftButtonPressed) return;
            // Set before InputMovement runs, so a direction refused there is still remembered for
            // HeldDirection and OnStopMovement.
            p.LeftButtonPressed = true;
        }
        else
        {
            if (p.RightButtonPressed) return;
            p.RightButtonPressed = true;
        }
        InputMovement(direction);
    }

    /// <summary>A direction key went up: walks toward the other key when it is still held, else stops.</summary>
    public void OnStopMovement(int direction)
    {
        var p = P;
        if (direction < 0) p.LeftButtonPressed = false;
        else p.RightButtonPressed = false;
        // Example: left is held, then right is pressed and released. The release has direction 1,
        // LeftButtonPressed is still true, and the walk turns to -1.
        bool otherHeld = direction < 0 ? p.RightButtonPressed : p.LeftButtonPressed;
        // These states only keep the movement controller from being touched; the key flag above is
        // updated regardless.
        bool free = !p.OnTechnique && !p.Charging && !p.OnTransformation && !p.OnBlock && !p.onTeleport && !p.onDamageEffect && !p.Dead && !p.onDash;
        if (otherHeld)
        {
            if (free && !NoWalkingInMelee) p.ControllerMovement?.DoMovement(-direction, true);
        }
        else if (free) p.ControllerMovement?.StopMovement();
    }
}
