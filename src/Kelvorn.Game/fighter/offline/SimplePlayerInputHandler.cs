/*
 * Turns key edges into calls on the fighter's controllers, with the state flags on the
 * SimplePlayerController deciding what gets through. Update polls the keys and passes presses, but
 * not releases, through KeyGate before calling the public Input and Output methods. Those write
 * the held flags, test the blocking states and only then reach the dash, jump, combat, charge,
 * defense, teleport or movement controller. The two direction keys take a longer path, because
 * both can be down at once and a running dash reacts to them differently from a walk.
 */
using Kelvorn.Engine.App;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>
/// The offline fighter's input: the gates between a press or release and the controller it starts or
/// stops, and the tutorial's eight keys, polled every frame. A press records its held flag first, then
/// does nothing more while a blocking state holds.
/// </summary>
public class SimplePlayerInputHandler : Behaviour, IPlayerInput
{
    /// <summary>
    /// The first value is the threshold the energy must reach, the second the amount deducted;
    /// stamina uses one number for both.
    /// </summary>
    public const float TeleportEnergyNeeded = 0.2f, TeleportEnergy = 2, TeleportStamina = 0.3f;

    public SimplePlayerController? instance;

    private InputSystem? _input;

    /// <summary>
    /// Update returns early while instance is null, but this accessor checks nothing, so code that
    /// calls the public methods directly must set instance first.
    /// </summary>
    private SimplePlayerController P => instance!;

    protected override void Update()
    {
        // The lookup repeats each frame until it finds an input system, then the result is kept.
        _input ??= Host.GetSystem<InputSystem>();
        if (_input == null || instance == null) return;
        var k = _input;
        // Releases always pass, so that a control switched off while held never sticks.
        if (k.GetKeyDown(Key.A) && Allowed("joystick")) OnMovement(-1);
        else if (k.GetKeyUp(Key.A)) OnStopMovement(-1);
        if (k.GetKeyDown(Key.D) && Allowed("joystick")) OnMovement(1);
        else if (k.GetKeyUp(Key.D)) OnStopMovement(1);
        if (k.GetKeyDown(Key.Space) && Allowed("jump")) InputJump();
        if (k.GetKeyUp(Key.Space)) OutputJump();
        if (k.GetKeyDown(Key.T) && Allowed("teleport")) InputTeleport();
        if (k.GetKeyDown(Key.S) && Allowed("defense")) InputDefense();
        if (k.GetKeyUp(Key.S)) OutputDefense();
        if (k.GetKeyDown(Key.L) && Allowed("auxiliar")) InputAuxiliar();
        if (k.GetKeyUp(Key.L)) OutputAuxiliar();
        if (k.GetKeyDown(Key.O) && Allowed("charge")) InputCharge();
        if (k.GetKeyUp(Key.O)) OutputCharge();
        if (k.GetKeyDown(Key.P) && Allowed("melee")) InputMelee();
        if (k.GetKeyUp(Key.P)) OutputMelee();
    }

    /// <summary>Whether the key of that control may act: a guided tutorial switches the controls on one by one.</summary>
    public Func<string, bool>? KeyGate;

    /// <summary>
    /// With no gate set the call yields null and the control is allowed, which is how the unguided
    /// scene leaves all keys on. A and D share the name "joystick". Only Update asks, so a direct
    /// call to an Input method bypasses the gate.
    /// </summary>
    private bool Allowed(string control) => KeyGate?.Invoke(control) ?? true;

    public void InputJump()
    {
        var p = P;
        if (p.Dead) return;
        p.JumpButtonPressed = true;
        if (p.OnDamage || p.OnTechnique || p.Charging || p.OnTransformation || p.Defending || p.OnCombat || p.OnTeleport || p.OnCustomEffect) return;
        // A dash doesn't block the jump; it is ended first, so the jump doesn't start on top of
        // it.
        if (p.OnDash) p.controllerDash?.StopDashOnly();
        p.controllerJump?.Jump();
    }

    public void OutputJump()
    {
        var p = P;
        p.JumpButtonPressed = false;
        // A set OnJumpEvent takes over the release: it runs ahead of the blocking states, and
        // OnStopJump is not reached.
        if (p.OnJumpEvent != null)
        {
            p.OnJumpEvent();
            return;
        }
        if (p.OnTechnique || p.Charging || p.OnTransformation || p.Defending || p.OnCombat || p.OnDash || p.OnTeleport || p.Dead || p.OnCustomEffect) return;
        p.controllerJump?.OnStopJump();
    }

    public void InputMelee()
    {
        var p = P;
        p.CombatButtonPressed = true;
        // OnDash and OnJump are absent here, so melee can start out of a dash or a jump, while
        // flight blocks it.
        if (p.IgnoreDamage || p.OnTechnique || p.Charging || p.OnTransformation || p.Defending || p.Fly || p.OnDamage || p.OnTechniqueTime || p.OnTeleport || p.Dead || p.OnCustomEffect) return;
        p.controllerCombat?.DoCombat();
    }

    public void OutputMelee() => P.CombatButtonPressed = false;

    public void InputCharge()
    {
        var p = P;
        p.ChargeButtonPressed = true;
        // Charging has to begin standing: besides the busy states, being off the ground, jumping
        // or flying refuses it.
        if (p.IgnoreDamage || !p.Grounded || p.OnJump || p.OnCombat || p.OnTechnique || p.Dead || p.OnTeleport || p.Defending || p.Charging
            || p.OnTransformation || p.OnDamage || p.OnTechniqueTime || p.Fly || p.OnCustomEffect) return;
        p.controllerCharge?.Charge();
    }

    public void OutputCharge()
    {
        var p = P;
        p.ChargeButtonPressed = false;
        // The last test lets a release through only when a charge is running, so a press that was
        // refused has nothing to stop.
        if (p.IgnoreDamage || p.OnCombat || p.OnTechnique || p.Dead || p.Defending || p.OnDash || p.OnDamage || p.OnTeleport || p.OnTechniqueTime
            || p.Fly || p.OnCustomEffect || !p.Charging) return;
        p.controllerCharge?.StopCharge();
    }

    /// <summary>The dash button: a dash in the walking direction while a direction is held.</summary>
    public void InputAuxiliar()
    {
        var p = P;
        // Unlike the other buttons, this one leaves its held flag untouched when it returns here.
        if (p.IgnoreDamage || p.BlockAdditionalInput) return;
        p.AuxiliarButtonPressed = true;
        if (p.OnCombat || p.OnTechnique || p.OnTechniqueCallback || p.Dead || p.OnDamage || p.Defending || p.OnTeleport || p.OnDash || p.OnTechniqueTime
            || p.Charging || p.OnTransformation || p.OnCustomEffect || !p.DirectionHeld) return;
        // A Direction of 0, or no movement controller, falls back to Facing: Direction -1 dashes
        // to -1, while 0 with Facing 1 dashes to 1.
        int direction = p.simpleControllerMovement?.Direction ?? 0;
        p.controllerDash?.Dash(direction != 0 ? direction : p.Facing);
    }

    public void OutputAuxiliar()
    {
        var p = P;
        if (!p.IgnoreDamage) p.AuxiliarButtonPressed = false;
    }

    public void InputDefense()
    {
        var p = P;
        p.IsBlockButtonPressed = true;
        if (p.OnCombat || p.Charging || p.OnTransformation || p.OnTechnique || p.Dead || p.OnTeleport || p.OnDamageEffect || p.OnTechniqueTime
            || p.Fly || p.OnDash || p.OnCustomEffect) return;
        p.controllerDefense?.Defense();
        // Guarding halts the walk but leaves the direction flags set, so they still tell which
        // keys are down.
        if (p.DirectionHeld) p.simpleControllerMovement?.ExternalStop();
    }

    public void OutputDefense()
    {
        var p = P;
        p.IsBlockButtonPressed = false;
        // During damage the guard is dropped by clearing its state directly, without going through
        // StopDefense.
        if (p.OnDamage)
        {
            p.Defending = false;
            return;
        }
        if (p.OnCombat || p.OnTechnique || p.OnTeleport || p.Charging || p.OnTransformation || p.Dead || p.OnTechniqueTime || p.Fly || p.OnDash
            || p.OnCustomEffect) return;
        p.controllerDefense?.StopDefense();
    }

    /// <summary>Teleports forward when energy (0.2) and stamina (0.3) allow; it spends 2 energy and 0.3 stamina.</summary>
    public void InputTeleport()
    {
        var p = P;
        if (p.OnTechnique || p.Charging || p.OnTransformation || p.Defending || p.OnCombat || p.OnDamage || p.OnTeleport || p.Dead || p.OnCustomEffect) return;
        // A missing stamina controller counts as having no stamina, so the teleport is refused.
        if (p.ChargeEnergy < TeleportEnergyNeeded || !(p.controllerStamina?.HaveStamina(TeleportStamina) ?? false)) return;
        if (p.OnDash) p.controllerDash?.StopDashInstantly(false);
        p.controllerTeleport?.TeleportToForward();
        p.controllerCharge?.IncreaseEnergy(-TeleportEnergy);
        p.controllerStamina?.Consume(TeleportStamina, true);
    }

    /// <summary>
    /// The teleport press sets no held flag, so its release has nothing to undo.
    /// </summary>
    public void OutputTeleport() { }

    /// <summary>A direction key went down; a repeat of a held key is ignored.</summary>
    public void OnMovement(int direction)
    {
        var p = P;
        // Only the sign matters, and 0 counts as right.
        if (direction < 0)
        {
            if (p.LeftButtonPressed) return;
            p.LeftButtonPressed = true;
        }
        else
        {
            if (p.RightButtonPressed) return;
            p.RightButtonPressed = true;
        }
        InputMovement(direction);
    }

    /// <summary>A direction key came up: walk on toward the other key while it is held, else stop.</summary>
    public void OnStopMovement(int direction)
    {
        var p = P;
        bool otherHeld;
        if (direction < 0)
        {
            p.LeftButtonPressed = false;
            otherHeld = p.RightButtonPressed;
        }
        else
        {
            p.RightButtonPressed = false;
            otherHeld = p.LeftButtonPressed;
        }
        // The flag is already cleared by now, so a release during a blocking state is still
        // remembered even though the walk isn't touched.
        if (p.OnTechnique || p.Charging || p.OnTransformation || p.Defending || p.OnDamage || p.OnTeleport || p.OnDamageEffect || p.Dead
            || p.OnCustomEffect || p.OnDash) return;
        // With A and D both held, releasing D (1) finds the left flag set and walks toward -1.
        if (otherHeld) p.simpleControllerMovement?.DoMovement(-direction, true);
        else p.simpleControllerMovement?.StopMovement();
    }

    public void InputMovement(int direction)
    {
        var p = P;
        var dash = p.controllerDash;
        // A reversing dash is stopped and the press goes on to the walking checks below, whereas
        // an ordinary dash consumes the press.
        if (p.OnDashReverse) dash?.StopDashInstantly(true);
        else if (p.OnDash)
        {
            // While dashing right (1), pressing A (-1) is handed to the dash to handle, and
            // pressing D (1) ends it at once.
            if (dash != null && (int)dash.moveDirection != direction) dash.OnInputMovement(direction);
            else dash?.StopDashInstantly(true);
            return;
        }
        if (p.OnTechnique || p.Charging || p.OnTransformation || p.OnDamage || p.OnTeleport || p.Dead || p.OnCustomEffect || p.Defending) return;
        var movement = p.simpleControllerMovement;
        // The arguments are evaluated only when movement isn't null, so reading OnMovement here
        // can't fail.
        movement?.DoMovement(direction, movement.OnMovement);
    }

    /// <summary>
    /// Releases both sides whatever the direction, so unlike OnStopMovement it doesn't walk on
    /// toward a key still held.
    /// </summary>
    public void OutputMovement(int direction)
    {
        var p = P;
        p.RightButtonPressed = false;
        p.LeftButtonPressed = false;
        if (p.OnTechnique || p.Charging || p.OnTransformation || p.Defending || p.OnTeleport || p.OnDamage || p.OnDamageEffect || p.Dead
            || p.OnCustomEffect || p.OnDash) return;
        p.simpleControllerMovement?.StopMovement();
    }

    // The tutorial fighter has no transformation, technique slots, Z button or loot: these presses are logged and do nothing.
    public void InputTransformation() => NotAvailable(nameof(InputTransformation));
    public void OutputTransformation() => NotAvailable(nameof(OutputTransformation));
    public void InputTechnique(int slot) => NotAvailable(nameof(InputTechnique));
    /// <summary>
    /// The slot is ignored, so this logs the same line as the overload without one.
    /// </summary>
    public void OutputTechnique(int slot) => NotAvailable(nameof(OutputTechnique));
    public void OutputTechnique() => NotAvailable(nameof(OutputTechnique));
    public void InputZ() => NotAvailable(nameof(InputZ));
    public void OutputZ() => NotAvailable(nameof(OutputZ));
    public void CatchLoot() => NotAvailable(nameof(CatchLoot));

    private static void NotAvailable(string input) => Log.Write($"The tutorial fighter has no {input}; the press does nothing.");
}
