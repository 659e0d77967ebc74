/*
 * Plays the basic tutorial through TutorialWorld, which presses keys, reads conversations and
 * talks to the guide. Chain holds what the player does in steps 0 to 8 and which conversation
 * closes each one; one test walks it whole, and PlayUpTo walks part of it for tests that start
 * later. Every route begins with Choose(0) and the selectBasics talk, and each step must be
 * reached before its action is played. Conversations are read in story order, so a talk out of
 * turn shows up as a failed wait or assertion.
 */
using System.Numerics;
using Kelvorn.Engine.Input;
using Kelvorn.Game.World.Training;

namespace Kelvorn.Game.Tests.World.Training;

/// <summary>The tutorial frame and the basic tutorial's chain of steps, run on the real scene with a fixed clock and keys.</summary>
public sealed class BasicTutorialTests
{
    /// <summary>The chain, step by step: what the player does in each, and the conversation that concludes it.</summary>
    private static readonly (int step, string button, Action<TutorialWorld> play, string conclusion)[] Chain =
    {
        (0, "", w => { }, "interfaceExplain"),
        (1, "", w => { w.Read("interactionIntro"); w.TalkToGuide(); }, "interactionConclusion"),
        (2, TutorialHUDHandler.Jump, w => { w.Read("jumpIntro"); w.TalkToGuide(); }, "jumpConclusion"),
        (3, TutorialHUDHandler.Charge, w => { w.Read("chargeIntro"); w.RunUntil(() => w.Fighter.Grounded); w.Hold(Key.O, 2.7f); }, "chargeConclusion"),
        (4, "", w => { }, "staminaIntro"),
        (5, "", w => { w.Read("flyIntro"); w.TalkToGuide(); }, "flyConclusion"),
        (6, TutorialHUDHandler.Defense, w => { w.Read("defenseIntro"); w.RunUntil(() => w.Fighter.Grounded); w.Hold(Key.S, 0.3f); }, "defenseConclusion"),
        (7, TutorialHUDHandler.Teleport, w => { w.Read("teleportIntro"); w.Keys.Tap(Key.T); w.Read("teleportExecuted"); w.TalkToGuide(); }, "teleportConclusion"),
        (8, TutorialHUDHandler.Auxiliar, w =>
        {
            // The dash is made while A is held: two frames let the walk register before L is
            // tapped, and A is released only after the talk that answers the dash. The step then
            // still needs a word with the guide.
            w.Read("dashIntro");
            w.RunUntil(() => w.Fighter.Grounded);
            w.Keys.Press(Key.A);
            w.Run(2);
            w.Keys.Tap(Key.L);
            w.Read("dashExecuted");
            w.Keys.Release(Key.A);
            w.TalkToGuide();
        }, "dashConclusion"),
    };

    /// <summary>
    /// Plays every step up to and including lastStep, reads its conclusion and returns without
    /// waiting for the following step. PlayUpTo(w, 2) therefore plays 0, 1 and 2, and the caller
    /// goes on by reading chargeIntro.
    /// </summary>
    private static void PlayUpTo(TutorialWorld w, int lastStep)
    {
        w.Choose(0);
        w.Read("selectBasics");
        foreach (var (step, _, play, conclusion) in Chain)
        {
            if (step > lastStep) return;
            // The handler may not exist yet on the first pass, so a null Instance counts as not
            // there yet. The wait is capped at 600 and labelled with the step.
            w.RunUntil(() => BasicTutorialHandler.Instance?.Step == step, 600, $"step {step}");
            play(w);
            w.Read(conclusion);
        }
    }

    [Fact]
    public void TheGuideGlidesInForFiveSecondsThenOffersFourTutorialsOfWhichTheLastTwoAreGreyed()
    {
        using var w = new TutorialWorld();
        w.Run(125);
        float x = w.Guide.Transform.Position.X;
        // The midpoint is (6 - 0.8) / 2 = 2.6, and the range leaves 0.1 on either side.
        Assert.InRange(x, 2.5f, 2.7f); // halfway from 6 to -0.8
        Assert.Equal(-1, w.Guide.direction);
        Assert.False(w.Box.IsOpen);
        w.Read("introduction");
        Assert.Equal(-0.8f, w.Guide.Transform.Position.X, 4);
        Assert.Equal(0.58f, w.Guide.Transform.Position.Y, 4);
        Assert.Equal(4, w.Box.ChoiceCount);
        Assert.True(w.Box.Choice(0)!.Interactable && w.Box.Choice(1)!.Interactable);
        Assert.False(w.Box.Choice(2)!.Interactable);
        Assert.False(w.Box.Choice(3)!.Interactable);
        // Enter does nothing while the answers are up.
        w.Keys.Tap(Key.Enter);
        w.Run(3);
        Assert.Equal("introduction", w.Box.CurrentHash);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.V)]
    public void EnterOrVMovesTheTalkOnOnceTheSentenceIsTypedNeverBefore(Key key)
    {
        using var w = new TutorialWorld();
        w.Opens("introduction");
        w.RunUntil(() => w.Box.Typing, 100, "typing");
        w.Keys.Tap(key);
        w.Run(2);
        // The tap came while the sentence was still being typed, so the index must stay at 0; the
        // same tap after Typed moves it to 1.
        Assert.Equal(0, w.Box.SentenceIndex);
        w.RunUntil(() => w.Box.Typed, 400, "typing");
        w.Keys.Tap(key);
        w.Run(2);
        Assert.Equal(1, w.Box.SentenceIndex);
        Assert.True(w.Box.Typing);
    }

    [Fact]
    public void TheScreenTourSwitchesOnBarsButtonsAndPadAtItsThirdFourthAndFifthSentencesAndOnlyThenDoTheKeysWork()
    {
        using var w = new TutorialWorld();
        w.Choose(0);
        w.Read("selectBasics");
        w.Opens("interfaceExplain");
        // Baseline for both walks: D held for 20 frames must not move the fighter now, and the
        // same press must carry it more than 0.3 after the tour.
        float x = w.Fighter.Transform.Position.X;
        w.Keys.Press(Key.D);
        w.Run(20);
        w.Keys.Release(Key.D);
        Assert.Equal(x, w.Fighter.Transform.Position.X, 3);
        Assert.True(w.Hud.IsButtonInteractable(TutorialHUDHandler.Leave));

        var seen = new List<(int sentence, bool hud, bool buttons, bool pad)>();
        while (w.Box.IsOpen && w.Box.CurrentHash == "interfaceExplain")
        {
            // The state is taken as soon as a sentence is up, before its typing ends, so a group
            // has to be on from the start of its sentence. Enter then moves on, and the loop ends
            // when the box closes or another talk takes over.
            seen.Add((w.Box.SentenceIndex, Group(w, TutorialHUDHandler.Hud), Group(w, TutorialHUDHandler.ButtonsGroup), Group(w, TutorialHUDHandler.Joystick)));
            w.RunUntil(() => w.Box.Typed);
            w.Keys.Tap(Key.Enter);
            w.Run(2);
        }
        // Indexes count from zero, so the third sentence is 2 and turns on the bars, 3 adds the
        // buttons and 4 adds the pad. What is on stays on through sentence 5.
        Assert.Equal(new[]
        {
            (0, false, false, false), (1, false, false, false), (2, true, false, false),
            (3, true, true, false), (4, true, true, true), (5, true, true, true),
        }, seen);
        w.Keys.Press(Key.D);
        w.Run(20);
        w.Keys.Release(Key.D);
        Assert.True(w.Fighter.Transform.Position.X > x + 0.3f, "the pad's key did not walk once shown");
    }

    /// <summary>
    /// True only if every element of the group is active, so one inactive element gives false, and
    /// a group with no elements gives true. An unknown hash ends in a null reference.
    /// </summary>
    private static bool Group(TutorialWorld w, string hash) => w.Hud.objectsToActives.Find(g => g.hash == hash)!.elements.TrueForAll(e => e.ActiveSelf);

    [Fact]
    public void TheTenStepsRunInOrderEachSwitchingOnItsButtonAndTheLastRepeatsItsHelpUntilTheLeaveButton()
    {
        using var w = new TutorialWorld();
        w.Choose(0);
        w.Read("selectBasics");
        foreach (var (step, button, play, conclusion) in Chain)
        {
            w.RunUntil(() => BasicTutorialHandler.Instance?.Step == step, 600, $"step {step}");
            // Steps with an empty button name switch on no button and skip this check. For the
            // others the button must be off when the step begins and on once its action is done,
            // before the conclusion is read.
            if (button.Length > 0) Assert.False(w.Hud.IsButtonInteractable(button), $"{button} is on before step {step}");
            play(w);
            if (button.Length > 0) Assert.True(w.Hud.IsButtonInteractable(button), $"{button} is off after step {step}");
            w.Read(conclusion);
        }
        Assert.True(w.Fighter.controllerJump!.CanFly);
        // Step 9 has no row in Chain because nothing completes it: after its conclusion, each talk
        // replays the help and the step stays at 9.
        w.RunUntil(() => BasicTutorialHandler.Instance!.Step == 9);
        w.Read("tutorialConclusion");
        // Two rounds show that the help can be asked for again, not just once.
        for (int i = 0; i < 2; i++)
        {
            w.TalkToGuide();
            w.Read("tutorialDoubt");
            Assert.Equal(9, BasicTutorialHandler.Instance!.Step);
            Assert.True(BasicTutorialHandler.Instance.Overlay!.SceneObject.ActiveSelf, "the overlay did not come back after the help");
        }
        w.Keys.Tap(Key.Escape);
        // The fighter's destruction is the sign that the tutorial was left.
        w.RunUntil(() => w.Fighter.IsDestroyed, 200, "leaving");
    }

    [Theory]
    [InlineData(2.3f, "chargeNotComplete")]
    [InlineData(2.7f, "chargeConclusion")]
    public void ReleasingTheChargeBelowHalfTheBarKeepsTheStepAndAtHalfCompletesIt(float seconds, string answer)
    {
        using var w = new TutorialWorld();
        PlayUpTo(w, 2);
        w.Read("chargeIntro");
        // The hold starts from the ground, as it does in Chain's own charge step.
        w.RunUntil(() => w.Fighter.Grounded);
        w.Hold(Key.O, seconds);
        w.Read(answer);
        // 2.3 seconds falls short and leaves step 3 active; 2.7 seconds passes the half mark and
        // moves on to step 4.
        Assert.Equal(answer == "chargeNotComplete" ? 3 : 4, BasicTutorialHandler.Instance!.Step);
        if (answer == "chargeNotComplete")
        {
            // Still watching: a full charge now finishes the step.
            w.Hold(Key.O, 2.7f);
            w.Read("chargeConclusion");
        }
    }

    [Fact]
    public void TalkingToTheGuideDuringTheChargeStepPlaysItsHelpAndATeleportAloneDoesNotFinishItsStep()
    {
        using var w = new TutorialWorld();
        PlayUpTo(w, 2);
        w.Read("chargeIntro");
        // Talking to the guide in the charge step gives help only: step 3 must still be active
        // afterwards, and the later hold must still complete it.
        w.TalkToGuide();
        w.Read("chargeDoubt");
        Assert.Equal(3, BasicTutorialHandler.Instance!.Step);
        Assert.True(w.Guide.BalloonsShown);
        w.RunUntil(() => w.Fighter.Grounded);
        w.Hold(Key.O, 2.7f);
        w.Read("chargeConclusion");
        // Step 4 asks nothing of the player, so staminaIntro runs straight on into flyIntro of
        // step 5.
        w.Read("staminaIntro");
        w.Read("flyIntro");
        w.TalkToGuide();
        w.Read("flyConclusion");
        w.Read("defenseIntro");
        w.RunUntil(() => w.Fighter.Grounded);
        w.Hold(Key.S, 0.3f);
        w.Read("defenseConclusion");
        w.Read("teleportIntro");
        w.Keys.Tap(Key.T);
        w.Read("teleportExecuted");
        // A hundred frames without a talk show that time does not finish the step either: it stays
        // at 7 with the box closed until the guide is spoken to.
        w.Run(100);
        Assert.Equal(7, BasicTutorialHandler.Instance.Step);
        Assert.False(w.Box.IsOpen);
        w.TalkToGuide();
        w.Read("teleportConclusion");
        w.RunUntil(() => BasicTutorialHandler.Instance.Step == 8);
    }
}
