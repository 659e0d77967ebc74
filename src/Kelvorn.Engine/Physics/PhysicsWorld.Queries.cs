/*
 * Answers ray, shape-cast and overlap queries against the colliders of the physics world. A query
 * narrows the world to candidate fixtures through the broad phase, drops those Passes refuses,
 * then runs an exact test: a ray cast, a point test, a core distance or a time of impact. Box,
 * circle and capsule queries first become a QueryShape, whose proxy comes from a cache keyed by
 * size. The public forms end in Ray, Cast, Overlap or the private OverlapPointAll, which append to
 * a list and return how many they added. Scratch lists, ray fields and the sweep input belong to
 * the instance, so one query must finish before another starts.
 */
using Kelvorn.Engine.App;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Kelvorn.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>How far an unbounded query reaches.</summary>
    public const float MaxQueryDistance = 10000f;

    /// <summary>Shapes closer than this count as touching.</summary>
    private const float OverlapSlop = 1e-4f;

    /// <summary>
    /// At this many entries CachedProxy empties the whole cache before adding the next, which
    /// bounds memory when callers keep changing sizes.
    /// </summary>
    private const int ProxyCacheLimit = 256;

    /// <summary>
    /// Part of the cache key, because a 1 by 2 box and a 1 by 2 capsule have equal numbers but
    /// different outlines.
    /// </summary>
    private enum QueryKind { Box, Circle, Capsule }

    /// <summary>
    /// A query outline split into a core and a rounding. Proxy holds the core around the local
    /// origin (a point for a circle, a segment for a capsule) and Radius is the thickness added
    /// around it, so two shapes touch when their cores are no farther apart than the sum of their
    /// radii.
    /// </summary>
    private struct QueryShape
    {
        public DistanceProxy Proxy;
        public float Radius;
        /// <summary>
        /// Half the size of the axis-aligned box around the shape, with Angle and Radius already
        /// counted in. Gather searches with it, so a value that is too small makes queries miss
        /// colliders.
        /// </summary>
        public NVector2 HalfExtents;
        public float Angle; // radians
    }

    /// <summary>
    /// The two floats are width and height for a box, radius and 0 for a circle, thickness and
    /// length for a capsule. Position and angle stay out of the key because they go into the
    /// transform at query time.
    /// </summary>
    private readonly Dictionary<(QueryKind, float, float), (DistanceProxy Proxy, float Radius)> _proxyCache = new();
    /// <summary>
    /// Refilled by Gather, so a loop over it must not start another query on this world.
    /// </summary>
    private readonly List<Fixture> _candidates = new();
    /// <summary>
    /// A fixture with several child shapes has a broad-phase proxy for each, so one search can
    /// report it repeatedly; this set lets it in once.
    /// </summary>
    private readonly HashSet<Fixture> _seen = new();
    /// <summary>
    /// Holds the result of first-hit casts between the shared cast code and the public method, and
    /// is cleared before each use.
    /// </summary>
    private readonly List<PhysicsHit> _hitScratch = new();
    private readonly List<Collider2D> _colliderScratch = new();
    /// <summary>
    /// Reused by CastAgainst, which overwrites the proxies, both sweeps and TMax before each sweep.
    /// </summary>
    private readonly TOIInput _toi = new();
    /// <summary>
    /// Both callbacks are created once in InitQueries, so a query creates no delegate.
    /// </summary>
    private BroadPhaseQueryCallback _gather = null!;
    private BroadPhaseRayCastCallback _rayReport = null!;
    /// <summary>
    /// The ray callback receives just the ray and a proxy id. Ray therefore leaves the mask,
    /// length, mode and result places in these fields before it starts the broad-phase cast.
    /// </summary>
    private int _rayMask;
    private float _rayLength;
    private bool _rayAll;
    /// <summary>
    /// Nearest hit so far when a single hit is wanted; Hit is false until something is found.
    /// </summary>
    private PhysicsHit _rayBest;
    /// <summary>
    /// The caller's list, set only while the broad-phase cast runs, so the world does not hold on
    /// to it afterwards.
    /// </summary>
    private List<PhysicsHit>? _rayResults;

    /// <summary>
    /// Called by the constructor once World exists. Until then both callbacks are null, so no query
    /// may run earlier.
    /// </summary>
    private void InitQueries()
    {
        // Straight to the broad phase: the world's own query wrappers allocate on every call.
        _gather = proxyId =>
        {
            var f = World.ContactManager.BroadPhase.GetProxy(proxyId).Fixture;
            if (_seen.Add(f)) _candidates.Add(f);
            // True continues the tree walk; false would end it with candidates missing.
            return true;
        };
        _rayReport = RayReport;
    }

    /// <summary>
    /// The mask has one bit per layer: layer 3 is 1 &lt;&lt; 3 = 8, so masks 8 and 9 accept it and
    /// 7 does not. It reads the scene object's present layer, while ShouldCollide uses the layer
    /// the collider was built with. The null test must come first, as fixtures without a collider
    /// also get here.
    /// </summary>
    private bool Passes(Collider2D? c, int mask) =>
        c != null && c.Attached && (mask & (1 << c.SceneObject.Layer)) != 0 && (QueriesHitTriggers || !c.IsTrigger);

    /// <summary>
    /// Replaces the candidates with the fixtures whose broad-phase boxes meet the given box. Those
    /// boxes are larger than the shapes, so a candidate is only a possible hit and the caller must
    /// test it exactly. Each component of min must not exceed that of max.
    /// </summary>
    private void Gather(NVector2 min, NVector2 max)
    {
        _candidates.Clear();
        _seen.Clear();
        var box = new AABB(min.ToAether(), max.ToAether());
        World.ContactManager.BroadPhase.Query(_gather, ref box);
    }

    // ---- rays ----

    /// <summary>The first collider along the ray (one that contains the origin counts, at distance 0).</summary>
    public PhysicsHit Raycast(NVector2 origin, NVector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerTable.AllLayers)
    {
        _hitScratch.Clear();
        Ray(origin, direction, distance, layerMask, all: false, _hitScratch);
        // A default hit, with Hit false, means nothing was found.
        return _hitScratch.Count > 0 ? _hitScratch[0] : default;
    }

    /// <summary>Every collider along the ray, nearest first, added to results; returns how many.</summary>
    public int RaycastAll(NVector2 origin, NVector2 direction, float distance, int layerMask, List<PhysicsHit> results) =>
        Ray(origin, direction, distance, layerMask, all: true, results);

    /// <summary>
    /// Allocates a list and an array per call; code that queries every frame can pass its own list
    /// to the other form.
    /// </summary>
    public PhysicsHit[] RaycastAll(NVector2 origin, NVector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerTable.AllLayers)
    {
        var list = new List<PhysicsHit>();
        RaycastAll(origin, direction, distance, layerMask, list);
        return list.ToArray();
    }

    /// <summary>The first collider on the segment from start to end.</summary>
    public PhysicsHit Linecast(NVector2 start, NVector2 end, int layerMask = LayerTable.AllLayers)
    {
        var d = end - start;
        float len = d.Length();
        // A segment without length has no direction and ValidCast would refuse it, so it becomes a
        // point test that reports distance 0 and a zero normal.
        return len > 0 ? Raycast(start, d / len, len, layerMask) : OverlapPointHit(start, NVector2.Zero, layerMask);
    }

    /// <summary>
    /// Appends to results without clearing it and returns only the number added.
    /// </summary>
    public int LinecastAll(NVector2 start, NVector2 end, int layerMask, List<PhysicsHit> results)
    {
        var d = end - start;
        float len = d.Length();
        if (len > 0) return RaycastAll(start, d / len, len, layerMask, results);
        var hit = OverlapPointHit(start, NVector2.Zero, layerMask);
        if (!hit) return 0;
        results.Add(hit);
        return 1;
    }

    /// <summary>
    /// Presents a point test as a hit at distance 0, or as a default hit when no collider contains
    /// the point.
    /// </summary>
    private PhysicsHit OverlapPointHit(NVector2 point, NVector2 normal, int mask)
    {
        var c = OverlapPoint(point, mask);
        return c == null ? default : new PhysicsHit(c, point, normal, 0, 0);
    }

    /// <summary>
    /// Works in two passes: point tests at the origin, then the broad-phase ray for what lies
    /// ahead. Returns the number of hits added, which is 0 when ValidCast refuses the input.
    /// </summary>
    private int Ray(NVector2 origin, NVector2 direction, float distance, int mask, bool all, List<PhysicsHit> results)
    {
        if (!ValidCast(direction, ref distance, out var dir)) return 0;
        // The list may already hold the caller's entries. Merging and sorting start at this index,
        // so earlier entries are left as they were.
        int first = results.Count;

        // Colliders around the origin: the library's ray skips shapes it starts in.
        Gather(origin - new NVector2(OverlapSlop), origin + new NVector2(OverlapSlop));
        var p = origin.ToAether();
        foreach (var f in _candidates)
        {
            var c = ColliderPart.ColliderOf(f);
            if (!Passes(c, mask) || !f.TestPoint(ref p)) continue;
            // Inside a shape no surface is crossed, so the normal is simply set against the ray.
            AddOrKeepNearest(results, first, new PhysicsHit(c, origin, -dir, 0, 0));
            // Nothing can be nearer than distance 0, so a single-hit query can skip the ray
            // itself.
            if (!all) return 1;
        }

        // These must be set before RayCast, which calls RayReport while it runs.
        _rayMask = mask;
        _rayLength = distance;
        _rayAll = all;
        _rayBest = default;
        _rayResults = results;
        _rayFirst = first;
        // The segment spans the whole distance with MaxFraction 1, so a fraction times _rayLength
        // is a distance: 0.25 of a 20 unit ray is 5.
        var input = new RayCastInput { Point1 = origin.ToAether(), Point2 = (origin + dir * distance).ToAether(), MaxFraction = 1f };
        World.ContactManager.BroadPhase.RayCast(_rayReport, ref input);
        _rayResults = null;
        if (!all)
        {
            if (!_rayBest.Hit) return 0;
            results.Add(_rayBest);
            return 1;
        }
        SortByDistance(results, first);
        return results.Count - first;
    }

    /// <summary>
    /// Where the current query's own hits begin in _rayResults.
    /// </summary>
    private int _rayFirst;

    /// <summary>
    /// Called for each proxy whose box the ray may cross. The return value becomes the ray's new
    /// limit: after a hit at 0.4 in single-hit mode, only the first 0.4 of the ray is searched
    /// further.
    /// </summary>
    private float RayReport(ref RayCastInput input, int proxyId)
    {
        var proxy = World.ContactManager.BroadPhase.GetProxy(proxyId);
        var f = proxy.Fixture;
        var c = ColliderPart.ColliderOf(f);
        // Returning the current limit goes on without clipping the ray.
        if (!Passes(c, _rayMask) || !f.RayCast(out RayCastOutput output, ref input, proxy.ChildIndex)) return input.MaxFraction;
        float fraction = output.Fraction;
        // Interpolates along the segment: from (0,0) to (10,0), fraction 0.3 gives (3,0).
        var point = (1 - fraction) * input.Point1.ToNumerics() + fraction * input.Point2.ToNumerics();
        var hit = new PhysicsHit(c, point, output.Normal.ToNumerics(), fraction * _rayLength, fraction);
        if (_rayAll)
        {
            // The limit stays unchanged here, since shortening the ray would lose the colliders
            // behind this one.
            AddOrKeepNearest(_rayResults!, _rayFirst, hit);
            return input.MaxFraction;
        }
        // Proxies arrive in tree order, not by distance, so the best hit has to be compared.
        if (!_rayBest.Hit || fraction < _rayBest.Fraction) _rayBest = hit;
        return fraction;
    }

    /// <summary>
    /// Gives the unit direction and caps the distance at MaxQueryDistance, so an infinite distance
    /// becomes 10000. A distance of 0 is accepted.
    /// </summary>
    private static bool ValidCast(NVector2 direction, ref float distance, out NVector2 dir)
    {
        dir = default;
        float len = direction.Length();
        // Written as a negated comparison so that a NaN length is refused along with a near-zero
        // one.
        if (!(len > 1e-8f) || float.IsNaN(distance) || distance < 0) return false;
        dir = direction / len;
        if (distance > MaxQueryDistance) distance = MaxQueryDistance;
        return true;
    }

    /// <summary>
    /// Keeps one entry per collider within this query's range. A collider hit at 4 through one
    /// fixture and at 2.5 through another ends as a single entry at 2.5. The order is not
    /// maintained here; SortByDistance does that at the end.
    /// </summary>
    private static void AddOrKeepNearest(List<PhysicsHit> results, int first, PhysicsHit hit)
    {
        for (int i = first; i < results.Count; i++)
        {
            if (results[i].Collider != hit.Collider) continue;
            if (hit.Distance < results[i].Distance) results[i] = hit;
            return;
        }
        results.Add(hit);
    }

    /// <summary>Stable insertion sort: hit lists are short, and List.Sort allocates a delegate per call.</summary>
    private static void SortByDistance(List<PhysicsHit> results, int first)
    {
        for (int i = first + 1; i < results.Count; i++)
        {
            var hit = results[i];
            int j = i - 1;
            // Strictly greater, so equal distances keep the order in which they were found.
            // Distances 3, 1, 2 become 1, 3, 2 and then 1, 2, 3.
            while (j >= first && results[j].Distance > hit.Distance)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = hit;
        }
    }

    // ---- shape casts ----

    /// <summary>Sweeps a box (turned by angle degrees) along the direction; the first collider touched.</summary>
    public PhysicsHit BoxCast(NVector2 center, NVector2 size, float angle, NVector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerTable.AllLayers)
    {
        _hitScratch.Clear();
        // BoxShape has logged the bad size by now; the caller just sees a miss.
        if (!BoxShape(size, angle, out var shape)) return default;
        Cast(shape, center, direction, distance, layerMask, all: false, _hitScratch);
        return _hitScratch.Count > 0 ? _hitScratch[0] : default;
    }

    /// <summary>Every collider the swept box touches, nearest first; returns how many were added.</summary>
    public int BoxCastAll(NVector2 center, NVector2 size, float angle, NVector2 direction, float distance, int layerMask, List<PhysicsHit> results) =>
        BoxShape(size, angle, out var shape) ? Cast(shape, center, direction, distance, layerMask, all: true, results) : 0;

    public PhysicsHit[] BoxCastAll(NVector2 center, NVector2 size, float angle, NVector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerTable.AllLayers)
    {
        var list = new List<PhysicsHit>();
        BoxCastAll(center, size, angle, direction, distance, layerMask, list);
        return list.ToArray();
    }

    /// <summary>
    /// Sweeps a circle and returns the nearest collider touched. A radius that is not positive and
    /// finite is logged and gives no hit.
    /// </summary>
    public PhysicsHit CircleCast(NVector2 center, float radius, NVector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerTable.AllLayers)
    {
        _hitScratch.Clear();
        if (!CircleShape(radius, out var shape)) return default;
        Cast(shape, center, direction, distance, layerMask, all: false, _hitScratch);
        return _hitScratch.Count > 0 ? _hitScratch[0] : default;
    }

    public int CircleCastAll(NVector2 center, float radius, NVector2 direction, float distance, int layerMask, List<PhysicsHit> results) =>
        CircleShape(radius, out var shape) ? Cast(shape, center, direction, distance, layerMask, all: true, results) : 0;

    public PhysicsHit[] CircleCastAll(NVector2 center, float radius, NVector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerTable.AllLayers)
    {
        var list = new List<PhysicsHit>();
        CircleCastAll(center, radius, direction, distance, layerMask, list);
        return list.ToArray();
    }

    /// <summary>Sweeps a capsule of the given whole size, long axis and angle (degrees).</summary>
    public PhysicsHit CapsuleCast(NVector2 center, NVector2 size, CapsuleDirection capsuleDirection, float angle, NVector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerTable.AllLayers)
    {
        _hitScratch.Clear();
        if (!CapsuleShape(size, capsuleDirection, angle, out var shape)) return default;
        Cast(shape, center, direction, distance, layerMask, all: false, _hitScratch);
        return _hitScratch.Count > 0 ? _hitScratch[0] : default;
    }

    public int CapsuleCastAll(NVector2 center, NVector2 size, CapsuleDirection capsuleDirection, float angle, NVector2 direction, float distance, int layerMask, List<PhysicsHit> results) =>
        CapsuleShape(size, capsuleDirection, angle, out var shape) ? Cast(shape, center, direction, distance, layerMask, all: true, results) : 0;

    public PhysicsHit[] CapsuleCastAll(NVector2 center, NVector2 size, CapsuleDirection capsuleDirection, float angle, NVector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerTable.AllLayers)
    {
        var list = new List<PhysicsHit>();
        CapsuleCastAll(center, size, capsuleDirection, angle, direction, distance, layerMask, list);
        return list.ToArray();
    }

    /// <summary>
    /// Gathers once over the box that covers the whole travel, then sweeps against each candidate.
    /// Half extents (1,1) moved 10 along x from (0,0) search from (-1,-1) to (11,1). Unlike Ray,
    /// single-hit mode must look at every candidate, because they come in no order of distance.
    /// </summary>
    private int Cast(in QueryShape shape, NVector2 start, NVector2 direction, float distance, int mask, bool all, List<PhysicsHit> results)
    {
        if (!ValidCast(direction, ref distance, out var dir)) return 0;
        int first = results.Count;
        var end = start + dir * distance;
        Gather(NVector2.Min(start, end) - shape.HalfExtents, NVector2.Max(start, end) + shape.HalfExtents);
        PhysicsHit best = default;
        foreach (var f in _candidates)
        {
            var c = ColliderPart.ColliderOf(f);
            if (!Passes(c, mask)) continue;
            // Relies on each fixture whose collider passed having a ColliderPart as its Tag.
            var part = (ColliderPart)f.Tag;
            // A fixture can consist of several child shapes; each is swept separately and the
            // nearest result per collider, or overall, is kept.
            for (int child = 0; child < part.Proxies.Length; child++)
            {
                if (!CastAgainst(shape, start, dir, distance, part, child, out var hit)) continue;
                if (all) AddOrKeepNearest(results, first, hit);
                else if (!best.Hit || hit.Distance < best.Distance) best = hit;
            }
        }
        if (!all)
        {
            if (!best.Hit) return 0;
            results.Add(best);
            return 1;
        }
        SortByDistance(results, first);
        return results.Count - first;
    }

    /// <summary>
    /// Sweeps the shape against one child, which is treated as standing still. It measures the gap
    /// at the start, finds the time of impact, then measures again at the contact pose to get the
    /// point and normal.
    /// </summary>
    private bool CastAgainst(in QueryShape shape, NVector2 start, NVector2 dir, float distance, ColliderPart part, int child, out PhysicsHit hit)
    {
        hit = default;
        var body = part.Fixture.Body;
        // UseRadii is off, so distances are between cores and the radii are added by hand: a 0.5
        // circle against a part of radius 0.25 touches at core distance 0.75.
        float rsum = shape.Radius + part.QueryRadius;
        var input = new DistanceInput { ProxyA = shape.Proxy, ProxyB = part.Proxies[child], UseRadii = false };
        input.TransformA = new Transform(start.ToAether(), shape.Angle);
        body.GetTransform(out input.TransformB);
        Distance.ComputeDistance(out DistanceOutput d0, out _, input);
        // The slop makes shapes that just rest against each other count: with a sum of 0.75, a
        // core distance up to 0.7501 is a hit at distance 0.
        if (d0.Distance <= rsum + OverlapSlop)
        {
            // Already touching where the sweep starts.
            hit = new PhysicsHit(part.Owner, d0.PointB.ToNumerics(), -dir, 0, 0);
            return true;
        }
        // Without travel the start test is the whole answer.
        if (distance <= 0) return false;

        var end = start + dir * distance;
        _toi.ProxyA = shape.Proxy;
        _toi.ProxyB = part.Proxies[child];
        // Start and end angles are equal, so the shape slides without turning. The local centre is
        // zero because query cores are built around the origin.
        _toi.SweepA = new Sweep { LocalCenter = AVector2.Zero, C0 = start.ToAether(), C = end.ToAether(), A0 = shape.Angle, A = shape.Angle, Alpha0 = 0 };
        var wc = body.WorldCenter;
        // A sweep follows the centre of mass, so WorldCenter has to be paired with LocalCenter;
        // using the body's position instead would shift the collider. Equal start and end values
        // hold it still.
        _toi.SweepB = new Sweep { LocalCenter = body.LocalCenter, C0 = wc, C = wc, A0 = body.Rotation, A = body.Rotation, Alpha0 = 0 };
        // Time 1 is the end of the travel, so the resulting T is a fraction of distance.
        _toi.TMax = 1f;
        // A readonly field cannot be passed by ref, so a local carries the same object.
        var toiInput = _toi;
        TimeOfImpact.CalculateTimeOfImpact(out TOIOutput output, ref toiInput);
        // Any other outcome, including a sweep that ends still separated, counts as a miss.
        if (output.State != TOIOutputState.Touching) return false;

        float t = output.T;
        // TransformB still holds the body's pose from the first measurement; only the moving shape
        // needs a new one.
        input.TransformA = new Transform((start + dir * (distance * t)).ToAether(), shape.Angle);
        Distance.ComputeDistance(out DistanceOutput d1, out _, input);
        var pa = d1.PointA.ToNumerics();
        var pb = d1.PointB.ToNumerics();
        var n = pa - pb;
        float len = n.Length();
        // Points from the collider towards the cast shape. When the core points coincide there is
        // no direction to normalise, so the reverse of the travel stands in.
        n = len > 1e-7f ? n / len : -dir;
        // The sweep stops a hair short; close the remaining gap along the travel.
        float approach = NVector2.Dot(dir, -n) * distance;
        // approach is how much the gap closes over the full travel, so gap divided by approach is
        // the missing fraction. Head on over 10 units, with cores 0.76 apart and radii summing to
        // 0.75, t grows by 0.01 / 10 = 0.001; a negative gap moves it back. A glancing sweep has
        // an approach near zero and is left alone to avoid a huge quotient.
        if (approach > 1e-6f) t = Math.Clamp(t + (d1.Distance - rsum) / approach, 0f, 1f);
        // pb lies on the collider's core, so it is moved out by the part's radius to reach the
        // surface.
        hit = new PhysicsHit(part.Owner, pb + n * part.QueryRadius, n, t * distance, t);
        return true;
    }

    // ---- overlaps ----

    /// <summary>A collider containing the point, or null.</summary>
    public Collider2D? OverlapPoint(NVector2 point, int layerMask = LayerTable.AllLayers)
    {
        _colliderScratch.Clear();
        OverlapPointAll(point, layerMask, _colliderScratch, firstOnly: true);
        return _colliderScratch.Count > 0 ? _colliderScratch[0] : null;
    }

    public int OverlapPointAll(NVector2 point, int layerMask, List<Collider2D> results) => OverlapPointAll(point, layerMask, results, firstOnly: false);

    public Collider2D[] OverlapPointAll(NVector2 point, int layerMask = LayerTable.AllLayers)
    {
        var list = new List<Collider2D>();
        OverlapPointAll(point, layerMask, list);
        return list.ToArray();
    }

    /// <summary>
    /// With firstOnly, the collider returned depends on broad-phase order, not on any ranking.
    /// </summary>
    private int OverlapPointAll(NVector2 point, int mask, List<Collider2D> results, bool firstOnly)
    {
        int first = results.Count;
        // Gives the search box a little size around the point. TestPoint decides afterwards, so
        // the slop does not widen the result.
        Gather(point - new NVector2(OverlapSlop), point + new NVector2(OverlapSlop));
        var p = point.ToAether();
        foreach (var f in _candidates)
        {
            var c = ColliderPart.ColliderOf(f);
            // A collider can own several fixtures containing the point, so it is checked against
            // this query's results before being added.
            if (!Passes(c, mask) || !f.TestPoint(ref p) || Contains(results, first, c!)) continue;
            results.Add(c!);
            if (firstOnly) break;
        }
        return results.Count - first;
    }

    /// <summary>
    /// Takes the whole size and an angle in degrees. Returns the first overlapping collider found,
    /// which need not be the nearest, or null when there is none or the size is refused.
    /// </summary>
    public Collider2D? OverlapBox(NVector2 center, NVector2 size, float angle, int layerMask = LayerTable.AllLayers) =>
        BoxShape(size, angle, out var s) ? OverlapFirst(s, center, layerMask) : null;

    public int OverlapBoxAll(NVector2 center, NVector2 size, float angle, int layerMask, List<Collider2D> results) =>
        BoxShape(size, angle, out var s) ? Overlap(s, center, layerMask, results, firstOnly: false) : 0;

    public Collider2D[] OverlapBoxAll(NVector2 center, NVector2 size, float angle, int layerMask = LayerTable.AllLayers)
    {
        var list = new List<Collider2D>();
        OverlapBoxAll(center, size, angle, layerMask, list);
        return list.ToArray();
    }

    public Collider2D? OverlapCircle(NVector2 center, float radius, int layerMask = LayerTable.AllLayers) =>
        CircleShape(radius, out var s) ? OverlapFirst(s, center, layerMask) : null;

    public int OverlapCircleAll(NVector2 center, float radius, int layerMask, List<Collider2D> results) =>
        CircleShape(radius, out var s) ? Overlap(s, center, layerMask, results, firstOnly: false) : 0;

    public Collider2D[] OverlapCircleAll(NVector2 center, float radius, int layerMask = LayerTable.AllLayers)
    {
        var list = new List<Collider2D>();
        OverlapCircleAll(center, radius, layerMask, list);
        return list.ToArray();
    }

    /// <summary>
    /// The size is the whole size before turning; direction says which of its axes is the long one,
    /// and the angle is added to that.
    /// </summary>
    public Collider2D? OverlapCapsule(NVector2 center, NVector2 size, CapsuleDirection direction, float angle, int layerMask = LayerTable.AllLayers) =>
        CapsuleShape(size, direction, angle, out var s) ? OverlapFirst(s, center, layerMask) : null;

    public int OverlapCapsuleAll(NVector2 center, NVector2 size, CapsuleDirection direction, float angle, int layerMask, List<Collider2D> results) =>
        CapsuleShape(size, direction, angle, out var s) ? Overlap(s, center, layerMask, results, firstOnly: false) : 0;

    public Collider2D[] OverlapCapsuleAll(NVector2 center, NVector2 size, CapsuleDirection direction, float angle, int layerMask = LayerTable.AllLayers)
    {
        var list = new List<Collider2D>();
        OverlapCapsuleAll(center, size, direction, angle, layerMask, list);
        return list.ToArray();
    }

    /// <summary>
    /// Shares _colliderScratch with OverlapPoint; only the collider itself leaves this method.
    /// </summary>
    private Collider2D? OverlapFirst(in QueryShape shape, NVector2 center, int mask)
    {
        _colliderScratch.Clear();
        Overlap(shape, center, mask, _colliderScratch, firstOnly: true);
        return _colliderScratch.Count > 0 ? _colliderScratch[0] : null;
    }

    /// <summary>
    /// Compares core distances at a single pose, without any sweep. ProxyA and TransformA stay
    /// fixed for the query, while the loops fill in the other side.
    /// </summary>
    private int Overlap(in QueryShape shape, NVector2 center, int mask, List<Collider2D> results, bool firstOnly)
    {
        int first = results.Count;
        Gather(center - shape.HalfExtents, center + shape.HalfExtents);
        var input = new DistanceInput { ProxyA = shape.Proxy, UseRadii = false, TransformA = new Transform(center.ToAether(), shape.Angle) };
        foreach (var f in _candidates)
        {
            var c = ColliderPart.ColliderOf(f);
            if (!Passes(c, mask) || Contains(results, first, c!)) continue;
            var part = (ColliderPart)f.Tag;
            f.Body.GetTransform(out input.TransformB);
            for (int child = 0; child < part.Proxies.Length; child++)
            {
                input.ProxyB = part.Proxies[child];
                Distance.ComputeDistance(out DistanceOutput d, out _, input);
                // A circle of radius 1 against a part of radius 0 overlaps up to a core distance
                // of 1.0001.
                if (d.Distance > shape.Radius + part.QueryRadius + OverlapSlop) continue;
                results.Add(c!);
                // One touching child is enough; going on could list the collider twice.
                break;
            }
            if (firstOnly && results.Count > first) break;
        }
        return results.Count - first;
    }

    /// <summary>
    /// Looks only from first onward, so a collider the caller's list already held is still added
    /// and counted by this query.
    /// </summary>
    private static bool Contains(List<Collider2D> list, int first, Collider2D c)
    {
        for (int i = first; i < list.Count; i++)
            if (list[i] == c) return true;
        return false;
    }

    // ---- query shapes (proxies kept by size so that repeated queries allocate nothing) ----

    private bool BoxShape(NVector2 size, float angleDegrees, out QueryShape shape)
    {
        shape = default;
        // The negated form also refuses NaN. Zero, negative and infinite sizes are logged and
        // never reach the cache.
        if (!(size.X > 0 && size.Y > 0) || float.IsInfinity(size.X) || float.IsInfinity(size.Y))
        {
            Log.Write($"Physics query: box size must be positive, got {size}.");
            return false;
        }
        var (proxy, radius) = CachedProxy(QueryKind.Box, size.X, size.Y);
        float a = angleDegrees * AetherConvert.Deg2Rad;
        var (s, c) = MathF.SinCos(a);
        float hx = size.X / 2, hy = size.Y / 2;
        // The half extents are those of the turned box: a 4 by 2 box has halves 2 and 1, giving
        // (1,2) at 90 degrees and about (2.12,2.12) at 45.
        shape = new QueryShape
        {
            Proxy = proxy,
            Radius = radius,
            Angle = a,
            HalfExtents = new NVector2(MathF.Abs(c) * hx + MathF.Abs(s) * hy, MathF.Abs(s) * hx + MathF.Abs(c) * hy),
        };
        return true;
    }

    private bool CircleShape(float radius, out QueryShape shape)
    {
        shape = default;
        if (!(radius > 0) || float.IsInfinity(radius))
        {
            Log.Write($"Physics query: circle radius must be positive, got {radius}.");
            return false;
        }
        // A circle has one dimension, so the second key number is fixed at 0.
        var (proxy, r) = CachedProxy(QueryKind.Circle, radius, 0);
        shape = new QueryShape { Proxy = proxy, Radius = r, Angle = 0, HalfExtents = new NVector2(radius) };
        return true;
    }

    private bool CapsuleShape(NVector2 size, CapsuleDirection direction, float angleDegrees, out QueryShape shape)
    {
        shape = default;
        if (!(size.X > 0 && size.Y > 0) || float.IsInfinity(size.X) || float.IsInfinity(size.Y))
        {
            Log.Write($"Physics query: capsule size must be positive, got {size}.");
            return false;
        }
        // One upright form; a horizontal capsule is the upright one turned a quarter.
        bool vertical = direction == CapsuleDirection.Vertical;
        // For a horizontal 4 by 2 capsule, across is 2, along is 4 and the angle gains 90 degrees.
        // The radius is then 1 and half is 1, the tip lands at (-1,0), and the half extents come
        // to (2,1), as expected for that size.
        float across = vertical ? size.X : size.Y;
        float along = vertical ? size.Y : size.X;
        float a = (angleDegrees + (vertical ? 0 : 90)) * AetherConvert.Deg2Rad;
        var (proxy, r) = CachedProxy(QueryKind.Capsule, across, along);
        // A capsule no longer than it is thick has no straight part; zero here matches the circle
        // CachedProxy makes for it.
        float half = MathF.Max(0, along - across) / 2;
        var (s, c) = MathF.SinCos(a);
        var tip = new NVector2(-s * half, c * half);
        // Uses the radius from the cache rather than across / 2, because the two differ when the
        // capsule has become a circle.
        shape = new QueryShape { Proxy = proxy, Radius = r, Angle = a, HalfExtents = NVector2.Abs(tip) + new NVector2(r) };
        return true;
    }

    /// <summary>
    /// Returns the core proxy and its rounding radius for a size, building them on first use. Keys
    /// compare exact floats, so sizes that differ slightly get separate entries.
    /// </summary>
    private (DistanceProxy Proxy, float Radius) CachedProxy(QueryKind kind, float a, float b)
    {
        var key = (kind, a, b);
        if (_proxyCache.TryGetValue(key, out var cached)) return cached;
        // Clearing does not disturb a query in progress, since its QueryShape holds its own proxy.
        if (_proxyCache.Count >= ProxyCacheLimit) _proxyCache.Clear();
        Shape shape;
        float radius;
        switch (kind)
        {
            case QueryKind.Box:
            {
                // CreateRectangle takes half sizes, while the key holds whole ones.
                var poly = new PolygonShape(PolygonTools.CreateRectangle(a / 2, b / 2), 1f);
                poly.Radius = 0; // exact outline, no solver skin
                shape = poly;
                radius = 0;
                break;
            }
            case QueryKind.Circle:
                shape = new CircleShape(a, 1f);
                radius = a;
                break;
            default:
            {
                radius = a / 2;
                float half = (b - a) / 2;
                // Catches segments too short to serve as an edge, and negative halves. Thickness 3
                // with length 2 gives half = -0.5 and becomes a circle of radius 1.5.
                if (half <= 1e-4f)
                {
                    radius = MathF.Max(a, b) / 2;
                    shape = new CircleShape(radius, 1f);
                }
                else
                {
                    // The sweep takes its radius from the proxy, the distance tests from the value
                    // returned beside it, so the shape must carry the same radius.
                    shape = new EdgeShape(new AVector2(0, -half), new AVector2(0, half)) { Radius = radius };
                }
                break;
            }
        }
        var entry = (new DistanceProxy(shape, 0), radius);
        _proxyCache[key] = entry;
        return entry;
    }
}
