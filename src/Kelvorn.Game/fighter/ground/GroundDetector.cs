using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// Probes a small circle at the feet every physics step and raises a grounded edge (after enough air
/// time) with the ground's collider, and an airborne edge. One-way platforms above the fighter are skipped.
/// </summary>
public class GroundDetector : Behaviour
{
    public const float OneWayTolerance = 0.01f;

    public event Action<Collider2D>? OnGrounded;
    public event Action? OnAirborne;

    public int groundLayer = FighterLayers.GroundMask;
    public Transform? groundCheck;
    public float checkRadius = 0.1f;
    public float minAirTime = 0.1f;
    public bool isGrounded;
    public bool wasGrounded;
    public float airTime;
    /// <summary>The ground the last probe found.</summary>
    public Collider2D? lastGroundCollider;

    private readonly List<Collider2D> _overlaps = new();
    private PhysicsWorld? _world;

    public bool IsGrounded => isGrounded;
    public int GroundLayer => groundLayer;

    protected override void FixedUpdate() => Probe(Host.Time.FixedDeltaTime);

    /// <summary>One probe of the given step length.</summary>
    public void Probe(float step)
    {
        var ground = FindGround();
        isGrounded = ground != null;
        if (isGrounded)
        {
            if (!wasGrounded && airTime >= minAirTime) OnGrounded?.Invoke(ground!);
            airTime = 0;
        }
        else airTime += step;
        if (!isGrounded && wasGrounded) OnAirborne?.Invoke();
        wasGrounded = isGrounded;
    }

    /// <summary>Whether ground lies under the probe right now (after a teleport moved the fighter), without landing or take-off events.</summary>
    public bool HasGroundNow() => Search((groundCheck ?? Transform).Position, Transform.Position.Y) != null;

    private Collider2D? FindGround()
    {
        var centre = (groundCheck ?? Transform).Position;
        float y = Transform.Position.Y;
        // Still on the ground it stood on: a point at the bottom of the probe lies inside it, so the probe
        // overlaps it. Only the choice among several grounds could differ, and that matters only when a
        // landing is reported, which needs a step in the air first.
        var last = lastGroundCollider;
        if (wasGrounded && last != null && !last.IsDestroyed && last.IsInWorld && !last.IsTrigger
            && (groundLayer & (1 << last.Layer)) != 0
            && !(last.IsOneWay && y - last.Transform.Position.Y < -OneWayTolerance)
            && last.OverlapPoint(new System.Numerics.Vector2(centre.X, centre.Y - checkRadius + 1e-4f)))
            return last;
        lastGroundCollider = Search(centre, y);
        return lastGroundCollider;
    }

    private Collider2D? Search(System.Numerics.Vector2 centre, float y)
    {
        _overlaps.Clear();
        (_world ??= PhysicsWorld.Of(Host)).OverlapCircleAll(centre, checkRadius, groundLayer, _overlaps);
        foreach (var c in _overlaps)
        {
            if (c == null || c.IsDestroyed || c.IsTrigger) continue;
            if (c.IsOneWay && y - c.Transform.Position.Y < -OneWayTolerance) continue;
            return c;
        }
        return null;
    }
}
