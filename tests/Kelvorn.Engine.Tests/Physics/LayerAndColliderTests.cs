/*
 * Checks layers, tags and collider shapes against a fresh physics world in each test. Most shape
 * checks ask the world or the collider whether a point is covered, which shows the outline without
 * a collision. Some changes are visible to queries at once, such as size, offset and enabling,
 * while mirroring the object is checked after a step; the tests keep these two timings apart.
 */
using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tests.Physics;

public class LayerAndColliderTests
{
    [Fact]
    public void LayersByNameAndMasks()
    {
        using var f = new PhysicsFixture();
        var layers = f.World.Layers;
        layers.SetName(9, "Death");
        layers.SetName(19, "DeathPlayer");
        // The names were set on this world's layers but are read through the static LayerMask, so
        // a world must exist before names are looked up.
        Assert.Equal(9, LayerMask.NameToLayer("Death"));
        Assert.Equal("DeathPlayer", LayerMask.LayerToName(19));
        Assert.Equal(-1, LayerMask.NameToLayer("Nowhere"));
        // An unknown name adds no bit to the mask, although NameToLayer reports it as -1. Layer
        // numbers run from 0 to 31, one per bit of an int, hence the throw for 32.
        Assert.Equal((1 << 9) | (1 << 19), LayerMask.GetMask("Death", "DeathPlayer", "Nowhere"));
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.SetName(32, "x"));

        layers.IgnoreCollision(9, 19);
        // Asked in the reverse order on purpose: ignoring a pair works both ways.
        Assert.False(layers.Collides(19, 9));
        // Only bit 19 is cleared, which also shows that a layer collides with all others until
        // told otherwise.
        Assert.Equal(~(1 << 19), layers.GetCollisionMask(9));
        layers.IgnoreCollision(9, 19, ignore: false);
        Assert.True(layers.Collides(9, 19));
    }

    [Fact]
    public void IgnoredLayersFallThroughEachOtherAfterAMatrixChange()
    {
        using var f = new PhysicsFixture();
        f.Ground(new Vector2(0, -0.5f), new Vector2(10, 1), layer: 3);
        var (obj, rb) = f.Box(new Vector2(0, 0.5f), Vector2.One);
        obj.Layer = 4;
        f.Steps(20);
        Assert.Equal(0.5f, rb.Position.Y, 0.03f);
        // The box is already resting on the ground, so the change has to end an existing contact
        // and set the body falling, not just filter new pairs.
        f.World.Layers.IgnoreCollision(3, 4);
        f.Steps(30);
        // In 0.6 s of free fall the centre drops from 0.5 to below -1, deep inside or past the
        // ground.
        Assert.True(rb.Position.Y < -1);
    }

    [Fact]
    public void ExtraTagsBesideTheObjectTag()
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("fighter", host: f.Host) { Tag = "team 1" };
        o.AddTag("OpponentCollider");
        o.AddTag("Ground");
        o.AddTag("Ground");
        Assert.True(o.HasTag("team 1"));
        Assert.True(o.HasTag("OpponentCollider"));
        Assert.False(o.HasTag("Mob"));
        // The set holds the two added tags: the repeated "Ground" is stored once, and the object's
        // own Tag is kept outside it though HasTag finds both kinds.
        Assert.Equal(2, o.GetComponent<TagSet>()!.Tags.Count);
        Assert.True(o.RemoveTag("Ground"));
        Assert.False(o.HasTag("Ground"));
    }

    [Fact]
    public void SizeOffsetAndEnabledChangesTakeEffectAtOnce()
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("damage", host: f.Host);
        var box = o.AddComponent<BoxCollider2D>();
        // No step is run in this test, so the queries must see each change straight away. The box
        // covers x from -0.5 to 0.5 here.
        box.Size = new Vector2(1, 1);
        Assert.NotNull(f.World.OverlapPoint(new Vector2(0.4f, 0)));

        box.Offset = new Vector2(2, 0);
        Assert.Null(f.World.OverlapPoint(new Vector2(0.4f, 0)));
        Assert.NotNull(f.World.OverlapPoint(new Vector2(2.4f, 0)));

        // With the offset of 2 still in force, a width of 3 covers 0.5 to 3.5, so 3.4 is now
        // inside.
        box.Size = new Vector2(3, 1);
        Assert.NotNull(f.World.OverlapPoint(new Vector2(3.4f, 0)));

        box.Enabled = false;
        Assert.Null(f.World.OverlapPoint(new Vector2(2, 0)));
        box.Enabled = true;
        Assert.NotNull(f.World.OverlapPoint(new Vector2(2, 0)));

        // Deactivating the object hides its collider from queries even though the collider itself
        // is still enabled.
        o.SetActive(false);
        Assert.Null(f.World.OverlapPoint(new Vector2(2, 0)));
    }

    [Fact]
    public void MirroredObjectMirrorsItsOffsetAtTheNextStep()
    {
        using var f = new PhysicsFixture();
        var (obj, _) = f.Box(Vector2.Zero, Vector2.One, gravityScale: 0);
        var hitBox = obj.AddComponent<BoxCollider2D>();
        hitBox.Offset = new Vector2(2, 0);
        hitBox.IsTrigger = true;
        Assert.Same(hitBox, f.World.OverlapPoint(new Vector2(2, 0)));
        // A negative x scale turns the offset of 2 into -2. The body's own box covers -0.5 to 0.5,
        // so it cannot be mistaken for the hit box at either point.
        obj.Transform.LocalScale = new Vector2(-1, 1);
        f.Steps(1);
        Assert.Same(hitBox, f.World.OverlapPoint(new Vector2(-2, 0)));
        Assert.Null(f.World.OverlapPoint(new Vector2(2, 0)));
    }

    [Theory]
    [InlineData(CapsuleDirection.Vertical, 0.25f, 0.9f, true)]
    [InlineData(CapsuleDirection.Vertical, 0.45f, 0.9f, false)] // outside the rounded corner
    [InlineData(CapsuleDirection.Vertical, 0.45f, 0, true)]
    [InlineData(CapsuleDirection.Horizontal, 0.9f, 0.25f, true)]
    [InlineData(CapsuleDirection.Horizontal, 0, 0.6f, false)]
    public void CapsuleOutline(CapsuleDirection direction, float x, float y, bool inside)
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("capsule", host: f.Host);
        var capsule = o.AddComponent<CapsuleCollider2D>();
        capsule.Direction = direction;
        capsule.Size = direction == CapsuleDirection.Vertical ? new Vector2(1, 2) : new Vector2(2, 1);
        // The upright capsule has radius 0.5 and cap centres at y = 0.5 and -0.5. The point (0.25,
        // 0.9) is 0.47 from the upper centre, so inside; (0.45, 0.9) is 0.60 away, so outside.
        Assert.Equal(inside, capsule.OverlapPoint(new Vector2(x, y)));
        Assert.True(capsule.TryGetBounds(out var min, out var max));
        Assert.Equal(capsule.Size.X, max.X - min.X, 0.05f);
        Assert.Equal(capsule.Size.Y, max.Y - min.Y, 0.05f);
    }

    [Fact]
    public void PolygonAndEdgeColliders()
    {
        using var f = new PhysicsFixture();
        var l = new SceneObject("L", host: f.Host);
        // A concave L shape, split into convex pieces.
        l.AddComponent<PolygonCollider2D>().SetPoints(new Vector2[] { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) });
        Assert.NotNull(f.World.OverlapPoint(new Vector2(0.5f, 1.5f)));
        Assert.NotNull(f.World.OverlapPoint(new Vector2(1.5f, 0.5f)));
        // This point lies in the notch of the L; a convex hull around the points would wrongly
        // cover it.
        Assert.Null(f.World.OverlapPoint(new Vector2(1.5f, 1.5f)));

        var slope = new SceneObject("slope", host: f.Host);
        slope.Transform.Position = new Vector2(10, 0);
        // Points are relative to the object at x = 10. The ray at 11.5 meets the 45 degree part at
        // local x = 1.5, so at height 1.5, where the normal's y is cos 45 = 0.7071.
        slope.AddComponent<EdgeCollider2D>().SetPoints(new Vector2[] { new(-3, 0), new(0, 0), new(3, 3) });
        var hit = f.World.Raycast(new Vector2(11.5f, 5), -Vector2.UnitY, 10);
        Assert.Equal("slope", hit.Collider!.Name);
        Assert.Equal(1.5f, hit.Point.Y, 0.01f);
        Assert.Equal(0.7071f, hit.Normal.Y, 0.01f);
    }
}
