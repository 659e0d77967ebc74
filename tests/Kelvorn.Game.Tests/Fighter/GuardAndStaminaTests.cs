/*
 * Checks the guard, stamina and health components of an owner fighter by calling them directly.
 * Each test takes a settled owner from its own FighterWorld and reads the outcome from the
 * component, the fighter's Stats or the recorded messages. Guard hits are counted call by call,
 * while regeneration depends on the clock: a frame is 0.02 s, so 50 frames make one second.
 */
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>The guard's count, stamina payments and regeneration, and the server's health.</summary>
public class GuardAndStaminaTests
{
    /// <summary>
    /// Only the outcome of the last hit is compared. A broken guard is also lowered, so OnBlock
    /// must be false in the Broken row and true in the others.
    /// </summary>
    [Theory]
    [InlineData(1, GuardOutcome.Blocked, 1)]
    [InlineData(6, GuardOutcome.Blocked, 6)]
    [InlineData(7, GuardOutcome.Broken, 0)]   // the seventh breaks it and the count starts over
    public void TheGuardTakesSixHitsAndTheSeventhBreaksIt(int hits, GuardOutcome last, int countAfter)
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner();
        var block = p.ControllerBlock!;
        block.InputDefense();
        var outcome = GuardOutcome.Open;
        for (int i = 0; i < hits; i++) outcome = block.OnMeleeHit();
        Assert.Equal(last, outcome);
        Assert.Equal(countAfter, block.defenseCount);
        Assert.Equal(last != GuardOutcome.Broken, p.OnBlock);
    }

    [Fact]
    public void AFighterNotBlockingHasNoGuardToBreakAndItsCountStays()
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner();
        var block = p.ControllerBlock!;
        // The count is filled by hand, so a hit that was wrongly counted or that reset the guard
        // would show up as a changed number.
        block.defenseCount = block.defenseMax;
        Assert.Equal(GuardOutcome.Open, block.OnMeleeHit());
        Assert.Equal(block.defenseMax, block.defenseCount);
    }

    [Fact]
    public void RaisingTheGuardFreezesThePoseOnceAndLoweringItInTheAirTakesTheJumpPose()
    {
        using var w = new FighterWorld(platform: false);
        var hub = new RecordingHub();
        var p = w.Owner(hub: hub);
        p._controller!.OnMovement(1);
        w.Run(3);
        p._controller.InputDefense();
        Assert.True(p.OnBlock);
        Assert.Equal(0, p.ControllerMovement!.Direction);
        Assert.True(p.ControllerRigidbody!.RB!.IsKinematic);
        // Raising a guard that is already up must send nothing, so the "B2" message is still
        // counted once.
        p.ControllerBlock!.InputDefense();
        Assert.Equal(1, hub.Count("SynchronizeAnimation:B2"));
        // Still holding right: lowering the guard walks on.
        p._controller.OutputDefense();
        Assert.False(p.OnBlock);
        Assert.Equal(1, p.ControllerMovement.Direction);

        // In the air after the first of two jumps, the release plays "J1".
        p._controller.OnStopMovement(1);
        // Puts the fighter in the air without a real jump. Standing still has frozen the body, so
        // it is released before being moved to y 5, and the two frames let the ground state catch
        // up.
        p.ControllerJump!.currentJump = 1;
        p.ControllerRigidbody.SetKinematic(false, "test");
        p.ControllerRigidbody.RB!.Position = new System.Numerics.Vector2(0, 5);
        w.Run(2);
        p.ControllerBlock.InputDefense();
        p.ControllerBlock.OutputDefense();
        Assert.Equal("J1", hub.Animations.Last());
    }

    /// <summary>
    /// Breath level 10 halves the cost and level 25 brings it to 0, not below. Consume writes the
    /// reduced cost back through the ref argument, and the same amount leaves the full 100.
    /// </summary>
    [Theory]
    [InlineData(0, 30.000002f)]
    [InlineData(10, 15.000001f)]
    [InlineData(25, 0f)]
    public void APaymentIsReducedByTheBreathLevelAndTheCallerSeesTheReducedCost(int breath, float paid)
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner();
        var stamina = p.ControllerStamina!;
        stamina.upgrade = breath;
        float cost = 30.000002f;
        stamina.Consume(ref cost);
        Assert.Equal(paid, cost, 5);
        Assert.Equal(100 - paid, p.Stats!.Get(StatType.Stamina).Current, 4);
    }

    [Fact]
    public void RegenerationStopsWhenFullRestartsHalfASecondAfterEmptyingAndRunsFasterWhileCharging()
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner();
        var stamina = p.ControllerStamina!;
        var resource = p.Stats!.Get(StatType.Stamina);
        stamina.upgrade = 0;
        // More than the 100 available: the payment still goes through and stamina stops at 0.
        float cost = 150;
        stamina.Consume(ref cost);
        Assert.Equal(0, resource.Current);
        w.Run(20);
        Assert.Equal(0, resource.Current);   // 0.4 s: not yet
        // Now 0.6 s have passed, 0.1 s beyond the delay. At 10 a second that gives about 1, and
        // the range allows for the size of the regeneration steps.
        w.Run(10);
        Assert.InRange(resource.Current, 0.5f, 2.5f);

        // The second insert under the same name must not stack. One entry raises the rate from 10
        // to 20 a second, and removing it by name brings back 10.
        stamina.InsertAdditionalFrequency(ControllerCharging.StaminaRateName, ControllerCharging.StaminaRate);
        stamina.InsertAdditionalFrequency(ControllerCharging.StaminaRateName, ControllerCharging.StaminaRate);
        Assert.Single(stamina.additionalFrequencies);
        float before = resource.Current;
        w.Run(50);
        Assert.Equal(before + 20, resource.Current, 1);
        stamina.RemoveAdditionalFrequency(ControllerCharging.StaminaRateName);
        before = resource.Current;
        w.Run(50);
        Assert.Equal(before + 10, resource.Current, 1);

        // From about 31, the missing 69 take some 7 s at 10 a second, or about 350 frames, well
        // within the budget.
        w.RunUntil(() => resource.Current >= resource.Max, 600);
        Assert.False(stamina.regenerator!.IsRegenerating, "full again: regeneration stops");
    }

    [Fact]
    public void TheServersHealthIsTakenClampedToTheMaximum()
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner();
        var health = p.SceneObject.GetComponent<ControllerHealth>()!;
        var seen = new List<float>();
        // Attached after the owner has settled, so the list holds just the two calls below. The
        // listener gets the clamped 100, not the 150 that was sent.
        health.OnChangeHealth = seen.Add;
        health.OnHealthChanged(150);
        Assert.Equal(100, p.Stats!.Get(StatType.Health).Current);
        health.OnHealthChanged(37);
        Assert.Equal(new[] { 100f, 37f }, seen);
    }
}
