/*
 * Checks how a touchdown is detected and which single action follows it. The first test feeds
 * made-up rules to a bare LandingActionResolver to pin down priority and ties; the next ones let a
 * real fighter jump and land with buttons held, dashing or flying. The rest set up the ground
 * detector by hand to test its minimum air time and its handling of one-way platforms, and check a
 * block rule that lacks its dependencies.
 */
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Tests.Fighter;

public class LandingTests
{
    /// <summary>
    /// Willingness is fixed when the rule is made, and the list is shared by all rules of a test,
    /// so it shows both which rules ran and how many.
    /// </summary>
    private sealed class Rule(string name, int priority, bool willing, List<string> ran) : ILandingAction
    {
        public int Priority => priority;
        public bool ShouldExecute(Collider2D collider) => willing;
        public void Execute(Collider2D collider) => ran.Add(name);
    }

    /// <summary>
    /// The lowest number goes first, negatives included, so -1 beats 0. Equal priorities keep the
    /// order of registration: swapping dash and charge, both 1, swaps the winner. An unwilling rule
    /// is passed over.
    /// </summary>
    public static TheoryData<string, string> Orders => new()
    {
        // registered rules as name:priority:willing, the one that runs
        { "dash:1:y charge:1:y block:2:y", "dash" },
        { "charge:1:y dash:1:y", "charge" },
        { "charge:1:n block:2:y fallback:100:y", "block" },
        { "fly:100:y fallback:100:y", "fly" },
        { "fallback:100:y fly:100:y", "fallback" },
        { "fallback:100:y block:2:n charge:1:n", "fallback" },
        { "a:5:n b:3:n", "" },
        { "late:-1:y early:0:y", "late" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void ExactlyOneRuleRunsTheFirstWillingByStablePriority(string rules, string expected)
    {
        using var host = new Kelvorn.Engine.EngineHost();
        var resolver = new SceneObject("r").AddComponent<LandingActionResolver>();
        var ground = new SceneObject("g").AddComponent<BoxCollider2D>();
        var ran = new List<string>();
        foreach (var entry in rules.Split(' '))
        {
            var parts = entry.Split(':');
            var rule = new Rule(parts[0], int.Parse(parts[1]), parts[2] == "y", ran);
            resolver.RegisterAction(rule);
            resolver.RegisterAction(rule); // once only
        }
        resolver.Resolve(ground);
        // Comparing the whole list also catches a second rule running after the winner.
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, ran);
    }

    /// <summary>A fighter in the air over the floor with rules that record what ran in place of the controllers.</summary>
    private sealed class RecCharging : BaseControllerCharging
    {
        public int Inputs;
        public override void Initialize() { }
        public override void Input() => Inputs++;
        public override void Output() { }
        public override void ExternalStop() { }
    }

    private sealed class RecBlock : ControllerBlock
    {
        public int Inputs;
        public override void InputDefense() => Inputs++;
    }

    private sealed class RecDash : ControllerDash
    {
        /// <summary>
        /// Keeps the grounded argument of each call, since only a change to true stands for a
        /// landing.
        /// </summary>
        public readonly List<bool> Changes = new();
        public override void OnChangeDash(bool grounded) => Changes.Add(grounded);
    }

    /// <summary>
    /// Charge wins when block is held too, and a running dash wins over a held block.
    /// </summary>
    public static TheoryData<bool, bool, bool, string> HeldAtLanding => new()
    {
        // charge held, block held, dashing → what the landing does
        { false, false, false, "idle" },
        { true, false, false, "charge" },
        { true, true, false, "charge" },
        { false, true, false, "block" },
        { false, true, true, "ground dash" },
    };

    [Theory]
    [MemberData(nameof(HeldAtLanding))]
    public void TheFightersOwnRulesPickTheLandingFromWhatIsHeld(bool charge, bool block, bool dashing, string expected)
    {
        using var w = new FighterWorld(platform: false);
        var hub = new RecordingHub();
        var p = w.Owner(hub: hub);
        var charging = p.SceneObject.AddComponent<RecCharging>();
        var guard = p.SceneObject.AddComponent<RecBlock>();
        var dash = p.SceneObject.AddComponent<RecDash>();
        p._controllerCharging = charging;
        p._controllerBlock = guard;
        p._controllerDash = dash;
        // The recorders are in place before this step, so the landing rules meet them when they
        // first run.
        w.Run(1);
        var blockRule = p.SceneObject.GetComponent<BlockOnLanding>()!;

        p._controller!.InputJump();
        w.Run(5);
        // These are set directly in mid-air, 0.1 s after the jump, so the input gates play no part
        // and the jump itself is not affected.
        p.ChargeButtonPressed = charge;
        p.IsBlockButtonPressed = block;
        p.onDash = dashing;
        hub.Sent.Clear();
        w.RunUntil(() => p.ControllerJump!.CurrentJump == 0, 200);
        // The checks stop at the first match; with no recorder called, the last animation played
        // stands for the landing.
        string did = charging.Inputs > 0 ? "charge" : guard.Inputs > 0 ? "block" : dash.Changes.Contains(true) ? "ground dash" : hub.Animations.LastOrDefault() ?? "";
        Assert.Equal(expected, did);
        // Needed because the chain above would hide a second action behind the first.
        Assert.True(charging.Inputs + guard.Inputs + dash.Changes.Count(c => c) <= 1);
        Assert.True(blockRule.Enabled);
    }

    [Fact]
    public void ALandingWhileFlyingIsSwallowed()
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner();
        var body = p.ControllerRigidbody!.RB!;
        p._controller!.InputJump();
        w.Run(20);
        // Set only after 20 steps in the air, since the jump has to start normally. The landing
        // still resets the jump count, but no rule may freeze the body.
        p.fly = true; // hovering down onto the floor
        w.RunUntil(() => p.ControllerJump!.CurrentJump == 0, 200);
        Assert.False(body.IsKinematic); // the fallback did not freeze it
    }

    [Fact]
    public void AFallShorterThanTheMinimumAirTimeConfirmsNoLanding()
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner();
        int landings = 0;
        p.LandingEvaluator!.OnLandingConfirmed += _ => landings++;
        var detector = p.GroundDetector!;
        // Makes the detector believe it is airborne, so that one direct Probe call acts as the
        // touchdown.
        detector.isGrounded = detector.wasGrounded = false;
        detector.airTime = 0.05f;
        detector.Probe(0.02f);
        // Being grounded and confirming a landing are separate: after 0.05 s in the air the first
        // is true and no event is raised, while 0.1 s is enough for the event.
        Assert.True(detector.IsGrounded);
        Assert.Equal(0, landings);
        detector.wasGrounded = false;
        detector.airTime = 0.1f;
        detector.Probe(0.02f);
        Assert.Equal(1, landings);
    }

    [Fact]
    public void TheProbeIgnoresAOneWayPlatformLyingAboveTheFighter()
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner();
        // A still body keeps its position between steps, so the small offsets below stay exact.
        p.ControllerRigidbody!.ForceKinemactic("test"); // standing still
        // A one-way platform whose object sits 0.05 above the feet, overlapping the probe.
        var o = new SceneObject("low branch") { Layer = FighterLayers.Branch };
        o.Transform.Position = p.Transform.Position + new System.Numerics.Vector2(0, 0.05f);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new System.Numerics.Vector2(2, 0.05f);
        box.IsOneWay = true;
        var detector = p.GroundDetector!;
        // The mask holds only the branch layer, so the floor cannot ground the fighter and hide
        // the result.
        detector.groundLayer = 1 << FighterLayers.Branch;
        w.Run(1);
        Assert.False(detector.IsGrounded);
        // At 0.005 above the feet the platform counts as ground; at 0.05 it did not. The tolerance
        // lies between the two.
        o.Transform.Position = p.Transform.Position + new System.Numerics.Vector2(0, 0.005f);
        w.Run(1);
        Assert.True(detector.IsGrounded);
    }

    [Fact]
    public void TheBlockRuleSwitchesItselfOffWhenItsDependenciesAreMissing()
    {
        using var host = new Kelvorn.Engine.EngineHost();
        var o = new SceneObject("bare");
        // Only the fighter component is added, with none of the controllers, so the rule has
        // nothing to work with when the host steps.
        o.AddComponent<PlayerInstance>();
        var rule = o.AddComponent<BlockOnLanding>();
        var lines = new List<string>();
        Kelvorn.Engine.App.Log.Line += lines.Add;
        // The log event is static, so the handler is removed even if the step throws; otherwise it
        // would go on collecting lines from later tests.
        try { host.Step(0.02f); }
        finally { Kelvorn.Engine.App.Log.Line -= lines.Add; }
        Assert.False(rule.Enabled);
        Assert.Contains(lines, l => l.Contains("BlockOnLanding") && l.Contains("bare"));
    }
}
