/*
 * Checks ray, shape and overlap queries against one fixed scene whose distances are easy to work
 * out by hand. Scene builds the geometry for each test, M turns layer numbers into a mask, and two
 * data tables feed the cast and overlap theories. Along the x axis from the origin lie a trigger
 * zone and two walls, with a ball straight above, so the mask and the direction decide what is hit
 * first. Expected distances are the gap to the near face less the reach of the moving shape.
 */
using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// One layer for each object, so a mask can pick out or leave out a single collider.
    /// </summary>
    private const int WallA = 8, WallB = 9, Zone = 10, Ball = 11;

    // Fixed geometry along the x axis from the origin: a trigger zone, then two walls; a ball above.
    private static PhysicsFixture Scene()
    {
        // On the x axis the zone covers 2.5 to 3.5, wallA 4.5 to 5.5 and wallB 9.5 to 10.5. The
        // ball's lowest point is at y = 4. The caller owns the fixture and must dispose it.
        var f = new PhysicsFixture();
        f.Ground(new Vector2(5, 0), new Vector2(1, 4), WallA, "wallA");
        f.Ground(new Vector2(10, 0), new Vector2(1, 4), WallB, "wallB");
        var zone = f.Ground(new Vector2(3, 0), new Vector2(1, 1), Zone, "zone");
        zone.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        var ball = new SceneObject("ball", host: f.Host) { Layer = Ball };
        ball.Transform.Position = new Vector2(0, 5);
        ball.AddComponent<CircleCollider2D>().Radius = 1;
        f.Steps(1);
        return f;
    }

    /// <summary>
    /// Sets one bit per layer: M(8, 9) is 256 + 512 = 768. With no layers the mask is 0.
    /// </summary>
    private static int M(params int[] layers) => layers.Aggregate(0, (m, l) => m | 1 << l);

    /// <summary>
    /// A shape's distance is its travel until first touch, not the gap from its centre. The unit
    /// box meets wallA after 4.5 - 0.5 = 4; turned by 45 degrees it reaches 0.7071 ahead and
    /// touches sooner. An upright capsule reaches 1 upwards, so it meets the ball after 4 - 1 = 3;
    /// laid flat, by its direction or by a 90 degree angle, it meets wallA after 3.5.
    /// </summary>
    public static TheoryData<string, int, float, float, string?, float> Casts => new()
    {
        // kind, mask, direction angle (deg), cast angle (deg), expected collider, expected distance
        { "ray", LayerMask.All, 0, 0, "zone", 2.5f },
        { "ray", M(WallA, WallB), 0, 0, "wallA", 4.5f },
        { "ray", M(WallB), 0, 0, "wallB", 9.5f },
        { "ray", M(3), 0, 0, null, 0 },
        { "ray", M(WallA), 180, 0, null, 0 },
        { "ray", LayerMask.All, 90, 0, "ball", 4f },
        { "box", M(WallA), 0, 0, "wallA", 4f },
        { "box", M(WallA), 0, 45, "wallA", 4.5f - 0.7071f },
        { "box", LayerMask.All, 0, 0, "zone", 2f },
        { "circle", M(WallA), 0, 0, "wallA", 4f },
        { "circle", M(Ball), 90, 0, "ball", 3.5f },
        { "capsule", M(WallA), 0, 0, "wallA", 4f },
        { "capsule", M(Ball), 90, 0, "ball", 3f },
        { "capsuleH", M(WallA), 0, 0, "wallA", 3.5f },
        { "capsule", M(WallA), 0, 90, "wallA", 3.5f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void FirstHitAgainstFixedGeometry(string kind, int mask, float dirAngle, float angle, string? expected, float distance)
    {
        using var f = Scene();
        var w = f.World;
        // SinCos returns the sine first, so the names are in that order and the vector takes them
        // swapped.
        var (s, c) = MathF.SinCos(dirAngle * MathF.PI / 180);
        var dir = new Vector2(c, s);
        PhysicsHit hit = kind switch
        {
            "ray" => w.Raycast(Vector2.Zero, dir, 20, mask),
            "box" => w.BoxCast(Vector2.Zero, new Vector2(1, 1), angle, dir, 20, mask),
            "circle" => w.CircleCast(Vector2.Zero, 0.5f, dir, 20, mask),
            "capsule" => w.CapsuleCast(Vector2.Zero, new Vector2(1, 2), CapsuleDirection.Vertical, angle, dir, 20, mask),
            _ => w.CapsuleCast(Vector2.Zero, new Vector2(2, 1), CapsuleDirection.Horizontal, angle, dir, 20, mask),
        };
        // A row without an expected collider ends here, since a miss has no collider or distance
        // to compare.
        if (expected == null)
        {
            Assert.False(hit.Hit);
            return;
        }
        Assert.True(hit.Hit, "expected a hit on " + expected);
        Assert.Equal(expected, hit.Collider!.Name);
        Assert.Equal(distance, hit.Distance, 0.02f);
        // The fraction is the share of the cast's full length of 20 that was used: 4.5 gives
        // 0.225.
        Assert.Equal(hit.Distance / 20, hit.Fraction, 0.002f);
        // The normal faces back along the travel for these flat faces and the ball's bottom.
        Assert.Equal(-1f, Vector2.Dot(hit.Normal, dir), 0.05f);
    }

    [Fact]
    public void RayHitGivesPointNormalAndFraction()
    {
        using var f = Scene();
        // At y = 1 the ray runs above the zone, whose top is at 0.5, and the mask leaves the zone
        // out as well. It covers 4.5 of 10 units, hence the fraction 0.45.
        var hit = f.World.Raycast(new Vector2(0, 1), Vector2.UnitX, 10, M(WallA));
        Assert.Equal(new Vector2(4.5f, 1), hit.Point);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
        Assert.Equal(0.45f, hit.Fraction, 4);
        Assert.Equal("wallA", hit.SceneObject!.Name);
    }

    [Fact]
    public void AllHitsAreSortedByDistanceAndOnePerCollider()
    {
        using var f = Scene();
        var w = f.World;
        string Names(IEnumerable<PhysicsHit> hits) => string.Join(",", hits.Select(h => h.Collider!.Name));

        // No mask is given and the trigger zone is in the result, so triggers are found by
        // default.
        var rays = w.RaycastAll(Vector2.Zero, Vector2.UnitX, 20);
        Assert.Equal("zone,wallA,wallB", Names(rays));
        // Pairs each hit with the next one to check that distances do not go down along the list.
        Assert.True(rays.Zip(rays.Skip(1)).All(p => p.First.Distance <= p.Second.Distance));

        Assert.Equal("wallA,wallB", Names(w.BoxCastAll(Vector2.Zero, Vector2.One, 0, Vector2.UnitX, 20, M(WallA, WallB))));
        // After 5 units the circle's front is at x = 5.5, which takes in the zone and wallA but
        // stays short of wallB.
        Assert.Equal("zone,wallA", Names(w.CircleCastAll(Vector2.Zero, 0.5f, Vector2.UnitX, 5, LayerMask.All)));
        Assert.Equal("wallA,wallB", Names(w.CapsuleCastAll(Vector2.Zero, new Vector2(1, 2), CapsuleDirection.Vertical, 0, Vector2.UnitX, 20, M(WallA, WallB))));
        var line = new List<PhysicsHit>();
        // Cast from right to left, so wallB comes first: the order follows the travel, not the x
        // axis. This form fills the caller's list instead of returning an array.
        w.LinecastAll(new Vector2(12, 1), new Vector2(0, 1), M(WallA, WallB), line);
        Assert.Equal("wallB,wallA", Names(line));
        Assert.Equal("wallA", w.Linecast(new Vector2(0, 1), new Vector2(12, 1), M(WallA, WallB)).Collider!.Name);

        // A sweep that starts inside a collider reports it first, at distance 0.
        var inside = w.BoxCastAll(new Vector2(5, 0), Vector2.One, 0, Vector2.UnitX, 10, M(WallA, WallB));
        Assert.Equal("wallA,wallB", Names(inside));
        Assert.Equal(0, inside[0].Distance);
    }

    [Fact]
    public void TriggersCanBeLeftOutOfQueries()
    {
        using var f = Scene();
        f.World.QueriesHitTriggers = false;
        // The same ray finds the zone when triggers are allowed; with the switch off it goes
        // through to the wall behind.
        Assert.Equal("wallA", f.World.Raycast(Vector2.Zero, Vector2.UnitX, 20).Collider!.Name);
        Assert.Null(f.World.OverlapPoint(new Vector2(3, 0)));
    }

    /// <summary>
    /// Sizes lie just on either side of a touch. A circle at 3.9 reaches 4.4 with radius 0.5 and
    /// misses wallA at 4.5, but reaches 4.6 with 0.7. A box 1.2 wide at 4 spans 3.4 to 4.6 and so
    /// catches the zone's right edge as well as the wall.
    /// </summary>
    public static TheoryData<string, float, float, int, string> Overlaps => new()
    {
        // kind, x, size (radius, box side, capsule width; capsule height is twice), mask, expected names
        { "point", 5.2f, 0, LayerMask.All, "wallA" },
        { "point", 4.4f, 0, LayerMask.All, "" },
        { "point", 3f, 0, M(WallA), "" },
        { "circle", 3.9f, 0.5f, M(WallA), "" },
        { "circle", 3.9f, 0.7f, M(WallA), "wallA" },
        { "circle", 3.9f, 0.7f, LayerMask.All, "wallA,zone" },
        { "box", 4f, 0.9f, M(WallA), "" },
        { "box", 4f, 1.2f, M(WallA, WallB), "wallA" },
        { "box", 4f, 1.2f, LayerMask.All, "wallA,zone" },
        { "box", 7.5f, 6f, LayerMask.All, "wallA,wallB" },
        { "capsule", 4f, 0.9f, LayerMask.All, "" },
        { "capsule", 4f, 1.1f, M(WallA, WallB), "wallA" },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void OverlapsWithMasks(string kind, float x, float size, int mask, string expected)
    {
        using var f = Scene();
        var w = f.World;
        var at = new Vector2(x, 0);
        Collider2D[] all = kind switch
        {
            "point" => w.OverlapPointAll(at, mask),
            "circle" => w.OverlapCircleAll(at, size, mask),
            "box" => w.OverlapBoxAll(at, new Vector2(size, size), 0, mask),
            _ => w.OverlapCapsuleAll(at, new Vector2(size, size * 2), CapsuleDirection.Vertical, 0, mask),
        };
        Collider2D? one = kind switch
        {
            "point" => w.OverlapPoint(at, mask),
            "circle" => w.OverlapCircle(at, size, mask),
            "box" => w.OverlapBox(at, new Vector2(size, size), 0, mask),
            _ => w.OverlapCapsule(at, new Vector2(size, size * 2), CapsuleDirection.Vertical, 0, mask),
        };
        // Names are sorted before comparing, so the test does not depend on the order in which
        // overlaps are returned.
        Assert.Equal(expected, string.Join(",", all.Select(c => c.Name).Order()));
        // The single form must find something exactly when the list form does; which collider it
        // picks is left open.
        Assert.Equal(expected == "", one == null);
    }

    [Fact]
    public void BadQueryInputFindsNothing()
    {
        using var f = Scene();
        var w = f.World;
        // A zero direction, a NaN distance, a negative size and a zero radius each give an empty
        // result instead of an exception. The last is asked at the centre of wallA, so the radius
        // and not the place is the reason nothing is found.
        Assert.False(w.Raycast(Vector2.Zero, Vector2.Zero, 10).Hit);
        Assert.False(w.Raycast(Vector2.Zero, Vector2.UnitX, float.NaN).Hit);
        Assert.False(w.BoxCast(Vector2.Zero, new Vector2(-1, 1), 0, Vector2.UnitX, 10).Hit);
        Assert.Null(w.OverlapCircle(new Vector2(5, 0), 0));
        Assert.True(w.Raycast(Vector2.Zero, Vector2.UnitX).Hit); // unbounded distance
    }
}
