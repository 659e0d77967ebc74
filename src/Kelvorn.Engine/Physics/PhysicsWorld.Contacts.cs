/*
 * Finds which colliders touch after a physics step and turns the differences between steps into
 * enter, stay and exit callbacks, with one-way platforms handled on the way. During the step the
 * begin, end and pre-solve hooks keep a record per platform and body, and switch off the contacts
 * of bodies passing through. CollectEvents then fills the Now buffers, testing triggers by
 * distance and reading solid pairs from the world's contact list. DispatchEvents compares them
 * with the Prev buffers by pair key, calls the handlers and swaps the two sets. Each dispatch
 * therefore needs one collection before it.
 */
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using NVector2 = System.Numerics.Vector2;

namespace Kelvorn.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private struct TriggerPair
    {
        public Collider2D A, B;
        public long Key;
    }

    private struct CollisionPair
    {
        public Collider2D A, B;
        public long Key;
        public NVector2 Normal; // from A toward B
        public int PointStart, PointCount;
    }

    /// <summary>
    /// Passing is decided once, when the first contact between a platform and a body begins, and
    /// holds until Contacts, the number still open between them, falls back to zero.
    /// </summary>
    private struct OneWayState
    {
        public bool Passing;
        public int Contacts;
    }

    private enum Phase { Enter, Stay, Exit }

    private List<TriggerPair> _triggersNow = new(), _triggersPrev = new();
    private HashSet<long> _triggerKeysNow = new(), _triggerKeysPrev = new();
    private List<CollisionPair> _collisionsNow = new(), _collisionsPrev = new();
    private Dictionary<long, int> _collisionIndexNow = new(), _collisionIndexPrev = new();
    private List<NVector2> _pointsNow = new(), _pointsPrev = new();
    /// <summary>
    /// Keyed by platform and body, so one body can pass through a platform while another stands on
    /// it.
    /// </summary>
    private readonly Dictionary<(Collider2D Platform, Body Other), OneWayState> _oneWay = new();
    private readonly List<(Collider2D, Body)> _oneWayScratch = new();
    private readonly Collision2D _collision = new();
    /// <summary>
    /// CollectEvents sets these three fields around its candidate loop and TriggerCandidate reads
    /// them in place of arguments, so it only works from inside that loop.
    /// </summary>
    private Collider2D? _triggerSelf;
    private ColliderPart? _triggerPart;
    private int _triggerChild;

    private void InitContacts() { }

    /// <summary>
    /// Puts the smaller id in the high half, so both orders of a pair give one key: ids 3 and 7
    /// become 3 * 2^32 + 7 = 12884901895 either way. The uint cast keeps the low half from
    /// sign-extending over the high half.
    /// </summary>
    private static long PairKey(Collider2D a, Collider2D b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    // ---- gathering (right after the step) ----

    private void CollectEvents()
    {
        _triggersNow.Clear();
        _triggerKeysNow.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            // A detached trigger records nothing, so a pair it had in the previous step comes out
            // as an exit.
            if (!t.Attached) continue;
            _triggerSelf = t;
            foreach (var part in t.Parts)
            {
                _triggerPart = part;
                for (int child = 0; child < part.Proxies.Length; child++)
                {
                    _triggerChild = child;
                    part.Fixture.GetAABB(out AABB box, child);
                    Gather(box.LowerBound.ToNumerics(), box.UpperBound.ToNumerics());
                    for (int k = 0; k < _candidates.Count; k++) TriggerCandidate(_candidates[k]);
                }
            }
        }
        _triggerSelf = null;
        _triggerPart = null;

        _collisionsNow.Clear();
        _collisionIndexNow.Clear();
        _pointsNow.Clear();
        var head = World.ContactList;
        // The contact list is a ring around a head node that holds no contact, so the walk begins
        // after it and ends on meeting it again.
        for (var c = head.Next; c != null && c != head; c = c.Next)
        {
            // Contacts that OnPreSolve switched off are skipped here, so a body passing through a
            // one-way platform raises no collision callbacks for them.
            if (!c.IsTouching || !c.Enabled) continue;
            var ca = ColliderPart.ColliderOf(c.FixtureA);
            var cb = ColliderPart.ColliderOf(c.FixtureB);
            if (ca == null || cb == null || ca == cb) continue;
            c.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
            var n = normal.ToNumerics();
            // The library orders A and B its own way. Records put the smaller id in A, and the
            // normal is turned with the swap so it still points from A toward B.
            if (cb.Id < ca.Id)
            {
                (ca, cb) = (cb, ca);
                n = -n;
            }
            long key = PairKey(ca, cb);
            int count = c.Manifold.PointCount;
            if (_collisionIndexNow.TryGetValue(key, out int index))
            {
                // Several fixtures of the same two colliders: one record, all their points.
                var rec = _collisionsNow[index];
                // A record names one unbroken run of points, so it can grow only while its run
                // ends the list; otherwise it would take in another pair's points. With start 0,
                // count 2 and a list of 2, two more points give count 4. The normal stays that of
                // the first contact.
                if (rec.PointStart + rec.PointCount == _pointsNow.Count)
                {
                    for (int p = 0; p < count; p++) _pointsNow.Add(points[p].ToNumerics());
                    rec.PointCount += count;
                    _collisionsNow[index] = rec;
                }
                continue;
            }
            int start = _pointsNow.Count;
            for (int p = 0; p < count; p++) _pointsNow.Add(points[p].ToNumerics());
            _collisionIndexNow[key] = _collisionsNow.Count;
            _collisionsNow.Add(new CollisionPair { A = ca, B = cb, Key = key, Normal = n, PointStart = start, PointCount = count });
        }
    }

    private void TriggerCandidate(Fixture other)
    {
        var self = _triggerSelf!;
        var oc = ColliderPart.ColliderOf(other);
        if (oc == null || oc == self || !oc.Attached) return;
        if (other.Body == _triggerPart!.Fixture.Body) return;
        // As with solid contacts, something must be a body for an overlap to count.
        if (self.Body == null && oc.Body == null) return;
        if (!Layers.Collides(self.BuiltLayer, oc.BuiltLayer)) return;
        long key = PairKey(self, oc);
        if (_triggerKeysNow.Contains(key)) return;
        var otherPart = (ColliderPart)other.Tag;
        for (int child = 0; child < otherPart.Proxies.Length; child++)
        {
            if (!PartsOverlap(_triggerPart, _triggerChild, otherPart, child)) continue;
            _triggerKeysNow.Add(key);
            _triggersNow.Add(self.Id < oc.Id ? new TriggerPair { A = self, B = oc, Key = key } : new TriggerPair { A = oc, B = self, Key = key });
            break;
        }
    }

    private static bool PartsOverlap(ColliderPart a, int childA, ColliderPart b, int childB)
    {
        var input = new DistanceInput
        {
            ProxyA = a.Proxies[childA],
            ProxyB = b.Proxies[childB],
            UseRadii = false,
        };
        a.Fixture.Body.GetTransform(out input.TransformA);
        b.Fixture.Body.GetTransform(out input.TransformB);
        Distance.ComputeDistance(out DistanceOutput output, out _, input);
        // The proxies are measured without radii, so a circle counts as its centre and its radius
        // is added back here: radii 0.5 and 0.25 overlap up to a centre distance of 0.75 plus the
        // slop. Polygons add 0.
        return output.Distance <= a.QueryRadius + b.QueryRadius + OverlapSlop;
    }

    // ---- one-way platforms (inside the step: only contact enabling, no game code) ----

    private bool OnBeginContact(Contact c)
    {
        var ca = ColliderPart.ColliderOf(c.FixtureA);
        var cb = ColliderPart.ColliderOf(c.FixtureB);
        if (ca == null || cb == null) return true;
        // When both colliders are one-way, A is taken as the platform. OnEndContact and OnPreSolve
        // choose in the same order, so they look up the same key.
        if (ca.IsOneWay) TrackOneWay(c, ca, c.FixtureB.Body, platformIsA: true);
        else if (cb.IsOneWay) TrackOneWay(c, cb, c.FixtureA.Body, platformIsA: false);
        return true;
    }

    private void TrackOneWay(Contact c, Collider2D platform, Body other, bool platformIsA)
    {
        var key = (platform, other);
        if (!_oneWay.TryGetValue(key, out var state))
        {
            c.GetWorldManifold(out var normal, out _);
            var n = normal.ToNumerics();
            if (!platformIsA) n = -n; // now from the platform toward the other body
            var up = platform.Transform.Up;
            var platformBody = platform.AetherBody;
            // Movement is measured against the platform, so a lift rising faster than the body
            // still carries it. With up and normal both (0, 1), a relative velocity of (0, -3)
            // gives solid and (0, 4) gives passing; a normal more than 60 degrees off up passes at
            // any speed.
            var rel = other.LinearVelocity.ToNumerics() - (platformBody?.LinearVelocity.ToNumerics() ?? NVector2.Zero);
            // Solid only for a body met from above that is not moving up through it.
            state.Passing = NVector2.Dot(n, up) < 0.5f || NVector2.Dot(rel, up) > 0.01f;
        }
        state.Contacts++;
        _oneWay[key] = state;
    }

    private void OnEndContact(Contact c)
    {
        var ca = ColliderPart.ColliderOf(c.FixtureA);
        var cb = ColliderPart.ColliderOf(c.FixtureB);
        if (ca == null || cb == null) return;
        (Collider2D, Body) key;
        if (ca.IsOneWay) key = (ca, c.FixtureB.Body);
        else if (cb.IsOneWay) key = (cb, c.FixtureA.Body);
        else return;
        if (!_oneWay.TryGetValue(key, out var state)) return;
        // Removing the entry with the last contact makes the next touch be judged afresh.
        if (--state.Contacts <= 0) _oneWay.Remove(key);
        else _oneWay[key] = state;
    }

    private void OnPreSolve(Contact c, ref Manifold oldManifold)
    {
        if (_oneWay.Count == 0) return;
        var ca = ColliderPart.ColliderOf(c.FixtureA);
        var cb = ColliderPart.ColliderOf(c.FixtureB);
        if (ca == null || cb == null) return;
        OneWayState state;
        if (ca.IsOneWay ? _oneWay.TryGetValue((ca, c.FixtureB.Body), out state)
            : cb.IsOneWay && _oneWay.TryGetValue((cb, c.FixtureA.Body), out state))
        {
            // The library enables a contact again at each update, so it has to be switched off in
            // every pre-solve call, not just when it begins.
            if (state.Passing) c.Enabled = false;
        }
    }

    /// <summary>Drops one-way records of a collider leaving the world (its contacts die with it).</summary>
    internal void ForgetCollider(Collider2D c)
    {
        if (_oneWay.Count == 0) return;
        _oneWayScratch.Clear();
        foreach (var key in _oneWay.Keys)
            if (key.Platform == c) _oneWayScratch.Add(key);
        foreach (var key in _oneWayScratch) _oneWay.Remove(key);
    }

    internal void ForgetBody(Body body)
    {
        if (_oneWay.Count == 0) return;
        _oneWayScratch.Clear();
        foreach (var key in _oneWay.Keys)
            if (key.Other == body) _oneWayScratch.Add(key);
        foreach (var key in _oneWayScratch) _oneWay.Remove(key);
    }

    // ---- raising (after the behaviours' physics-step calls) ----

    /// <summary>
    /// Raises the callbacks gathered at the last step: exits first, then enters, then stays; triggers
    /// before collisions within each.
    /// </summary>
    public void DispatchEvents()
    {
        // An exit is a pair in Prev but not in Now. A second call without a CollectEvents between
        // would find Now empty and raise an exit for each pair still touching.
        for (int i = 0; i < _triggersPrev.Count; i++)
        {
            var p = _triggersPrev[i];
            if (!_triggerKeysNow.Contains(p.Key)) RaiseTrigger(Phase.Exit, p.A, p.B);
        }
        for (int i = 0; i < _collisionsPrev.Count; i++)
        {
            var p = _collisionsPrev[i];
            if (!_collisionIndexNow.ContainsKey(p.Key)) RaiseCollision(Phase.Exit, p, _pointsPrev, withPoints: false);
        }
        for (int i = 0; i < _triggersNow.Count; i++)
        {
            var p = _triggersNow[i];
            if (!_triggerKeysPrev.Contains(p.Key)) RaiseTrigger(Phase.Enter, p.A, p.B);
        }
        for (int i = 0; i < _collisionsNow.Count; i++)
        {
            var p = _collisionsNow[i];
            if (!_collisionIndexPrev.ContainsKey(p.Key)) RaiseCollision(Phase.Enter, p, _pointsNow, withPoints: true);
        }
        for (int i = 0; i < _triggersNow.Count; i++)
        {
            var p = _triggersNow[i];
            if (_triggerKeysPrev.Contains(p.Key)) RaiseTrigger(Phase.Stay, p.A, p.B);
        }
        for (int i = 0; i < _collisionsNow.Count; i++)
        {
            var p = _collisionsNow[i];
            if (_collisionIndexPrev.ContainsKey(p.Key)) RaiseCollision(Phase.Stay, p, _pointsNow, withPoints: true);
        }
        (_triggersPrev, _triggersNow) = (_triggersNow, _triggersPrev);
        (_triggerKeysPrev, _triggerKeysNow) = (_triggerKeysNow, _triggerKeysPrev);
        (_collisionsPrev, _collisionsNow) = (_collisionsNow, _collisionsPrev);
        (_collisionIndexPrev, _collisionIndexNow) = (_collisionIndexNow, _collisionIndexPrev);
        (_pointsPrev, _pointsNow) = (_pointsNow, _pointsPrev);
        _triggersNow.Clear();
        _triggerKeysNow.Clear();
        _collisionsNow.Clear();
        _collisionIndexNow.Clear();
        _pointsNow.Clear();
    }

    private static void RaiseTrigger(Phase phase, Collider2D a, Collider2D b)
    {
        DeliverTrigger(phase, a, b);
        DeliverTrigger(phase, b, a);
    }

    private static void DeliverTrigger(Phase phase, Collider2D self, Collider2D other)
    {
        // A destroyed collider hears nothing, but the other side is still told, which is how it
        // learns of the exit.
        if (self.IsDestroyed) return;
        var obj = self.SceneObject;
        DeliverTriggerTo(obj, phase, other);
        var body = self.Body;
        // The body's object is told too, unless it is the collider's own object, whose handlers
        // would otherwise run twice.
        if (body != null && !body.IsDestroyed && body.SceneObject != obj) DeliverTriggerTo(body.SceneObject, phase, other);
    }

    private static void DeliverTriggerTo(SceneObject obj, Phase phase, Collider2D other)
    {
        if (obj.IsDestroyRequested) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerHandler h || comps[i] is Behaviour { IsActiveAndEnabled: false } || comps[i].IsDestroyRequested) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: h.OnTriggerEnter(other); break;
                    case Phase.Stay: h.OnTriggerStay(other); break;
                    default: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                // An exception is logged and the loop goes on, so one failing handler can't keep
                // the others from their callbacks.
                Log.Exception($"{comps[i]} trigger callback", ex);
            }
        }
    }

    private void RaiseCollision(Phase phase, in CollisionPair p, List<NVector2> points, bool withPoints)
    {
        // The stored normal points from A toward B, while a receiver expects it to point from the
        // other collider toward itself, so A gets it negated and B as stored. A box A resting on
        // ground B has (0, -1) stored and sees (0, 1).
        DeliverCollision(phase, p.A, p.B, -p.Normal, points, withPoints ? p.PointStart : 0, withPoints ? p.PointCount : 0);
        DeliverCollision(phase, p.B, p.A, p.Normal, points, withPoints ? p.PointStart : 0, withPoints ? p.PointCount : 0);
    }

    private void DeliverCollision(Phase phase, Collider2D self, Collider2D other, NVector2 normal, List<NVector2> points, int start, int count)
    {
        if (self.IsDestroyed) return;
        _collision.Set(self, other, normal, points, start, count);
        var obj = self.SceneObject;
        DeliverCollisionTo(obj, phase, _collision);
        var body = self.Body;
        if (body != null && !body.IsDestroyed && body.SceneObject != obj) DeliverCollisionTo(body.SceneObject, phase, _collision);
    }

    private static void DeliverCollisionTo(SceneObject obj, Phase phase, Collision2D collision)
    {
        if (obj.IsDestroyRequested) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // A handler that is not a Behaviour has no enabled state to check, so only a pending
            // destroy holds its call back.
            if (comps[i] is not ICollisionHandler h || comps[i] is Behaviour { IsActiveAndEnabled: false } || comps[i].IsDestroyRequested) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: h.OnCollisionEnter(collision); break;
                    case Phase.Stay: h.OnCollisionStay(collision); break;
                    default: h.OnCollisionExit(collision); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception($"{comps[i]} collision callback", ex);
            }
        }
    }
}
