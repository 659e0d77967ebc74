using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>One fighter on the flat map with a one-way platform, frame by frame on a fixed clock.</summary>
public class FighterScenarioTests
{
    [Fact]
    public void WalksTurnsJumpsTwiceFliesWhileEnergyLastsAndLandsOnThePlatformFromAbove()
    {
        using var w = new FighterWorld();
        var p = w.Owner(x: -3);
        var body = p.ControllerRigidbody!.RB!;
        var cmd = p._controller!;
        Assert.True(p.Grounded);
        Assert.True(body.IsKinematic || Math.Abs(body.Velocity.X) < 1e-3f);

        // Walk right at the speed factor + 0.5.
        cmd.OnMovement(1);
        w.Run(25);
        Assert.False(body.IsKinematic);
        Assert.Equal(p.Attributes!.AttributeSpeed, body.Velocity.X, 3);
        Assert.True(p.Transform.Position.X > -3 + 0.5f * p.Attributes.AttributeSpeed * 0.9f);

        // Turn: the figure mirrors, the walk goes the other way.
        cmd.OnStopMovement(1);
        cmd.OnMovement(-1);
        w.Run(5);
        Assert.Equal(-1, p.ControllerTransform!.Direction);
        Assert.Equal(-1f, p.ControllerTransform.AnimationObject!.LocalScale.X);
        Assert.True(body.Velocity.X < 0);
        cmd.OnStopMovement(-1);
        Assert.True(p.ControllerRigidbody.RB!.IsKinematic, "standing still on the ground freezes the body");

        // First jump, second jump in the air, then flight while the button stays held.
        float x0 = p.Transform.Position.X;
        cmd.InputJump();
        Assert.Equal(1, p.ControllerJump!.CurrentJump);
        Assert.True(p.onJump);
        w.Run(8);
        cmd.OutputJump();
        cmd.InputJump();
        Assert.Equal(2, p.ControllerJump.CurrentJump);
        w.Run(3);
        Assert.False(p.fly);
        cmd.OutputJump();
        cmd.InputJump(); // no jump left: flight
        Assert.True(p.fly);
        Assert.Equal(0f, body.GravityScale);
        var energy = p.Stats!.Get(StatType.Energy);
        float before = energy.Current;
        w.Run(10);
        Assert.Equal(before - 20 * 0.2f, energy.Current, 2);
        Assert.Equal(p.Attributes.FlySpeed, body.Velocity.Y, 3);
        w.RunUntil(() => !p.fly, 400);
        Assert.Equal(0f, energy.Current, 3);
        Assert.Equal(2f, body.GravityScale);

        // Falls through nothing and lands on the floor: the counter resets.
        w.RunUntil(() => p.Grounded && p.ControllerJump.CurrentJump == 0, 600);
        Assert.Equal(x0, p.Transform.Position.X, 1);
        Assert.False(p.onJump);
    }

    [Fact]
    public void PassesTheOneWayPlatformFromBelowAndLandsOnItFromAbove()
    {
        using var w = new FighterWorld();
        var p = w.Owner(x: 4);
        var cmd = p._controller!;
        var landedOn = new List<string>();
        p.LandingEvaluator!.OnLandingConfirmed += c => landedOn.Add(c.SceneObject.Name);

        cmd.InputJump();
        // Rises through the platform without a landing, then comes down onto it.
        w.RunUntil(() => p.Transform.Position.Y > FighterWorld.PlatformTop + 0.05f, 100);
        Assert.Empty(landedOn);
        w.RunUntil(() => landedOn.Count > 0, 200);
        Assert.Equal("platform", landedOn[0]);
        w.Run(10);
        Assert.Equal(FighterWorld.PlatformTop, p.Transform.Position.Y, 1);
        Assert.True(p.Grounded);
        Assert.Equal(0, p.ControllerJump!.CurrentJump);
    }

    [Fact]
    public void WalkingOffThePlatformPlaysTheFallAndRunsOnWhenItLands()
    {
        using var w = new FighterWorld();
        var hub = new RecordingHub();
        var p = w.Owner(x: 5, hub: hub);
        var cmd = p._controller!;
        cmd.InputJump();
        w.RunUntil(() => p.Grounded && p.ControllerJump!.CurrentJump == 0, 300);
        Assert.Equal(FighterWorld.PlatformTop, p.Transform.Position.Y, 1);
        Assert.Equal(new[] { "Jump1", "idle" }, hub.Animations);
        hub.Sent.Clear();
        cmd.OnMovement(1);
        w.RunUntil(() => p.Transform.Position.Y < 0.05f && p.Grounded, 300);
        Assert.True(p.Transform.Position.X > FighterWorld.PlatformRight);
        // Run, the ledge's falling jump, and running on at the landing since the key is held.
        Assert.Equal(new[] { "run", "Jump2", "run" }, hub.Animations);
        Assert.DoesNotContain("Flip:1", hub.Sent); // already facing right
    }
}
