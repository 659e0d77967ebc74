using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using nkast.Aether.Physics2D.Dynamics;

namespace Kelvorn.Engine.Physics;

/// <summary>
/// Puts an object under the physics world: its colliders (on it and its children) move with it. The
/// world writes the body's pose to the transform after each step, and a transform moved by hand moves
/// the body before the next one. Gravity is the world's times <see cref="GravityScale"/>.
/// </summary>
public sealed class RigidBody2D : Behaviour
{
    private Body? _body;
    private PhysicsWorld? _world;
    private RigidBodyType _type = RigidBodyType.Dynamic;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;

    internal readonly List<Collider2D> Colliders = new();
    internal int WorldIndex = -1;
    internal Vector2 SyncedPosition;
    internal float SyncedRotation;

    internal Body AetherBody => _body ??= CreateBody();

    internal Body? AetherBodyOrNull => _body;

    /// <summary>The world this body belongs to.</summary>
    public PhysicsWorld World => _world ??= PhysicsWorld.Of(Host);

    public RigidBodyType BodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            if (_body == null) return;
            // Keep the pose exactly: the library re-creates contacts but leaves position alone.
            _body.BodyType = ToLibrary(value);
            ApplyMass();
            _body.Awake = true;
        }
    }

    public bool IsKinematic
    {
        get => _type == RigidBodyType.Kinematic;
        set => BodyType = value ? RigidBodyType.Kinematic : RigidBodyType.Dynamic;
    }

    /// <summary>Multiplies the world's gravity for this body (0 floats).</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>Linear damping: the share of velocity lost per second, roughly.</summary>
    public float LinearDrag
    {
        get => _drag;
        set { _drag = Math.Max(0, value); if (_body != null) _body.LinearDamping = _drag; }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0, value); if (_body != null) _body.AngularDamping = _angularDrag; }
    }

    /// <summary>Mass in kilograms, whatever the size of the colliders.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                Log.Write($"{this}: mass must be positive, got {value}; kept {_mass}.");
                return;
            }
            _mass = value;
            ApplyMass();
        }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (_body == null) return;
            _body.FixedRotation = value;
            ApplyMass();
        }
    }

    /// <summary>World position of the body's origin; setting it moves the transform too.</summary>
    public Vector2 Position
    {
        get => AetherBody.Position.ToNumerics();
        set
        {
            var b = AetherBody;
            b.SetTransform(value.ToAether(), b.Rotation);
            b.Awake = true;
            Transform.Position = value;
            SyncedPosition = Transform.Position;
        }
    }

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float Rotation
    {
        get => AetherBody.Rotation * AetherConvert.Rad2Deg;
        set
        {
            var b = AetherBody;
            b.SetTransform(b.Position, value * AetherConvert.Deg2Rad);
            b.Awake = true;
            Transform.Rotation = value;
            SyncedRotation = Transform.Rotation;
        }
    }

    public Vector2 Velocity
    {
        get => AetherBody.LinearVelocity.ToNumerics();
        set => AetherBody.LinearVelocity = value.ToAether();
    }

    /// <summary>Sets the horizontal velocity and keeps the vertical one.</summary>
    public void SetVelocityX(float x)
    {
        var b = AetherBody;
        b.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(x, b.LinearVelocity.Y);
    }

    /// <summary>Sets the vertical velocity and keeps the horizontal one.</summary>
    public void SetVelocityY(float y)
    {
        var b = AetherBody;
        b.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(b.LinearVelocity.X, y);
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => AetherBody.AngularVelocity * AetherConvert.Rad2Deg;
        set => AetherBody.AngularVelocity = value * AetherConvert.Deg2Rad;
    }

    public bool IsAwake => _body?.Awake ?? false;

    public void WakeUp() => AetherBody.Awake = true;

    /// <summary>A force over the next step, or an instant change of momentum; only dynamic bodies respond.</summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (_type != RigidBodyType.Dynamic) return;
        var f = force.ToAether();
        if (mode == ForceMode.Force) AetherBody.ApplyForce(ref f);
        else AetherBody.ApplyLinearImpulse(ref f);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (_type != RigidBodyType.Dynamic) return;
        var f = force.ToAether();
        var p = worldPoint.ToAether();
        if (mode == ForceMode.Force) AetherBody.ApplyForce(ref f, ref p);
        else AetherBody.ApplyLinearImpulse(ref f, ref p);
    }

    /// <summary>Torque in newton metres (or an angular impulse).</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (_type != RigidBodyType.Dynamic) return;
        if (mode == ForceMode.Force) AetherBody.ApplyTorque(torque);
        else AetherBody.ApplyAngularImpulse(torque);
    }

    /// <summary>The colliders moving with this body.</summary>
    public IReadOnlyList<Collider2D> AttachedColliders => Colliders;

    protected internal override void OnEnable()
    {
        var b = AetherBody;
        World.AddBody(this);
        SyncFromTransform(force: true);
        b.Enabled = true;
        b.Awake = true;
        World.AdoptColliders(this);
    }

    protected internal override void OnDisable()
    {
        if (_body != null) _body.Enabled = false;
        _world?.RemoveBody(this);
    }

    protected internal override void OnDestroy()
    {
        if (_body == null) return;
        var world = World;
        var attached = Colliders.ToArray();
        Colliders.Clear();
        world.RemoveBody(this);
        world.ForgetBody(_body);
        world.World.Remove(_body);
        _body = null;
        // Colliders that stay behind fall back to a parent's body or to static geometry.
        foreach (var c in attached)
        {
            c.Body = null;
            c.Attached = false;
            c.Parts.Clear();
            if (c.IsActiveAndEnabled && !c.IsDestroyRequested) world.AddCollider(c, exclude: this);
        }
    }

    internal void SyncFromTransform(bool force)
    {
        var t = Transform;
        var p = t.Position;
        var r = t.Rotation;
        if (!force && p == SyncedPosition && r == SyncedRotation) return;
        var b = AetherBody;
        b.SetTransform(p.ToAether(), r * AetherConvert.Deg2Rad);
        b.Awake = true;
        SyncedPosition = p;
        SyncedRotation = r;
    }

    internal void SyncToTransform()
    {
        var b = _body!;
        var t = Transform;
        var p = b.Position.ToNumerics();
        if (p != SyncedPosition)
        {
            t.Position = p;
            SyncedPosition = t.Position;
        }
        if (!_freezeRotation)
        {
            float r = b.Rotation * AetherConvert.Rad2Deg;
            if (r != SyncedRotation)
            {
                t.Rotation = r;
                SyncedRotation = t.Rotation;
            }
        }
    }

    internal void OnFixturesChanged() => ApplyMass();

    private void ApplyMass()
    {
        if (_body == null || _body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        _body.ResetMassData();
        float computed = _body.Mass;
        float inertia = _body.Inertia;
        _body.Mass = _mass;
        if (!_freezeRotation && computed > 0) _body.Inertia = inertia * _mass / computed;
    }

    private Body CreateBody()
    {
        var t = Transform;
        SyncedPosition = t.Position;
        SyncedRotation = t.Rotation;
        var b = World.World.CreateBody(SyncedPosition.ToAether(), SyncedRotation * AetherConvert.Deg2Rad, ToLibrary(_type));
        b.Tag = this;
        // Gravity is applied by the world so that each body can scale it.
        b.IgnoreGravity = true;
        b.LinearDamping = _drag;
        b.AngularDamping = _angularDrag;
        b.FixedRotation = _freezeRotation;
        b.Enabled = false;
        _body = b;
        ApplyMass();
        return b;
    }

    private static nkast.Aether.Physics2D.Dynamics.BodyType ToLibrary(RigidBodyType t) => t switch
    {
        RigidBodyType.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidBodyType.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
