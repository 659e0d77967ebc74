/*
 * Requests technique objects straight from the pool of a TechniqueWorld and steps the physics to
 * see how they are reused, scaled, moved and ended. Cast and Ball build the input: Ball gives a
 * behaviour with optional changes, and Cast adds position, direction, angle and shape. An object
 * counts as out while its enable flag is set; the pool, its lifetime, a clash or a wall clears the
 * flag. Clash tests must first call SetLayerAndTags, because objects requested without a
 * connection get the lobby layer and tag. BeamObjectTests follows a blast whose head leaves its
 * base in flight.
 */
using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Techniques;

namespace Kelvorn.Game.Tests.Techniques;

/// <summary>Pooled technique objects in a real physics world: reuse, set-up, movement and clashes.</summary>
public class TechniqueObjectTests
{
    /// <summary>
    /// The direction goes in twice, as a unit vector along x and as the plain sign, and the two
    /// have to agree. Without a shape the plain ball shape is used, and the colour list is empty.
    /// </summary>
    private static UserTechniqueData Cast(TechniqueBehavior b, Vector2 at, int direction = 1, float angle = 0, BaseTechniqueShape? shape = null) =>
        new(at, b, shape ?? TechniqueWorld.BallShape(), 0, new Vector2(direction, 0), direction, angle, []);

    /// <summary>
    /// Each call gives a behaviour of its own, so two balls in one test can differ, as with
    /// relevance 3 against 5 in the clash test.
    /// </summary>
    private static TechniqueBehavior Ball(Action<TechniqueBehavior>? change = null) =>
        TechniqueWorld.Config(1, change).techniques[0].behavior;

    [Fact]
    public void Objects_in_use_are_not_handed_out_again_and_a_freed_one_is_reused_first()
    {
        using var w = new TechniqueWorld();
        var pool = w.Pool;
        var b = Ball();
        var one = pool.RequestTechnique(null, Cast(b, new Vector2(0, 3)), 2, true, 10, 1, 7, 0, null);
        var two = pool.RequestTechnique(null, Cast(b, new Vector2(0, 5)), 3, true, 10, 1, 7, 0, null);
        Assert.NotSame(one, two);
        // The second object is freed before the first, yet the first is handed out next, so the
        // one that has been free longest is not preferred.
        pool.DisableTechnique(two);
        pool.DisableTechnique(one);
        var three = pool.RequestTechnique(null, Cast(b, new Vector2(0, 4)), 4, true, 10, 1, 7, 0, null);
        Assert.Same(one, three);
        // Objects are kept in one list per technique type, indexed by the enum value. The count
        // stays 2 because the third request reused an entry, which took over the new sequence
        // number and position.
        Assert.Equal(2, pool.instantiatedList[(int)TechniqueType.EnergyBall].data.Count);
        Assert.Equal(4, three.networkTechniqueId);
        Assert.Equal(new Vector2(0, 4), three.Transform.Position);
    }

    [Fact]
    public void An_object_moves_at_its_speed_ends_after_its_time_and_calls_its_requester_once()
    {
        using var w = new TechniqueWorld();
        // At speed 5 and direction -1 the object should be near x = -2.5 after half a second, and
        // its height must not drop. The next second takes it past its one-second life, and the
        // callback may run only once.
        var b = Ball(x => { x.attributes.moveSpeed = 5; x.destroySettings.TimeToDestroy = 1; });
        int ended = 0;
        var t = w.Pool.RequestTechnique(null, Cast(b, new Vector2(0, 3), -1), 2, true, 10, 1, 7, 0, (_, _) => ended++);
        w.RunSeconds(0.5f);
        Assert.InRange(t.Transform.Position.X, -2.7f, -2.3f);
        Assert.Equal(3, t.Transform.Position.Y, 3);
        w.RunSeconds(1);
        Assert.False(t.enable);
        Assert.Equal(1, ended);
    }

    /// <summary>
    /// The angle is mirrored with the direction, so 20 becomes -20 when facing left. A blast keeps
    /// 20 and is flipped by its scale alone. A fixedScale other than 0 wins over the direction: -1
    /// flips an object that flies right.
    /// </summary>
    [Theory]
    [InlineData(TechniqueType.EnergyBall, 1, 0, 20, 20, 1)]
    [InlineData(TechniqueType.EnergyBall, -1, 0, 20, -20, -1)]
    [InlineData(TechniqueType.Blast, -1, 0, 20, 20, -1)]
    [InlineData(TechniqueType.EnergyBall, 1, -1, 0, 0, -1)]
    public void Scale_and_rotation_follow_the_direction_unless_fixed_or_a_blast(TechniqueType prefab, int direction, int fixedScale, float angle, float rotation, int scaleX)
    {
        using var w = new TechniqueWorld();
        var b = Ball(x =>
        {
            x.instantiateSettings.prefabType = prefab;
            x.instantiateSettings.fixedScale = fixedScale;
            x.techniqueRenderer.rotateTechnique = angle != 0;
        });
        var t = w.Pool.RequestTechnique(null, Cast(b, new Vector2(0, 3), direction, angle), 2, true, 10, 1, 7, 0, null);
        Assert.Equal(scaleX, t.Transform.LocalScale.X);
        Assert.Equal(rotation, t.configuration!.rotateTransform!.LocalRotation, 3);
        // Without a connection the object is a harmless lobby one.
        Assert.Equal(TechniqueRules.LobbyLayer, t.configuration.HeadTransform!.SceneObject.Layer);
        Assert.True(t.configuration.HeadTransform.SceneObject.HasTag(TechniqueRules.LobbyTechniqueTag));
    }

    [Fact]
    public void A_ping_pong_object_swings_about_its_line()
    {
        using var w = new TechniqueWorld();
        var b = Ball(x =>
        {
            x.movementSettings.useFX = true;
            x.movementSettings.type = TechniqueMovementFX.PingPong;
            x.movementSettings.effectSpeed = 2;
            x.movementSettings.maxPosition = new Vector2(0, 1);
        });
        var t = w.Pool.RequestTechnique(null, Cast(b, new Vector2(0, 3)), 2, true, 10, 1, 7, 0, null);
        // The vertical direction swings between +1 and -1, so the path climbs, turns and comes back down.
        float high = 3, afterPeak = 3;
        for (int i = 0; i < 100; i++)
        {
            w.Run(1);
            float y = t.Transform.Position.Y;
            // Every new peak also resets afterPeak, so it ends up as the lowest height seen after
            // the highest one. A path that only climbed would leave both equal and fail.
            if (y > high) high = afterPeak = y;
            else afterPeak = MathF.Min(afterPeak, y);
        }
        Assert.True(high > 3.5f && afterPeak < high - 1, $"peak {high}, then down to {afterPeak}");
    }

    /// <summary>Two techniques of other casters flying at each other; returns whether each is still out.</summary>
    private static (bool Left, bool Right) Meet(TechniqueBehavior left, TechniqueBehavior right)
    {
        // The two start 4 units apart at the same height and have different caster ids. The 0.7
        // seconds must be long enough for them to meet but shorter than their own lifetime, or the
        // case where both survive would fail.
        using var w = new TechniqueWorld();
        var a = w.Pool.RequestTechnique(null, Cast(left, new Vector2(-2, 3), 1), 2, true, 10, 1, 7, 1, null);
        var b = w.Pool.RequestTechnique(null, Cast(right, new Vector2(2, 3), -1), 2, false, 16, 1, 8, 2, null);
        // Clashes are between player and opponent objects: a PvP room's tags.
        a.configuration!.SetLayerAndTags(true, 10, true);
        b.configuration!.SetLayerAndTags(true, 16, false);
        w.RunSeconds(0.7f);
        return (a.enable, b.enable);
    }

    [Fact]
    public void Clashing_objects_end_by_relevance_and_small_balls_pass()
    {
        // Equal relevance ends both objects, 3 against 3; otherwise only the lower one ends, so 3
        // against 5 leaves the right one flying.
        Assert.Equal((false, false), Meet(Ball(x => x.attributes.destroyRelevance = 3), Ball(x => x.attributes.destroyRelevance = 3)));
        Assert.Equal((false, true), Meet(Ball(x => x.attributes.destroyRelevance = 3), Ball(x => x.attributes.destroyRelevance = 5)));
        // A small ball that does not end on walls neither ends nor stops the ordinary ball it
        // meets.
        var small = Ball(x =>
        {
            x.attributes.damageType = TechniqueDamageType.SmallBall;
            x.colliderSettings.destroyOnHitWall = false;
        });
        Assert.Equal((true, true), Meet(small, Ball()));
    }

    [Fact]
    public void A_recoil_marked_object_ignores_its_first_clash_within_a_tenth_of_a_second_once()
    {
        using var w = new TechniqueWorld();
        var pool = w.Pool;
        var mine = pool.RequestTechnique(null, Cast(Ball(), new Vector2(0, 3)), 2, false, 16, 1, 8, 0, null);
        var theirs = pool.RequestTechnique(null, Cast(Ball(), new Vector2(0, 6)), 2, true, 10, 1, 7, 0, null);
        theirs.configuration!.SetLayerAndTags(true, 10, true);
        double now = 10;
        // The clock is replaced before the mark is set, so the mark at 10 and the contact at 10.05
        // lie 0.05 seconds apart, inside the tenth.
        mine.techniqueCollider!.ServerTime = () => now;
        mine.techniqueCollider.OnRecoil = true;
        var other = theirs.configuration.CircleCollider!;
        now = 10.05;
        // The contact is reported by hand, as the objects are 3 units apart and never touch. The
        // first one is ignored and uses up the mark, so the same contact at the same time ends the
        // object the second time.
        mine.techniqueCollider.OnContact(other);
        Assert.True(mine.enable);
        Assert.False(mine.techniqueCollider.OnRecoil);
        mine.techniqueCollider.OnContact(other);
        Assert.False(mine.enable);
    }

    [Fact]
    public void A_technique_passes_its_caster_and_ends_on_a_wall()
    {
        using var w = new TechniqueWorld();
        // The caster has a solid body right where the technique starts, so the object overlaps it
        // from the first step.
        var caster = new SceneObject("caster") { Tag = "Player" };
        caster.Transform.Position = new Vector2(0, 3);
        caster.AddComponent<RigidBody2D>().IsKinematic = true;
        caster.AddComponent<BoxCollider2D>().Size = new Vector2(1, 2);
        // The wall is centred on x = 4 and 1 wide, so its near face is at 3.5, in the middle of
        // the range in which the object has to end.
        var wall = w.World.Box("wall", new Vector2(4, 3), new Vector2(1, 4), FighterLayers.Ground, oneWay: false);
        var ended = new List<Vector2>();
        // The caster's runtime id is what lets the object tell its own caster from anything else
        // it touches.
        var t = w.Pool.RequestTechnique(null, Cast(Ball(x => x.colliderSettings.destroyOnHitWall = true), new Vector2(0, 3)), 2, true, 10, 1, 7,
            TechniqueCollider.RuntimeId(caster.Transform), (_, at) => ended.Add(at));
        w.RunSeconds(0.2f);
        Assert.True(t.enable);
        w.RunSeconds(1);
        Assert.False(t.enable);
        Assert.InRange(Assert.Single(ended).X, 3.2f, 3.8f);
    }
}

/// <summary>
/// Takes one beam through cast, flight, freeing and reuse, because the head changes its parent on
/// the way and the pool hands the same object out again.
/// </summary>
public class BeamObjectTests
{
    [Fact]
    public void A_beam_head_leaves_its_base_while_flying_and_is_back_under_the_turned_part_when_reused()
    {
        using var w = new TechniqueWorld();
        var shape = new TrailTechniqueShape
        {
            id = 3,
            type = TechniqueType.Blast,
            collider = new ColliderProperties { type = ColliderType.Circle },
            settings = { lineRenderer = { texture = TechniqueArt.SpriteKey("beam_line", 0), startPositionX = 0.2f } },
        };
        var b = TechniqueWorld.Config(1, x =>
        {
            x.attributes.moveSpeed = 4;
            x.techniqueRenderer.rotateTechnique = true;
        }).techniques[0].behavior;
        var data = new UserTechniqueData(new Vector2(0, 3), b, shape, 0, new Vector2(1, 0), 1, 20, []);
        var beam = w.Pool.RequestTechnique(null, data, 2, true, 10, 1, 7, 0, null);
        var config = beam.configuration!;
        var art = (ComplexSpecialArt)beam.art!;
        w.RunSeconds(0.5f);
        var head = config.HeadTransform!;
        Assert.Null(head.Parent);
        // Speed 4 for half a second is 2 units along 20 degrees, which puts the head near (1.88,
        // 3.68); the limits leave room for the step size.
        Assert.True(head.Position.X > 1.5f, $"head at {head.Position}");
        Assert.True(head.Position.Y > 3.3f, "a beam turned by 20 degrees climbs");
        // The lines run from where the beam was cast to the head; they are 24 pixels / 60 wide.
        Assert.Equal(new Vector2(0, 3), art.lineRenderers[0].GetPosition(0));
        Assert.Equal(head.Position, art.lineRenderers[0].GetPosition(1));
        Assert.Equal(0.4f, art.lineRenderers[0].StartWidth, 3);
        Assert.Null(art.textureSwap); // a single line texture is not animated

        // Freeing has to bring the head back under the turned part, since the next cast starts
        // from the same object.
        w.Pool.DisableTechnique(beam);
        Assert.Same(config.rotateTransform, head.Parent);
        // The change to b reaches the second request although data was built earlier and still
        // says 20 degrees. The reused beam must therefore drop the turn left from its first cast.
        b.techniqueRenderer.rotateTechnique = false;
        var again = w.Pool.RequestTechnique(null, data, 3, true, 10, 1, 7, 0, null);
        Assert.Same(beam, again);
        Assert.Equal(0, art.baseController!.Transform.LocalRotation);
        Assert.False(art.rotated);
    }
}
