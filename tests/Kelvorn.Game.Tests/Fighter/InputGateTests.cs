/*
 * Checks which input commands get past the fighter's state flags and reach the controller behind
 * them. Fighter() builds an owner, swaps most of its controllers for recorders that write to one
 * shared Log, and leaves the real jump and movement controllers in place. The matrix test raises
 * one flag, presses one input and asks Reached whether it got through; the other tests follow the
 * special cases, such as releases under a lock or presses during a dash. The caller of Fighter()
 * owns the returned world and must dispose it.
 */
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Techniques;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>Which presses reach their controller under each state flag, on a grounded fighter holding a direction.</summary>
public class InputGateTests
{
    /// <summary>
    /// One list is shared by all the recorders of a fighter, so it also shows the order of calls
    /// across controllers, such as a dash being stopped before a melee starts.
    /// </summary>
    private sealed class Log { public readonly List<string> Calls = new(); }

    private sealed class RecCharging : BaseControllerCharging
    {
        /// <summary>
        /// Set by Fighter() straight after the component is added. An input that arrives before
        /// that would fail on the null log.
        /// </summary>
        public Log? L;
        public override void Initialize() { }
        public override void Input() => L!.Calls.Add("charge");
        public override void Output() => L!.Calls.Add("charge-release");
        public override void ExternalStop() { }
    }

    private sealed class RecCombat : BaseControllerCombat
    {
        public Log? L;
        /// <summary>
        /// The answer Hit() gives. It starts out false, so a melee press during a dash is refused
        /// until a test sets it.
        /// </summary>
        public bool InReach;
        public override void InputCombat() => L!.Calls.Add("melee");
        public override void OutputCombat() { }
        public override bool Hit() => InReach;
        public override void StopCombatImmediatly() { }
    }

    private sealed class RecTeleport : BaseControllerTeleport
    {
        public Log? L;
        public override void Configure(TeleportProperty property) { }
        public override void InputTeleport(float direction) => L!.Calls.Add("teleport");
        /// <summary>
        /// Permits the teleport in all cases, so a refusal in the matrix comes from the state flag
        /// and not from the teleport itself.
        /// </summary>
        public override bool CanUseTeleport() => true;
    }

    private sealed class RecTechnique : BaseControllerTechnique
    {
        public Log? L;
        public override void Configure(PlayerInstance instance) { }
        /// <summary>
        /// Stays null unless a test wants the slot numbers; the log alone does not tell slots
        /// apart.
        /// </summary>
        public List<int>? Slots;
        public override void InputTechnique(int slot)
        {
            L!.Calls.Add("technique");
            Slots?.Add(slot);
        }
        public override void OutputTechnique(int slot) => L!.Calls.Add("technique-release");
    }

    /// <summary>
    /// Only the press is replaced. OutputDefense keeps its inherited code, which is why a block
    /// release leaves no entry in the log.
    /// </summary>
    private sealed class RecBlock : ControllerBlock
    {
        public Log? L;
        public override void InputDefense() => L!.Calls.Add("block");
    }

    /// <summary>
    /// Each way of ending or turning a dash logs its own word. Reached looks for the exact word
    /// "dash", so a stop or a reversal does not count as a dash press getting through.
    /// </summary>
    private sealed class RecDash : ControllerDash
    {
        public Log? L;
        public override void Dash(int direction) => L!.Calls.Add("dash");
        public override void StopDashOnly() => L!.Calls.Add("stop-dash");
        public override void StopDashInstantly(bool resume) => L!.Calls.Add("stop-dash-now");
        public override void OnInputMovement(int direction) => L!.Calls.Add("reverse-dash");
    }

    private sealed class RecTransformation : ControllerTransformation
    {
        public Log? L;
        public override void InputTransformation() => L!.Calls.Add("transformation");
    }

    /// <summary>
    /// These words tie the tests together: Press maps them to commands, Reached looks them up in
    /// the log, and the Matrix rows list them. A new word needs a case in Press, which ignores
    /// words it does not know, and a recorder that logs the same word or its own arm in Reached.
    /// </summary>
    private static readonly string[] Inputs = { "jump", "melee", "charge", "dash", "block", "teleport", "transformation", "technique", "move" };

    private static (FighterWorld, PlayerInstance, Log, RecCombat) Fighter()
    {
        var w = new FighterWorld(platform: false);
        var p = w.Owner();
        var log = new Log();
        var o = p.SceneObject;
        p._controllerCharging = Add<RecCharging>(o, r => r.L = log);
        var combat = Add<RecCombat>(o, r => r.L = log);
        p._controllerCombat = combat;
        p._controllerTeleport = Add<RecTeleport>(o, r => r.L = log);
        p._controllerTechniques = Add<RecTechnique>(o, r => r.L = log);
        p._controllerBlock = Add<RecBlock>(o, r => r.L = log);
        // The dash recorder is given its fighter by hand, as this helper runs no world step after
        // adding it.
        p._controllerDash = Add<RecDash>(o, r => { r.L = log; r._instance = p; });
        var t = Add<RecTransformation>(o, r => r.L = log);
        t.nextTransformation = Alternative.Alternative1;
        p._transformationController = t;
        // A dash press needs a held direction, so without this the dash column would fail under
        // every flag, "none" included.
        p.RightButtonPressed = true;
        return (w, p, log, combat);
    }

    /// <summary>
    /// Adds the component first and binds it second, so a recorder has no log while AddComponent is
    /// running.
    /// </summary>
    private static T Add<T>(Kelvorn.Engine.Scene.SceneObject o, Action<T> bind) where T : Kelvorn.Engine.Scene.Behaviour, new()
    {
        var c = o.AddComponent<T>();
        bind(c);
        return c;
    }

    /// <summary>
    /// Presses go through the fighter's command object, where the gates under test are met, and not
    /// straight to a controller. Movement is pressed as -1, so that a Direction of -1 can only come
    /// from this press.
    /// </summary>
    private static void Press(PlayerInstance p, string input)
    {
        var cmd = p._controller!;
        switch (input)
        {
            case "jump": cmd.InputJump(); break;
            case "melee": cmd.InputMelee(); break;
            case "charge": cmd.InputCharge(); break;
            case "dash": cmd.InputAuxiliar(); break;
            case "block": cmd.InputDefense(); break;
            case "teleport": cmd.InputTeleport(); break;
            case "transformation": cmd.InputTransformation(); break;
            case "technique": cmd.InputTechnique(1); break;
            case "move": cmd.InputMovement(-1); break;
        }
    }

    /// <summary>
    /// Jump and movement have no recorder, so their real state is read: a jump count above 0, or
    /// the pressed direction taken over.
    /// </summary>
    private static bool Reached(PlayerInstance p, Log log, string input) => input switch
    {
        "jump" => p.ControllerJump!.CurrentJump > 0,
        "move" => p.ControllerMovement!.Direction == -1,
        _ => log.Calls.Contains(input),
    };

    /// <summary>
    /// Sets the state directly, without the action that would normally lead to it. "none" matches
    /// no case and leaves the fighter as built.
    /// </summary>
    private static void Raise(PlayerInstance p, string flag)
    {
        switch (flag)
        {
            case "locked": p.ActionLockController!.SetLock(ActionLockController.Charge); break;
            case "dead": p.Dead = true; break;
            case "protected": p.ignoreDamage = true; break;
            case "technique": p.OnTechnique = true; break;
            case "charging": p.Charging = true; break;
            case "blocking": p.OnBlock = true; break;
            case "combo": p.OnCombat = true; break;
            case "flying": p.fly = true; break;
            case "teleporting": p.onTeleport = true; break;
            case "dashing": p.onDash = true; break;
            case "transforming": p.OnTransformation = true; break;
        }
    }

    /// <summary>
    /// Under "dashing", melee is missing because RecCombat reports nobody in reach, and move is
    /// missing because a direction press then goes to the dash controller instead of starting a
    /// walk.
    /// </summary>
    public static TheoryData<string, string> Matrix => new()
    {
        // flag, the inputs that still reach their controller
        { "none", "jump melee charge dash block teleport transformation technique move" },
        { "locked", "" },
        { "dead", "" },
        { "protected", "jump block teleport move" },
        { "technique", "" },
        { "charging", "" },
        { "blocking", "block move" },
        { "combo", "melee move" },
        { "flying", "jump dash teleport transformation move" },
        { "teleporting", "" },
        { "dashing", "jump charge teleport transformation technique" },
        { "transforming", "" },
    };

    [Theory]
    [MemberData(nameof(Matrix))]
    public void EachStateFlagLetsThroughOnlyItsInputs(string flag, string reaching)
    {
        var expected = reaching.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        foreach (var input in Inputs)
        {
            // Each input gets a new world and fighter, so one press cannot change the state the
            // next one meets. That makes 9 fighters for each row.
            var (w, p, log, _) = Fighter();
            using (w)
            {
                Raise(p, flag);
                Press(p, input);
                // Comparing the two booleans fails both ways: when a listed input is refused and
                // when an unlisted one gets through.
                Assert.True(expected.Contains(input) == Reached(p, log, input), $"{flag} × {input}: expected {(expected.Contains(input) ? "to reach" : "to be refused")}");
            }
        }
    }

    [Fact]
    public void TheChargeLockStillLetsTheReleasesAndTheButtonFlagsThrough()
    {
        var (w, p, log, _) = Fighter();
        using var _ = w;
        var cmd = p._controller!;
        p.Charging = true;
        p.ActionLockController!.SetLock(ActionLockController.Charge);
        cmd.InputCharge();
        Assert.True(p.ChargeButtonPressed);
        cmd.InputDefense();
        Assert.False(p.IsBlockButtonPressed); // the press is refused before it sets its flag
        // Set by hand because the refused press left it false; otherwise the release would have
        // nothing visible to clear.
        p.IsBlockButtonPressed = true;
        cmd.OutputDefense();
        Assert.False(p.IsBlockButtonPressed);
        cmd.OutputCharge();
        Assert.False(p.ChargeButtonPressed);
        // The charge press set its button flag but never reached the controller, so the release is
        // the only entry.
        Assert.Equal(new[] { "charge-release" }, log.Calls);
    }

    [Fact]
    public void AMeleePressDuringADashStartsTheComboOnlyWithAnOpponentInReach()
    {
        var (w, p, log, combat) = Fighter();
        using var _ = w;
        p.onDash = true;
        p._controller!.InputMelee();
        Assert.True(p.CombatButtonPressed);
        Assert.Empty(log.Calls);
        combat.InReach = true;
        p._controller.InputMelee();
        // The dash must end before the combo starts, and the shared log proves that order. The
        // first press, with nobody in reach, only set the button flag.
        Assert.Equal(new[] { "stop-dash-now", "melee" }, log.Calls);
    }

    [Theory]
    [InlineData(1, "stop-dash-now")]
    [InlineData(-1, "reverse-dash")]
    public void ADirectionPressDuringADashEndsItOrReversesIt(int direction, string call)
    {
        var (w, p, log, _) = Fighter();
        using var _ = w;
        p.onDash = true;
        ((ControllerDash)p.ControllerDash!).moveDirection = 1;
        p._controller!.InputMovement(direction);
        // The dash runs towards 1, so pressing 1 ends it and pressing -1 reverses it. Either way
        // the walk does not start, and the movement direction stays 0.
        Assert.Equal(new[] { call }, log.Calls);
        Assert.Equal(0, p.ControllerMovement!.Direction);
    }

    [Fact]
    public void ADashPressWithNoDirectionHeldDoesNothing()
    {
        var (w, p, log, _) = Fighter();
        using var _ = w;
        // Takes away the direction that Fighter() holds by default. The button flag is still set,
        // but no dash follows.
        p.RightButtonPressed = false;
        p._controller!.InputAuxiliar();
        Assert.True(p.AuxiliarButtonPressed);
        Assert.Empty(log.Calls);
    }

    [Fact]
    public void DuringASteerableTechniqueADirectionOnlyTurnsAndAJumpIsForced()
    {
        var (w, p, log, _) = Fighter();
        using var _ = w;
        int changed = 0;
        p.ControllerMovement!.OnChangeValue += () => changed++;
        var fired = new List<InputType>();
        // One callback listens to both inputs and always adds the same value, so only the number
        // of entries means anything.
        p.RegisterInputEvent(new TechniqueInputCallback { inputTypes = { InputType.Movement_In, InputType.Jump_In }, Event = () => fired.Add(InputType.Jump_In) });
        p.OnTechnique = true;
        p.OnTechniqueMovement = true;
        p._controller!.InputMovement(-1);
        Assert.Equal(-1, p.ControllerTransform!.Direction);
        Assert.Equal(1, changed);
        // While the technique can be steered, the press turns the fighter and raises OnChangeValue
        // once, but no walk is registered and the technique's callbacks stay silent.
        Assert.False(p.ControllerMovement.registred);
        p._controller.InputJump();
        Assert.Equal(1, p.ControllerJump!.CurrentJump);
        Assert.Empty(fired);

        // Without steering, the same two presses go to the callback instead: two entries, and the
        // jump count stays at 1.
        p.OnTechniqueMovement = false;
        p._controller.InputMovement(1);
        p._controller.InputJump();
        Assert.Equal(2, fired.Count); // only the technique's callbacks
        Assert.Equal(1, p.ControllerJump.CurrentJump);
    }

    [Fact]
    public void TheHudRelaysToTheHoldersFighterAndTheExtraSlotIsTechniqueFour()
    {
        var (w, p, log, _) = Fighter();
        using var _ = w;
        var hud = new Kelvorn.Engine.Scene.SceneObject("hud").AddComponent<HUDInputHandler>();
        hud.InputJump(); // no input holder yet: nothing
        Assert.Equal(0, p.ControllerJump!.CurrentJump);
        var holder = new Kelvorn.Engine.Scene.SceneObject("holder").AddComponent<Kelvorn.Game.Core.SimpleInputHandler>();
        // From here on the HUD finds a fighter to relay to, though it was never handed the holder
        // itself.
        holder.Configure(p._controller);
        var slots = new List<int>();
        ((RecTechnique)p.ControllerTechnique!).Slots = slots;
        hud.InputZ();
        hud.InputJump();
        Assert.Equal(new[] { 4 }, slots);
        Assert.Equal(1, p.ControllerJump.CurrentJump);
        Assert.True(p.ContainsInput(InputType.OnPointerDownTechnique)); // the extra slot has no release
    }

    [Fact]
    public void TwoDirectionKeysResolveToTheOneStillHeld()
    {
        var (w, p, _, _) = Fighter();
        using var _ = w;
        // Fighter() marks right as held, and a direction already held is ignored, so the first
        // OnMovement(1) would otherwise do nothing.
        p.RightButtonPressed = false;
        var cmd = p._controller!;
        cmd.OnMovement(1);
        cmd.OnMovement(-1);
        Assert.Equal(-1, p.ControllerMovement!.Direction);
        cmd.OnMovement(-1); // already held: nothing
        // The newest key wins while both are down. Letting go of -1 falls back to 1, which is
        // still held, and only the last release stops the walk and freezes the body.
        cmd.OnStopMovement(-1);
        Assert.Equal(1, p.ControllerMovement.Direction);
        cmd.OnStopMovement(1);
        Assert.Equal(0, p.ControllerMovement.Direction);
        Assert.True(p.ControllerRigidbody!.RB!.IsKinematic);
    }
}
