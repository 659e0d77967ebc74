using System.Numerics;
using Kelvorn.Engine.Hosting;
using Kelvorn.Engine.Scene;
using nkast.Aether.Physics2D.Dynamics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Kelvorn.Engine.Physics;

/// <summary>
/// The 2D physics of one host. Each fixed step it moves bodies whose transforms were moved by hand,
/// applies gravity, steps the simulation and writes poses back to transforms; after the behaviours'
/// physics-step calls it raises trigger and collision callbacks. Also answers ray, shape and overlap
/// queries.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    private readonly List<RigidBody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Collider2D> _triggers = new();
    private int _layerVersion;

    public PhysicsWorld()
    {
        // Library gravity stays off: bodies get ours, scaled one by one.
        World = new AWorld(nkast.Aether.Physics2D.Common.Vector2.Zero);
        World.ContactManager.ContactFilter = ShouldCollide;
        World.ContactManager.BeginContact = OnBeginContact;
        World.ContactManager.EndContact = OnEndContact;
        World.ContactManager.PreSolve = OnPreSolve;
        InitQueries();
        InitContacts();
    }

    internal AWorld World { get; }

    /// <summary>Runs before other systems at each point of the frame.</summary>
    public int Order => -100;

    /// <summary>World gravity in units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Layer names and the collision matrix.</summary>
    public LayerTable Layers { get; } = new();

    /// <summary>Whether queries report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Sweeps fast bodies against static geometry so that they cannot tunnel through thin platforms.
    /// Process-wide (the library keeps it globally). The library allocates a little per swept contact.
    /// </summary>
    public static bool ContinuousCollision
    {
        get => nkast.Aether.Physics2D.Settings.ContinuousPhysics;
        set => nkast.Aether.Physics2D.Settings.ContinuousPhysics = value;
    }

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>The world of the host, made and plugged in on first use.</summary>
    public static PhysicsWorld Of(EngineHost host)
    {
        var world = host.GetSystem<PhysicsWorld>();
        if (world != null) return world;
        world = new PhysicsWorld();
        host.AddSystem(world);
        return world;
    }

    /// <summary>The world of the running host.</summary>
    public static PhysicsWorld Current => Of(EngineHost.Current);

    void IEngineSystem.FixedStep(float dt) => Simulate(dt);

    void IEngineSystem.AfterFixedStep(float dt) => DispatchEvents();

    /// <summary>One step of the simulation; callbacks wait for <see cref="DispatchEvents"/>.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0)) return;
        SyncTransforms();
        var g = Gravity * dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.AetherBody;
            if (b.BodyType != BodyType.Dynamic || !b.Awake || rb.GravityScale == 0) continue;
            var v = b.LinearVelocity;
            b.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(v.X + g.X * rb.GravityScale, v.Y + g.Y * rb.GravityScale);
        }
        World.Step(dt);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.AetherBody;
            if (b.BodyType == BodyType.Static || !b.Awake) continue;
            rb.SyncToTransform();
        }
        CollectEvents();
    }

    /// <summary>
    /// Brings bodies and static colliders to where their transforms are, and rebuilds colliders whose
    /// scale, layer or placement changed. Runs at every step; call it before a query that must see a
    /// transform moved this frame.
    /// </summary>
    public void SyncTransforms()
    {
        if (_layerVersion != Layers.Version)
        {
            _layerVersion = Layers.Version;
            for (int i = 0; i < _colliders.Count; i++) _colliders[i].NeedsRebuild = true;
        }
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].SyncFromTransform(force: false);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.StaticBody != null)
            {
                var t = c.Transform;
                var p = t.Position;
                var r = t.Rotation;
                if (p != c.SyncedPosition || r != c.SyncedRotation)
                {
                    c.StaticBody.SetTransform(p.ToAether(), r * AetherConvert.Deg2Rad);
                    c.SyncedPosition = p;
                    c.SyncedRotation = r;
                }
            }
            if (c.BuildIsStale()) c.Rebuild();
        }
    }

    // ---- membership ----

    internal void AddBody(RigidBody2D rb)
    {
        if (rb.WorldIndex >= 0) return;
        rb.WorldIndex = _bodies.Count;
        _bodies.Add(rb);
    }

    internal void RemoveBody(RigidBody2D rb)
    {
        if (rb.WorldIndex < 0) return;
        RemoveAt(_bodies, rb.WorldIndex, (b, i) => b.WorldIndex = i);
        rb.WorldIndex = -1;
    }

    internal void AddCollider(Collider2D c, RigidBody2D? exclude = null)
    {
        if (c.WorldIndex < 0)
        {
            c.WorldIndex = _colliders.Count;
            _colliders.Add(c);
        }
        c.World = this;
        c.AttachTo(FindBody(c, exclude));
        if (c.IsTrigger && !_triggers.Contains(c)) _triggers.Add(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        c.Detach();
        _triggers.Remove(c);
        if (c.WorldIndex < 0) return;
        RemoveAt(_colliders, c.WorldIndex, (x, i) => x.WorldIndex = i);
        c.WorldIndex = -1;
    }

    /// <summary>Keeps the trigger list in step with a collider's flag.</summary>
    internal void OnTriggerFlagChanged(Collider2D c)
    {
        if (c.WorldIndex < 0) return;
        bool listed = _triggers.Contains(c);
        if (c.IsTrigger && !listed) _triggers.Add(c);
        else if (!c.IsTrigger && listed) _triggers.Remove(c);
    }

    /// <summary>Moves colliders below a newly enabled body onto it.</summary>
    internal void AdoptColliders(RigidBody2D rb)
    {
        var found = new List<Collider2D>();
        rb.SceneObject.GetComponentsInChildren(found);
        foreach (var c in found)
        {
            if (!c.Attached || c.WorldIndex < 0) continue;
            var owner = FindBody(c, null);
            if (owner != c.Body) c.AttachTo(owner);
        }
    }

    private static RigidBody2D? FindBody(Collider2D c, RigidBody2D? exclude)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody2D rb && rb != exclude && !rb.IsDestroyRequested) return rb;
        }
        return null;
    }

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    private bool ShouldCollide(Fixture a, Fixture b)
    {
        // Triggers are found by our own overlap pass, so the solver never sees them.
        if (a.IsSensor || b.IsSensor) return false;
        var ca = ColliderPart.ColliderOf(a);
        var cb = ColliderPart.ColliderOf(b);
        if (ca == null || cb == null) return true;
        return Layers.Collides(ca.BuiltLayer, cb.BuiltLayer);
    }
}
