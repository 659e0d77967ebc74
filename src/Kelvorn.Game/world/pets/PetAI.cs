/*
 * Moves a pet after its target with a small state machine stepped in FixedUpdate: resting near the
 * target, waiting to start, or running. Initialize places the pet on the target and switches it
 * on, while Disable clears the state so that the pet can be handed out again. The wait is a
 * routine held in _wait, and both its normal end and an early start go through Chase, which clears
 * the waiting flags and begins the run.
 */
using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;

namespace Kelvorn.Game.World;

/// <summary>
/// The older pet follower, pooled by <see cref="PetManager"/>: idle near its target; once the target is
/// farther than <see cref="minDistance"/> it waits a second (or less, when the target gets far on either
/// axis) and then runs to it, stopping within <see cref="minDistance"/>.
/// </summary>
public class PetAI : Behaviour
{
    public Transform? target;
    public float speed = 2f;
    public float minDistance = 2f;
    public float maxDistanceX = 2f;
    public float maxDistanceY = 2f;
    public bool idle;
    public Animator? animator;
    public bool IsInitialized;
    public bool startChasePlayer;
    public bool goToPlayerPosition;
    public bool waitingForChagePlayer;
    private Routine? _wait;

    public void Initialize(Transform target)
    {
        this.target = target;
        IsInitialized = true;
        Transform.Position = target.Position;
        Enabled = true;
        SceneObject.SetActive(true);
    }

    public void Disable()
    {
        IsInitialized = false;
        StopWait();
        startChasePlayer = goToPlayerPosition = waitingForChagePlayer = false;
        Enabled = false;
        SceneObject.SetActive(false);
        target = null;
    }

    public void SetIdle()
    {
        idle = true;
        animator?.SetTrigger("I");
    }

    public void SetMovement()
    {
        idle = false;
        animator?.SetTrigger("R");
    }

    protected override void FixedUpdate()
    {
        if (target == null) return;
        var position = Transform.Position;
        var to = target.Position;
        Transform.LocalScale = new Vector2(position.X > to.X ? -1 : 1, Transform.LocalScale.Y);
        float d = Vector2.Distance(position, to);
        if (goToPlayerPosition)
        {
            float step = speed * Host.Time.FixedDeltaTime;
            // Landing on the target when one step covers the distance prevents both overshoot and
            // a division by zero at d = 0. With speed 2 and a fixed step of 0.02 s, a step is 0.04
            // units.
            Transform.Position = d <= step ? to : position + (to - position) / d * step;
            // Uses the distance from before the move, so the pet still takes a step on the tick
            // that ends the run.
            if (d <= minDistance)
            {
                goToPlayerPosition = false;
                if (!idle) SetIdle();
            }
        }
        else if (waitingForChagePlayer)
        {
            // With the defaults, a target 1.5 away on both axes (distance about 2.12) leaves the
            // wait running, while one 2.5 away on X ends it at once.
            if (MathF.Abs(to.X - position.X) > maxDistanceX || MathF.Abs(to.Y - position.Y) > maxDistanceY)
            {
                // Without this the pending timer would still fire and call Chase again.
                StopWait();
                Chase();
            }
        }
        else if (d > minDistance && !startChasePlayer)
        {
            startChasePlayer = true;
            waitingForChagePlayer = true;
            _wait = StartRoutine(ChaseAfter(1f));
        }
        else if (!idle) SetIdle();
    }

    private IEnumerator ChaseAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        _wait = null;
        Chase();
    }

    private void Chase()
    {
        if (idle) SetMovement();
        startChasePlayer = false;
        waitingForChagePlayer = false;
        goToPlayerPosition = true;
    }

    private void StopWait()
    {
        StopRoutine(_wait);
        _wait = null;
    }
}
