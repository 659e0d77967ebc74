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
    public Collider2D? lastGroundCollider;

    private readonly List<Collider2D> _overlaps = new();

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

    private Collider2D? FindGround()
    {
        var centre = (groundCheck ?? Transform).Position;
        _overlaps.Clear();
        PhysicsWorld.Of(Host).OverlapCircleAll(centre, checkRadius, groundLayer, _overlaps);
        float y = Transform.Position.Y;
        foreach (var c in _overlaps)
        {
            if (c == null || c.IsDestroyed || c.IsTrigger) continue;
            if (c.IsOneWay && y - c.Transform.Position.Y < -OneWayTolerance) continue;
            return c;
        }
        return null;
    }
}
