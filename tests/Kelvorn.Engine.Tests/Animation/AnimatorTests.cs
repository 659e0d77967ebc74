/*
 * Exercises the animator: conditions, triggers, exit times, clip events, sprite and curve tracks,
 * and swapping one controller for another. Fighter and Look build the controllers, Make puts an
 * animator on a new object together with an event probe and a sprite renderer, and TwoSided adds
 * two children that the tracks reach by path. Tests set parameters, step the host and only then
 * read the state, because transitions are taken during a step. Poses and times are worked out from
 * the summed step lengths.
 */
using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tests.Animation;

/// <summary>Counts the events it receives.</summary>
internal sealed class EventProbe : Behaviour
{
    /// <summary>
    /// Kept in order of arrival with the argument in the text, so a test can count one event by
    /// name and value.
    /// </summary>
    public readonly List<string> Calls = new();

    /// <summary>
    /// Reached by name from clips that add a "Hit" event, even though it is private. Renaming it
    /// means changing those strings too.
    /// </summary>
    private void Hit() => Calls.Add("Hit");

    /// <summary>
    /// Say and Count take a string and an int, so both kinds of event argument are covered.
    /// </summary>
    public void Say(string text) => Calls.Add("Say:" + text);

    public void Count(int n) => Calls.Add("Count:" + n);
}

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// One step of 0.02 s; the 0.2 s attack clip therefore lasts ten steps.
    /// </summary>
    private const float Dt = 0.02f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts with its own
    /// host, which Dispose ends.
    /// </summary>
    private readonly EngineHost _host = new(new EngineOptions { ContentRoot = Path.GetTempPath() });

    public void Dispose() => _host.Dispose();

    private static AnimationClip Clip(string name, float length, bool loop) => new(name, length, loop);

    /// <summary>
    /// The probe and renderer sit on the animator's own object because events and curves without a
    /// path act there.
    /// </summary>
    private (Animator Animator, EventProbe Probe) Make(AnimatorController controller)
    {
        var obj = new SceneObject("fighter");
        obj.AddComponent<SpriteRenderer>();
        var probe = obj.AddComponent<EventProbe>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, probe);
    }

    /// <summary>
    /// Idle is added first and is the state the animator starts in. Idle leads to Run or Fast, Run
    /// returns when Running is false, and Attack returns by itself. Attack and KO can be entered
    /// from any state; Fast and KO have no transition of their own, so only those any-state ones
    /// lead out of them.
    /// </summary>
    private static AnimatorController Fighter()
    {
        var c = new AnimatorController("fighter");
        c.AddParameter("Attack", AnimatorParameterType.Trigger);
        c.AddParameter("Running", AnimatorParameterType.Bool);
        c.AddParameter("Hits", AnimatorParameterType.Int);
        c.AddParameter("Speed", AnimatorParameterType.Float);
        var idle = c.AddState("Idle", Clip("idle", 1f, true));
        c.AddState("Run", Clip("run", 0.5f, true)).AddTransition("Idle").When("Running", ConditionMode.IfNot);
        var attack = c.AddState("Attack", Clip("attack", 0.2f, false));
        // Exit time counts passes of the clip, not seconds: 1 is the end of the 0.2 s clip.
        attack.AddTransition("Idle").AfterExitTime(1f);
        c.AddState("Fast", Clip("fast", 1f, true));
        c.AddState("KO", Clip("ko", 1f, false));
        idle.AddTransition("Run").When("Running");
        idle.AddTransition("Fast").When("Speed", ConditionMode.Greater, 2.5f);
        c.AddAnyStateTransition("Attack").When("Attack");
        c.AddAnyStateTransition("KO").When("Hits", ConditionMode.Equals, 3);
        return c;
    }

    [Fact]
    public void StartsInTheDefaultStateAndFollowsBoolFloatAndIntConditions()
    {
        var (a, _) = Make(Fighter());
        // The first step enters the default state; no test reads a state before it.
        _host.Step(Dt);
        Assert.True(a.IsInState("Idle"));

        a.SetBool("Running", true);
        _host.Step(Dt);
        Assert.True(a.IsInState("Run"));
        a.SetBool("Running", false);
        _host.Step(Dt);
        Assert.True(a.IsInState("Idle"));

        // Exactly the threshold of the Idle to Fast transition, so the animator must stay.
        a.SetFloat("Speed", 2.5f);
        _host.Step(Dt);
        Assert.True(a.IsInState("Idle"), "Greater is strict");
        a.SetFloat("Speed", 3f);
        _host.Step(Dt);
        Assert.True(a.IsInState("Fast"));

        // The animator is in Fast here, so reaching KO proves that the any-state transition was
        // taken. Hits stays at 3, and its condition goes on holding through the next step.
        a.SetInteger("Hits", 3);
        _host.Step(Dt);
        Assert.True(a.IsInState("KO"));
        // An any-state transition does not restart the state it leads to.
        float t = a.NormalizedTime;
        _host.Step(Dt);
        Assert.True(a.IsInState("KO"));
        Assert.True(a.NormalizedTime > t);
    }

    [Fact]
    public void TriggerIsConsumedOnceAndExitTimeReturnsToIdle()
    {
        var (a, _) = Make(Fighter());
        _host.Step(Dt);
        a.SetTrigger("Attack");
        Assert.True(a.IsTriggerSet("Attack"));
        _host.Step(Dt);
        Assert.True(a.IsInState("Attack"));
        // Taking the transition clears the trigger within the same step; left set, it would start
        // the attack again.
        Assert.False(a.IsTriggerSet("Attack"));

        // The clip lasts 0.2 s: no restart while the trigger is unset, back to idle at exit time.
        int framesInAttack = 0;
        // The cap of 100 ends the loop if the state is never left, so a broken exit fails the
        // count below instead of hanging.
        while (a.IsInState("Attack") && framesInAttack < 100) { _host.Step(Dt); framesInAttack++; }
        Assert.Equal(10, framesInAttack);
        Assert.True(a.IsInState("Idle"));

        // Two sets before a frame still make one attack.
        a.SetTrigger("Attack");
        a.SetTrigger("Attack");
        _host.Step(Dt);
        Assert.True(a.IsInState("Attack"));
        for (int i = 0; i < 10; i++) _host.Step(Dt);
        Assert.True(a.IsInState("Idle"));
        // One step more than the attack needs: if the two sets had been queued, the second attack
        // would begin here.
        _host.Step(Dt);
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void PlaysStatesByNameHashAndIgnoresUnknownOnes()
    {
        var (a, _) = Make(Fighter());
        _host.Step(Dt);
        // Play switches at once, without a step. The 0.5 is a share of the clip, so it starts 0.25
        // s into the 0.5 s run clip.
        Assert.True(a.Play(AnimationHash.Of("Run"), 0.5f));
        Assert.Equal(AnimationHash.Of("Run"), a.CurrentStateHash);
        Assert.Equal(0.5f, a.NormalizedTime, 3);
        // An unknown state is refused by hash and by name, and the current one goes on playing.
        Assert.False(a.Play(AnimationHash.Of("Nope")));
        Assert.False(a.Play("Nope"));
        Assert.True(a.IsInState("Run"));
        Assert.NotEqual(AnimationHash.Of("Run"), AnimationHash.Of("run"));
    }

    /// <summary>
    /// The hash is returned as a signed int, so the expected values are cast unchecked: 0x811C9DC5
    /// is above the int range and becomes -2128831035. A changed result would break hashes kept by
    /// callers.
    /// </summary>
    [Theory]
    // FNV-1a 32-bit: the published values for "", "a" and "foobar", and a state name.
    [InlineData("", 0x811C9DC5u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    [InlineData("Run", 0x8D57E66Au)]
    public void NameHashesAreFixedValues(string name, uint expected)
        => Assert.Equal(unchecked((int)expected), AnimationHash.Of(name));

    /// <summary>
    /// Copying the condition with another Parameter must also renew its hash. If the old hash came
    /// along, setting Running would still lead to Run and the last assertion would fail.
    /// </summary>
    [Fact]
    public void AConditionCopiedOntoAnotherParameterTestsThatOne()
    {
        var c = Fighter();
        var run = c.FindState("Idle")!.Transitions.Single(t => t.Destination == "Run");
        run.Conditions[0] = run.Conditions[0] with { Parameter = "Attack" };
        Assert.Equal(AnimationHash.Of("Attack"), run.Conditions[0].ParameterHash);
        var (a, _) = Make(c);
        _host.Step(Dt);
        a.SetBool("Running", true);
        _host.Step(Dt);
        Assert.True(a.IsInState("Idle"));
    }

    /// <summary>
    /// The event at 0 fires when a pass begins and the one at 0.5 when it ends. 30 steps of 0.02 s
    /// make 0.6 s: two starts but one end. Without looping, 100 steps still give one of each.
    /// </summary>
    [Theory]
    // Events at 0, 0.25 and 0.5 in a 0.5 s clip: looping fires each event once per pass.
    [InlineData(true, 20, 0.02f, 1)]
    [InlineData(true, 30, 0.02f, 2)]
    [InlineData(true, 60, 0.02f, 3)]
    [InlineData(true, 1, 1.25f, 3)] // one long frame crosses two passes into a third
    [InlineData(false, 100, 0.02f, 1)]
    public void EventsFireOncePerPass(bool loop, int frames, float dt, int passes)
    {
        var clip = Clip("swing", 0.5f, loop).AddEvent(0, "Hit").AddEvent(0.25f, "Say", "mid").AddEvent(0.5f, "Count", 7);
        var c = new AnimatorController();
        c.AddState("Swing", clip);
        var (a, probe) = Make(c);
        // Raised above the longest row, so that the single step of 1.25 s is not shortened.
        _host.Time.MaximumDeltaTime = 10;
        for (int i = 0; i < frames; i++) _host.Step(dt);
        Assert.Equal(passes, probe.Calls.Count(x => x == "Hit"));
        // Counts the passes that ended: 1.25 s / 0.5 s is 2.5, so 2. The small addition keeps a
        // total that falls on a pass boundary from being rounded down by float error.
        int done = loop ? (int)MathF.Floor(frames * dt / 0.5f + 1e-4f) : 1;
        Assert.Equal(done, probe.Calls.Count(x => x == "Count:7"));
        Assert.Contains("Say:mid", probe.Calls);
        Assert.True(a.IsInState("Swing"));
    }

    /// <summary>
    /// Two frames at 10 a second make a 0.2 s clip. At 0.05 s, a quarter through, X is 0.5 and
    /// alpha 0.75, with the first frame showing. At 0.15 s X is 1.5, the second frame shows and the
    /// hand is off.
    /// </summary>
    [Fact]
    public void ClipsDriveSpriteFramesAndPropertyCurvesOnChildren()
    {
        var tex = new Texture("frames", 2, 1, new byte[8]);
        var f0 = new Sprite("f0", tex, new RectI(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        var f1 = new Sprite("f1", tex, new RectI(1, 0, 1, 1), new Vector2(0.5f, 0.5f));
        var clip = AnimationClip.FromFrames("walk", new[] { f0, f1 }, 10, loop: true);
        // The last argument is the path below the animator, with a slash between levels; without
        // it the curve acts on the animator's own object.
        clip.AddCurve(AnimatedProperty.PositionX, AnimationCurve.Linear(0, 0, 0.2f, 2), "arm")
            .AddCurve(AnimatedProperty.ColorA, AnimationCurve.Linear(0, 1, 0.2f, 0))
            .AddCurve(AnimatedProperty.Active, new AnimationCurve(true, new Keyframe(0, 1), new Keyframe(0.1f, 0)), "arm/hand");
        var c = new AnimatorController();
        c.AddState("Walk", clip);
        var (a, _) = Make(c);
        // The children are made after the controller is set but before the first step, which is
        // early enough for their paths to be found.
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(a.Transform, false);
        var hand = new SceneObject("hand");
        hand.Transform.SetParent(arm.Transform, false);
        var renderer = a.GetComponent<SpriteRenderer>()!;

        _host.Step(0.05f);
        Assert.Same(f0, renderer.Sprite);
        Assert.Equal(0.5f, arm.Transform.LocalPosition.X, 3);
        Assert.Equal(0.75f, renderer.Color.A, 3);
        Assert.True(hand.ActiveSelf);

        _host.Step(0.1f);
        Assert.Same(f1, renderer.Sprite);
        Assert.Equal(1.5f, arm.Transform.LocalPosition.X, 3);
        Assert.False(hand.ActiveSelf);
    }

    /// <summary>
    /// The controller is changed while an animator is already playing it, so the animator must
    /// notice the new transition by itself. Speed was never set, and its starting value already
    /// meets the condition of less than 1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATransitionAddedWhileAStateRestsIsTakenOnTheNextFrame(bool fromAnyState)
    {
        var c = Fighter();
        var (a, _) = Make(c);
        _host.StepFrames(10, Dt); // idle, nothing to take
        var t = fromAnyState ? c.AddAnyStateTransition("Fast") : c.FindState("Idle")!.AddTransition("Fast");
        t.When("Speed", ConditionMode.Less, 1f);
        _host.Step(Dt);
        Assert.True(a.IsInState("Fast"));
    }

    /// <summary>
    /// Disabling freezes the time rather than resetting it, hence the exact comparison, and
    /// enabling goes on from there.
    /// </summary>
    [Fact]
    public void DisabledAnimatorDoesNotAdvance()
    {
        var (a, _) = Make(Fighter());
        _host.Step(Dt);
        a.Enabled = false;
        float t = a.NormalizedTime;
        _host.StepFrames(5, Dt);
        Assert.Equal(t, a.NormalizedTime);
        a.Enabled = true;
        _host.Step(Dt);
        Assert.True(a.NormalizedTime > t);
    }

    /// <summary>A two-child look (sprite frames on each child, a curve on the first), as outfit pieces carry for each side.</summary>
    private static AnimatorController Look(string name, Sprite a, Sprite b)
    {
        var c = new AnimatorController(name);
        c.AddParameter("Run", AnimatorParameterType.Trigger);
        // Idle shows the two sprites in opposite order on the two children, and only the first
        // child moves. Swapping the arguments a and b therefore gives a look that can be told from
        // the other in each frame.
        var idle = AnimationClip.FromFrames(name + "_idle", new[] { a, b }, 10, loop: true, path: "c0");
        idle.SpriteTracks.Add(new SpriteTrack("c1") { Frames = { new(0, b), new(0.1f, a) } });
        idle.AddCurve(AnimatedProperty.PositionY, AnimationCurve.Linear(0, 0, 0.2f, 1), "c0");
        // Two frames at 20 a second last 0.1 s, so Run returns to Idle after about five steps. It
        // has a track for the second child only.
        var run = AnimationClip.FromFrames(name + "_run", new[] { b, a }, 20, loop: true, path: "c1");
        c.AddState("Idle", idle).AddTransition("Run").When("Run");
        c.AddState("Run", run).AddTransition("Idle").AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// Both controllers use the same child names, so one tree serves either side. The animator
    /// starts with the right one.
    /// </summary>
    private (Animator Animator, SceneObject[] Children, AnimatorController Right, AnimatorController Left) TwoSided()
    {
        var tex = new Texture("sides", 2, 1, new byte[8]);
        var f0 = new Sprite("f0", tex, new RectI(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        var f1 = new Sprite("f1", tex, new RectI(1, 0, 1, 1), new Vector2(0.5f, 0.5f));
        var right = Look("right", f0, f1);
        var left = Look("left", f1, f0);
        var (a, _) = Make(right);
        var children = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            children[i] = new SceneObject("c" + i);
            children[i].AddComponent<SpriteRenderer>();
            children[i].Transform.SetParent(a.Transform, false);
        }
        return (a, children, right, left);
    }

    [Fact]
    public void TurningBetweenTwoControllersAllocatesNothingOnceEachHasPlayed()
    {
        var (a, _, right, left) = TwoSided();
        // Each turn swaps the controller, steps into Idle, then triggers Run. The count must be
        // even: it then ends on the right side, and the next call's first swap to the left is a
        // real change.
        void Turns(int count)
        {
            for (int i = 0; i < count; i++)
            {
                a.Controller = i % 2 == 0 ? left : right;
                _host.Step(Dt);
                a.SetTrigger("Run");
                _host.StepFrames(3, Dt);
            }
        }
        Turns(4); // each side has entered both of its states
        // The counter covers this thread alone, so tests running on others do not disturb it. The
        // four turns before it take the one-time allocations out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Turns(40);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>The sprites and the first child's height each frame, for frames steps.</summary>
    private List<(string?, string?, float)> Record(Animator a, SceneObject[] children, int frames, int runAt)
    {
        var shown = new List<(string?, string?, float)>();
        for (int f = 0; f < frames; f++)
        {
            // Set before the step, so the same step can take the transition. With 30 frames and
            // runAt 12, the record covers Idle, Run and the return to Idle.
            if (f == runAt) a.SetTrigger("Run");
            _host.Step(Dt);
            // Heights are rounded to four decimals so that the records can be compared as plain
            // values.
            shown.Add((children[0].GetComponent<SpriteRenderer>()!.Sprite?.Name, children[1].GetComponent<SpriteRenderer>()!.Sprite?.Name, MathF.Round(children[0].Transform.LocalPosition.Y, 4)));
        }
        return shown;
    }

    /// <summary>
    /// Each side plays twice with the other in between. Equal records mean that a controller taken
    /// back starts again from its default state, with no time or trigger left over.
    /// </summary>
    [Fact]
    public void AControllerTakenBackPlaysTheSameFramesAsTheFirstTime()
    {
        var (a, children, right, left) = TwoSided();
        var first = Record(a, children, 30, runAt: 12);
        a.Controller = left;
        var leftFrames = Record(a, children, 30, runAt: 12);
        a.Controller = right;
        Assert.Equal(first, Record(a, children, 30, runAt: 12));
        a.Controller = left;
        Assert.Equal(leftFrames, Record(a, children, 30, runAt: 12));
        // Without this, two looks that happened to be alike would let a swap that does nothing
        // pass.
        Assert.NotEqual(first, leftFrames);
    }

    [Fact]
    public void AnotherControllerFindsItsPathsAfreshWhenTheTreeChangedMeanwhile()
    {
        var (a, children, right, left) = TwoSided();
        _host.Step(Dt);
        a.Controller = left;
        _host.Step(Dt);
        // The first child is replaced while the other side plays: taking the first side again drives the new one.
        children[0].Transform.SetParent(null, false);
        // Detached and renamed, the old child can no longer be found as "c0"; its height is kept
        // to show that nothing writes to it any more.
        children[0].Name = "old";
        float oldY = children[0].Transform.LocalPosition.Y;
        var fresh = new SceneObject("c0");
        fresh.AddComponent<SpriteRenderer>();
        fresh.Transform.SetParent(a.Transform, false);
        fresh.Transform.SetSiblingIndex(0);
        a.Controller = right;
        // Five steps are 0.1 s, half of the 0.2 s height curve, so the new child should stand near
        // 0.5.
        _host.StepFrames(5, Dt);
        Assert.NotNull(fresh.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.True(fresh.Transform.LocalPosition.Y > 0);
        Assert.Equal(oldY, children[0].Transform.LocalPosition.Y);
    }
}
