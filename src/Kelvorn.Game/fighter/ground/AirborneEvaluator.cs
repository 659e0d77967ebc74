/*
 * Filters the airborne edge of GroundDetector: Awake subscribes to it, and an edge is passed on as
 * OnAirborneConfirmed only if the body moves vertically or onJump is set.
 */
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>Turns an airborne edge into a confirmed take-off when the fighter moves vertically or jumped.</summary>
public class AirborneEvaluator : Behaviour
{
    public GroundDetector? groundDetector;
    public PlayerInstance? playerInstance;
    public float minAirborneVelocity = 0.1f;

    public event Action? OnAirborneConfirmed;

    protected override void Awake()
    {
        groundDetector = GetComponent<GroundDetector>();
        playerInstance = GetComponent<PlayerInstance>();
        if (groundDetector != null) groundDetector.OnAirborne += OnAirborne;
    }

    private void OnAirborne()
    {
        if (playerInstance == null) return;
        float vy = playerInstance.ControllerRigidbody?.GetVelocity().Y ?? 0;
        // The absolute value lets falling count like rising: at the default threshold -0.5 passes,
        // while 0.05 needs onJump.
        if (MathF.Abs(vy) > minAirborneVelocity || playerInstance.onJump) OnAirborneConfirmed?.Invoke();
    }
}
