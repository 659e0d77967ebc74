/*
 * Drives the tutorial fighter through simulated key presses and checks the cases where one key
 * changes what another does. Each test builds its own OfflineWorld, presses, taps or releases
 * keys, then steps frames with Run or RunUntil before reading velocity, pose and state flags. The
 * frames between key changes matter, since the assertions read what the fighter did with the keys
 * during those steps. Horizontal speed tells the moves apart: 4 is walking, 3 is dashing, and the
 * sign gives the direction.
 */
using System.Numerics;
using Kelvorn.Engine.Input;
using Kelvorn.Game.Fighter.Offline;

namespace Kelvorn.Game.Tests.Fighter.Offline;

/// <summary>The tutorial keys where two of them meet: both directions, the dash against a direction, and walking off a ledge.</summary>
public sealed class OfflineInputTests
{
    [Fact]
    public void ReleasingOneOfTwoHeldDirectionsWalksOnTowardTheOtherWithoutRestartingTheRun()
    {
        using var w = new OfflineWorld();
        var f = w.Fighter;
        w.Keys.Press(Key.D);
        w.Run(3);
        Assert.Equal(4, w.Velocity.X, 3);
        w.Keys.Press(Key.A);
        w.Run(3);
        Assert.Equal(-4, w.Velocity.X, 3);
        Assert.Equal(-1, f.simpleControllerTransform!.Direction);
        // Plants a pose name no move uses. It survives the turn back to D only if nothing plays
        // the run animation again, so a restart would show up here.
        f.controllerAnimation!.lastAnimation = "marker";
        w.Keys.Release(Key.A);
        w.Run(3);
        Assert.Equal(4, w.Velocity.X, 3);
        Assert.Equal(1, f.simpleControllerTransform.Direction);
        Assert.Equal("marker", w.Animation);
        w.Keys.Release(Key.D);
        w.Run(2);
        Assert.Equal(0, w.Velocity.X, 3);
        Assert.Equal("I", w.Animation);
    }

    [Fact]
    public void TheDashKeyNeedsAHeldDirectionAndTheTeleportKeyDoesNot()
    {
        using var w = new OfflineWorld();
        var f = w.Fighter;
        // Plenty of energy, so the dash refused below is down to the missing direction and not to
        // its cost.
        f.currentEnergy = 10;
        w.Keys.Tap(Key.L);
        w.Run(1);
        Assert.False(f.OnDash);
        Assert.Equal(10, f.ChargeEnergy);
        w.Keys.Press(Key.D);
        w.Run(2);
        // Taken before the tap, so the range below must also allow for walking done outside the
        // teleport: two frames at speed 4, or 0.16 units at 0.02 s each.
        float x = w.X;
        w.Keys.Tap(Key.T);
        w.Run(1);
        Assert.True(f.OnTeleport);
        w.RunUntil(() => !f.OnTeleport, 20);
        // Two ahead, and walking on from there with the key still held.
        Assert.InRange(w.X, x + 2, x + 2 + 4 * 2 * OfflineWorld.Frame);
        w.Run(2);
        Assert.Equal(4, w.Velocity.X, 3);
    }

    [Fact]
    public void ADirectionAgainstTheDashReversesItOnceAndASecondPressEndsIt()
    {
        using var w = new OfflineWorld();
        var f = w.Fighter;
        f.currentEnergy = 10;
        w.Keys.Press(Key.D);
        w.Run(2);
        w.Keys.Tap(Key.L);
        w.Run(5);
        Assert.True(f.OnDash);
        Assert.Equal(3, w.Velocity.X, 3);
        w.Keys.Press(Key.A);
        w.Run(3);
        Assert.True(f.OnDashReverse);
        Assert.Equal(-3, w.Velocity.X, 3);
        Assert.Equal("DA1", w.Animation);
        // D stays down throughout. Only A is released, so that the next press counts as a second
        // one against the dash.
        w.Keys.Release(Key.A);
        w.Run(1);
        Assert.True(f.OnDash);
        w.Keys.Press(Key.A);
        w.Run(3);
        Assert.False(f.OnDash);
        // The press that ended it walks on.
        Assert.Equal(-4, w.Velocity.X, 3);
        // Locked until the dash's cooldown fires.
        Assert.True(f.BlockAdditionalInput);
        w.RunUntil(() => !f.BlockAdditionalInput, 30);
    }

    [Fact]
    public void AnAirDashHoversAndLeavesOneJumpForAfter()
    {
        using var w = new OfflineWorld();
        var f = w.Fighter;
        var jump = f.controllerJump!;
        f.currentEnergy = 10;
        w.Keys.Tap(Key.Space);
        w.Run(5);
        w.Keys.Tap(Key.Space);
        w.Run(5);
        // Both jumps are spent here, so the one available during the dash must come from the dash
        // itself.
        Assert.False(jump.IsJumpAvaiable());
        w.Keys.Press(Key.D);
        w.Run(1);
        w.Keys.Tap(Key.L);
        w.Run(2);
        Assert.True(f.OnDash);
        Assert.Equal(0, f.simpleRigidbodyController!.RB!.GravityScale);
        Assert.True(jump.IsJumpAvaiable());
        Assert.Equal("DA2", w.Animation);
        w.RunUntil(() => !f.OnDash, 60);
        Assert.Equal(2, f.simpleRigidbodyController.RB.GravityScale);
        w.Keys.Release(Key.D);
        w.RunUntil(() => f.Grounded, 200);
    }

    [Fact]
    public void WalkingOffTheStepFallsInTheAirbornePoseAndLandsStanding()
    {
        using var w = new OfflineWorld();
        var f = w.Fighter;
        // On top of the step, half a unit from its right edge at x 6.5, so walking right soon
        // leaves it.
        f.Transform.Position = new Vector2(6, TutorialScene.StepHeight + 0.05f);
        w.Run(10);
        Assert.True(f.Grounded);
        w.Keys.Press(Key.D);
        w.RunUntil(() => !f.Grounded, 30);
        w.Run(1);
        Assert.Equal("J2", w.Animation);
        w.Keys.Release(Key.D);
        w.RunUntil(() => f.Grounded, 60);
        w.Run(1);
        Assert.Equal(0, w.Y, 1);
        Assert.Equal("I", w.Animation);
    }
}
