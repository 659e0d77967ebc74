/*
 * Reacts to the take-off that AirborneEvaluator confirms, subscribing in Start and unsubscribing
 * in OnDestroy. A running dash takes precedence and is told it left the ground; otherwise only a
 * fall with no jump counted plays an animation.
 */
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>A confirmed take-off: a dash goes on in the air; walking off a ledge plays the falling jump.</summary>
public class AirborneStateHandler : Behaviour
{
    public PlayerInstance? instance;
    private AirborneEvaluator? _evaluator;

    protected override void Start()
    {
        instance = GetComponent<PlayerInstance>();
        _evaluator = instance?.AirborneEvaluator;
        if (_evaluator != null) _evaluator.OnAirborneConfirmed += OnAirborne;
    }

    protected override void OnDestroy()
    {
        if (_evaluator != null) _evaluator.OnAirborneConfirmed -= OnAirborne;
    }

    private void OnAirborne()
    {
        var p = instance!;
        if (p.onDash)
        {
            p.ControllerDash?.OnChangeDash(false);
            return;
        }
        var jump = p.ControllerJump;
        if (jump == null || jump.CurrentJump != 0) return;
        // A vertical velocity of -0.3 off the ground plays it; at 0.3 the fighter is rising and
        // nothing happens.
        if ((p.ControllerRigidbody?.GetVelocity().Y ?? 0) < 0 && !p.Grounded) p.Animation?.SyncedAnimation(jump.JumpStart(2));
    }
}
