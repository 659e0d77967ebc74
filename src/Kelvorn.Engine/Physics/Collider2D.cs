using System.Numerics;
using Kelvorn.Engine.Scene;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using NVector2 = System.Numerics.Vector2;

namespace Kelvorn.Engine.Physics;

/// <summary>
/// A collision outline on an object. It joins the nearest rigid body on the object or its parents;
/// without one it stands still as static geometry that follows its transform when moved by hand.
/// Disabling it (or its object) takes it out of the world.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private static int s_nextId;

    private NVector2 _offset;
    private bool _isTrigger;
    private bool _isOneWay;
    private float _friction = 0.2f;
    private float _bounciness;

    internal readonly int Id = Interlocked.Increment(ref s_nextId);
    internal readonly List<ColliderPart> Parts = new();
    // Parts taken off the body by the last rebuild: the next outline reshapes them rather than making new
    // fixtures, so an outline that changes often (a tile map's boxes) settles into reusing the same ones.
    internal readonly List<ColliderPart> SpareParts = new();
    private ShapeBuilder? _builder;
    internal PhysicsWorld? World;
    internal RigidBody2D? Body;
    internal Body? StaticBody;
    internal bool Attached;
    internal int WorldIndex = -1;
    internal bool NeedsRebuild;
    internal int BuiltLayer;
    private NVector2 _builtScale;
    private NVector2 _builtLocalPosition;
    private float _builtLocalRotation;
    private NVector2 _builtLocalScale;
    internal NVector2 SyncedPosition;
    internal float SyncedRotation;

    /// <summary>Shift of the outline from the object's origin, in the object's space.</summary>
    public NVector2 Offset
    {
        get => _offset;
        set { if (_offset == value) return; _offset = value; ShapeChanged(); }
    }

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); World?.OnTriggerFlagChanged(this); }
    }

    /// <summary>
    /// A one-way platform: bodies pass through it from below (and from the sides) and stand on it from
    /// above, "above" being the object's up direction. Queries still see it.
    /// </summary>
    public bool IsOneWay
    {
        get => _isOneWay;
        set => _isOneWay = value;
    }

    public float Friction
    {
        get => _friction;
        set { _friction = value; foreach (var p in Parts) p.Fixture.Friction = value; }
    }

    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = value; foreach (var p in Parts) p.Fixture.Restitution = value; }
    }

    /// <summary>The rigid body this collider moves with, or null for static geometry.</summary>
    public RigidBody2D? AttachedBody => Attached ? Body : null;

    /// <summary>The object's layer (0 to 31).</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>True while the collider takes part in the world.</summary>
    public bool IsInWorld => Attached;

    internal Body? AetherBody => Body != null ? Body.AetherBodyOrNull : StaticBody;

    /// <summary>The world-space box around the collider; false when it has no outline in the world.</summary>
    public bool TryGetBounds(out NVector2 min, out NVector2 max)
    {
        min = new NVector2(float.MaxValue);
        max = new NVector2(float.MinValue);
        bool any = false;
        foreach (var part in Parts)
        {
            for (int i = 0; i < part.Proxies.Length; i++)
            {
                var body = part.Fixture.Body;
                body.GetTransform(out var xf);
                part.Fixture.Shape.ComputeAABB(out AABB box, ref xf, i);
                min = NVector2.Min(min, box.LowerBound.ToNumerics());
                max = NVector2.Max(max, box.UpperBound.ToNumerics());
                any = true;
            }
        }
        return any;
    }

    /// <summary>Whether the world point lies inside the collider.</summary>
    public bool OverlapPoint(NVector2 point)
    {
        var p = point.ToAether();
        foreach (var part in Parts)
            if (part.Fixture.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Describes the outline through the builder; called whenever it must be rebuilt.</summary>
    protected abstract void BuildShapes(ShapeBuilder builder);

    /// <summary>Rebuilds the fixtures now when the collider is in the world.</summary>
    protected void ShapeChanged()
    {
        if (Attached) Rebuild();
    }

    /// <summary>Asks for a rebuild at the start of the next physics step.</summary>
    protected void RequestRebuild() => NeedsRebuild = true;

    protected internal override void OnEnable()
    {
        World = PhysicsWorld.Of(Host);
        World.AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveCollider(this);
    }

    internal void AttachTo(RigidBody2D? rb)
    {
        var world = World!;
        DetachFixtures();
        if (Body != null && Body != rb) Body.Colliders.Remove(this);
        Body = rb;
        if (rb != null)
        {
            if (!rb.Colliders.Contains(this)) rb.Colliders.Add(this);
            DestroyStaticBody();
        }
        else if (StaticBody == null)
        {
            SyncedPosition = Transform.Position;
            SyncedRotation = Transform.Rotation;
            StaticBody = world.World.CreateBody(SyncedPosition.ToAether(), SyncedRotation * AetherConvert.Deg2Rad, BodyType.Static);
        }
        Attached = true;
        Rebuild();
    }

    internal void Detach()
    {
        if (!Attached) return;
        DetachFixtures();
        World?.ForgetCollider(this);
        if (Body != null)
        {
            Body.Colliders.Remove(this);
            Body.OnFixturesChanged();
        }
        Body = null;
        DestroyStaticBody();
        Attached = false;
    }

    private void DestroyStaticBody()
    {
        if (StaticBody == null) return;
        World?.World.Remove(StaticBody);
        StaticBody = null;
    }

    private void DetachFixtures(bool keepSpares = false)
    {
        if (!keepSpares) SpareParts.Clear();
        foreach (var part in Parts)
        {
            var b = part.Fixture.Body;
            b?.Remove(part.Fixture);
            if (keepSpares) SpareParts.Add(part);
        }
        Parts.Clear();
    }

    /// <summary>A spare polygon part of that many corners, taken out of the spares; null when there is none.</summary>
    internal ColliderPart? TakeSparePolygon(int corners)
    {
        for (int i = SpareParts.Count - 1; i >= 0; i--)
        {
            var part = SpareParts[i];
            if (part.Fixture.Body != null || part.Fixture.Shape is not nkast.Aether.Physics2D.Collision.Shapes.PolygonShape poly || poly.Vertices.Count != corners) continue;
            SpareParts[i] = SpareParts[^1];
            SpareParts.RemoveAt(SpareParts.Count - 1);
            return part;
        }
        return null;
    }

    /// <summary>Replaces the fixtures from the current outline, scale, layer and placement.</summary>
    internal void Rebuild()
    {
        NeedsRebuild = false;
        if (!Attached) return;
        DetachFixtures(keepSpares: true);
        var body = Body != null ? Body.AetherBody : StaticBody!;
        var owner = Body != null ? Body.Transform : Transform;
        var frame = Matrix3x2.CreateRotation(owner.Rotation * AetherConvert.Deg2Rad) * Matrix3x2.CreateTranslation(owner.Position);
        Matrix3x2.Invert(frame, out var toFrame);
        var toBody = Transform.LocalToWorld * toFrame;
        var s = Transform.LossyScale;
        var placement = Matrix3x2.CreateTranslation(_offset) * toBody;
        float radiusScale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        if (_builder == null) _builder = new ShapeBuilder(this, body, placement, radiusScale);
        else _builder.Reset(body, placement, radiusScale);
        BuildShapes(_builder);
        BuiltLayer = SceneObject.Layer;
        _builtScale = s;
        _builtLocalPosition = Transform.LocalPosition;
        _builtLocalRotation = Transform.LocalRotation;
        _builtLocalScale = Transform.LocalScale;
        Body?.OnFixturesChanged();
    }

    /// <summary>True when scale, layer or placement on the body changed since the last build.</summary>
    internal bool BuildIsStale()
    {
        if (NeedsRebuild || BuiltLayer != SceneObject.Layer || _builtScale != Transform.LossyScale) return true;
        if (Body == null || Body.SceneObject == SceneObject) return false;
        var t = Transform;
        return _builtLocalPosition != t.LocalPosition || _builtLocalRotation != t.LocalRotation || _builtLocalScale != t.LocalScale;
    }
}
