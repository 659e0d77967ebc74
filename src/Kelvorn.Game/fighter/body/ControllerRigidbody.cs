using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The fighter's 2D body: kinematic freezing, velocities, the normal and flight gravity settings and the
/// jump impulse that records the jump's apex.
/// </summary>
public class ControllerRigidbody : Behaviour
{
    public const float NormalGravityScale = 2;
    public const float FlightDrag = 10;

    public PlayerInstance? _instance;
    public RigidBody2D? rb;

    public RigidBody2D? RB => rb;

    public void ForceKinemactic(string origin)
    {
        if (rb == null) return;
        rb.IsKinematic = true;
        rb.Velocity = Vector2.Zero;
    }

    public void SetKinematic(bool kinematic, string origin)
    {
        if (rb != null) rb.IsKinematic = kinematic;
    }

    public void SetVelocity(float x, float y)
    {
        if (rb != null) rb.Velocity = new Vector2(x, y);
    }

    public void SetHorizontalVelocity(float velocity) => rb?.SetVelocityX(velocity);

    public void SetVerticalVelocity(float velocity) => rb?.SetVelocityY(velocity);

    public void ResetVelocityX() => rb?.SetVelocityX(0);

    public void ResetVelocityY() => rb?.SetVelocityY(0);

    public void ResetVelocity()
    {
        if (rb != null) rb.Velocity = Vector2.Zero;
    }

    public Vector2 GetVelocity() => rb?.Velocity ?? Vector2.Zero;

    /// <summary>Flight: no gravity and drag 10; otherwise gravity scale 2 and no drag.</summary>
    public void ConfigureOnFly(bool flying)
    {
        if (rb == null) return;
        rb.GravityScale = flying ? 0 : NormalGravityScale;
        rb.LinearDrag = flying ? FlightDrag : 0;
    }

    public void ConfigureGravity(float scale)
    {
        if (rb != null) rb.GravityScale = scale;
    }

    public void ConfigureDrag(float drag)
    {
        if (rb != null) rb.LinearDrag = drag;
    }

    /// <summary>The jump impulse: records the apex height the fighter will reach, then sets the upward speed.</summary>
    public void IncreaseVelocity(float force)
    {
        if (rb == null) return;
        float g = rb.World.Gravity.Y;
        if (_instance != null) _instance.JumpApexY = ApexHeight(force, g, rb.GravityScale, Transform.Position.Y);
        rb.SetVelocityY(force);
    }

    /// <summary>
    /// v² / (2|g·s|) above y. Without gravity on the body (flight settings) the rise is reckoned with the
    /// normal gravity the fighter returns to; with no world gravity at all the apex is the current height.
    /// </summary>
    public static float ApexHeight(float force, float gravity, float scale, float y)
    {
        float pull = MathF.Abs(gravity * scale);
        if (pull < 1e-6f) pull = MathF.Abs(gravity * NormalGravityScale);
        return pull < 1e-6f ? y : force * force / (2 * pull) + y;
    }

    public void AddForce(float x, float y, ForceMode mode)
    {
        if (rb == null) return;
        rb.Velocity = Vector2.Zero;
        rb.AddForce(new Vector2(x, y), mode);
    }

    public void AddForce(DamageSettings config)
    {
        if (rb == null) return;
        rb.IsKinematic = false;
        rb.Velocity = Vector2.Zero;
        int facing = _instance?.ControllerTransform?.Direction ?? 1;
        rb.AddForce(new Vector2(config.force * config.offset.X * -facing, config.offset.Y * config.force), config.forceMode);
    }

    public void AddHorizontalForce(float force)
    {
        if (rb == null) return;
        rb.IsKinematic = false;
        int facing = _instance?.ControllerTransform?.Direction ?? 1;
        rb.AddForce(new Vector2(facing * force, 0), ForceMode.Impulse);
    }
}
