/*
 * Checks how physics bodies move under gravity, drag, forces, body type changes and hand edits, by
 * running a real physics world. Each test owns a PhysicsFixture, disposed when the test ends,
 * makes boxes through f.Box and moves time forward only with f.Steps, at 0.02 s a step. Expected
 * values come from free-fall and momentum arithmetic, with tolerances that leave room for stepwise
 * integration.
 */
using System.Numerics;
using Kelvorn.Engine.Physics;

namespace Kelvorn.Engine.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void GravityScaleTwoFallsTwiceAsFarAndLandsOnTheBox()
    {
        using var f = new PhysicsFixture();
        f.Ground(new Vector2(0, -0.5f), new Vector2(20, 1));
        var (_, doubled) = f.Box(new Vector2(-3, 10), new Vector2(1, 1), gravityScale: 2);
        var (_, normal) = f.Box(new Vector2(3, 10), new Vector2(1, 1), gravityScale: 1);

        f.Steps(25); // 0.5 s, both still in the air
        float fallDoubled = 10 - doubled.Position.Y;
        float fallNormal = 10 - normal.Position.Y;
        // Comparing the two falls with each other cancels most of the integration error, which an
        // absolute distance (about 1.23 against 2.45 units) would show.
        Assert.InRange(fallDoubled / fallNormal, 1.95f, 2.05f);
        Assert.InRange(doubled.Velocity.Y, -2 * 9.81f * 0.5f - 0.3f, -2 * 9.81f * 0.5f + 0.3f);

        // The doubled box needs about 0.98 s to fall its 9.5 units, so 3.5 s in total leaves it
        // time to settle before the resting checks.
        f.Steps(150);
        // Resting on top of the ground (top at y = 0), half a unit up.
        Assert.InRange(doubled.Position.Y, 0.47f, 0.53f);
        Assert.InRange(MathF.Abs(doubled.Velocity.Y), 0, 0.05f);
        Assert.Equal(doubled.Position, doubled.Transform.Position);
    }

    [Fact]
    public void ZeroGravityScaleFloatsAndDragSlowsDown()
    {
        using var f = new PhysicsFixture();
        var (_, floating) = f.Box(new Vector2(0, 5), Vector2.One, gravityScale: 0);
        var (_, dragged) = f.Box(new Vector2(5, 5), Vector2.One, gravityScale: 0);
        floating.Velocity = new Vector2(1, 0);
        dragged.Velocity = new Vector2(1, 0);
        // With a decay rate of 10 per second, a body starting at speed 1 travels about 1/10 = 0.1
        // unit in total, hence the 0.2 limit below.
        dragged.LinearDrag = 10;
        f.Steps(50);
        Assert.Equal(5f, floating.Position.Y, 3);
        Assert.Equal(1f, floating.Position.X, 2);
        Assert.True(dragged.Velocity.X < 0.01f);
        Assert.True(dragged.Position.X - 5 < 0.2f);
    }

    [Fact]
    public void SwitchingToKinematicKeepsPositionAndStopsGravity()
    {
        using var f = new PhysicsFixture();
        var (obj, rb) = f.Box(new Vector2(1, 5), Vector2.One);
        f.Steps(10);
        var before = rb.Position;
        rb.BodyType = RigidBodyType.Kinematic;
        // Ten steps of falling left a downward speed of about 2 units per second; clearing it
        // means the next twenty steps test gravity alone.
        rb.Velocity = Vector2.Zero;
        Assert.Equal(before, rb.Position);
        f.Steps(20);
        Assert.Equal(before, rb.Position);
        Assert.Equal(before, obj.Transform.Position);

        rb.BodyType = RigidBodyType.Dynamic;
        Assert.Equal(before, rb.Position);
        f.Steps(10);
        // Ten steps from rest give a fall of about 0.2, so 0.1 proves that gravity is back without
        // depending on the exact integration.
        Assert.True(rb.Position.Y < before.Y - 0.1f);
    }

    [Fact]
    public void MovingTheTransformByHandMovesTheBody()
    {
        using var f = new PhysicsFixture();
        var (obj, rb) = f.Box(new Vector2(0, 0), Vector2.One, gravityScale: 0);
        f.Steps(1);
        obj.Transform.Position = new Vector2(7, 3);
        f.Steps(1);
        Assert.Equal(new Vector2(7, 3), rb.Position);
        // And the body's new place is what queries see.
        Assert.Same(obj.GetComponent<BoxCollider2D>(), f.World.OverlapPoint(new Vector2(7.2f, 3.2f)));
        // The old place must be empty too, or the collider would have been left behind at the
        // origin.
        Assert.Null(f.World.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void VelocityPerAxisForceAndImpulse()
    {
        using var f = new PhysicsFixture();
        var (_, rb) = f.Box(Vector2.Zero, Vector2.One, gravityScale: 0);
        rb.Mass = 2;
        rb.Velocity = new Vector2(3, 4);
        rb.SetVelocityX(-1);
        Assert.Equal(new Vector2(-1, 4), rb.Velocity);
        rb.SetVelocityY(0);
        Assert.Equal(new Vector2(-1, 0), rb.Velocity);

        rb.Velocity = Vector2.Zero;
        rb.AddForce(new Vector2(0, 10), ForceMode.Impulse); // 10 N·s on 2 kg
        // Read without a step in between: an impulse changes the velocity at once by 10 / 2 = 5.
        Assert.Equal(5f, rb.Velocity.Y, 3);

        rb.Velocity = Vector2.Zero;
        // The default mode acts over time, so it needs the step: 100 / 2 × 0.02 = 1.
        rb.AddForce(new Vector2(100, 0)); // 100 N on 2 kg for one step of 0.02 s
        f.Steps(1);
        Assert.Equal(1f, rb.Velocity.X, 2);
        Assert.Equal(new Vector2(0, -9.81f), f.World.Gravity);
    }
}
