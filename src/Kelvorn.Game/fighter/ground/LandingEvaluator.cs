/*
 * Confirms landings: a grounded edge from GroundDetector goes through IsValidLanding, and only a
 * pass sets IsGrounded and raises OnLandingConfirmed with the ground. The airborne edge clears the
 * flag again.
 */
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>Turns a grounded edge into a confirmed landing, refusing one-way platforms the fighter is still rising through.</summary>
public class LandingEvaluator : Behaviour
{
    public const float ApexTolerance = 0.2f;

    public event Action<Collider2D>? OnLandingConfirmed;

    public GroundDetector? groundDetector;
    public PlayerInstance? playerInstance;

    public bool IsGrounded { get; set; }

    protected override void Awake()
    {
        groundDetector = GetComponent<GroundDetector>();
        playerInstance = GetComponent<PlayerInstance>();
        if (groundDetector == null) return;
        groundDetector.OnGrounded += OnGrounded;
        groundDetector.OnAirborne += OnAirborne;
    }

    private void OnGrounded(Collider2D ground)
    {
        if (ground == null || !IsValidLanding(ground)) return;
        // Set before the event, so subscribers already read true.
        IsGrounded = true;
        OnLandingConfirmed?.Invoke(ground);
    }

    private void OnAirborne() => IsGrounded = false;

    public bool IsValidLanding(Collider2D ground)
    {
        if (!ground.IsOneWay || playerInstance == null) return true;
        float y = Transform.Position.Y;
        float vy = playerInstance.ControllerRigidbody?.GetVelocity().Y ?? 0;
        // Near the apex a platform counts even while rising: with an apex of 3.0, height 2.9
        // passes at once, but height 2.5 passes only when vy is zero or less. Without a rigidbody
        // vy is 0, which passes.
        return playerInstance.JumpApexY - y <= ApexTolerance || vy <= 0;
    }
}
