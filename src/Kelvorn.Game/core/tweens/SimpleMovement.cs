/*
 * Slides an object in a straight line to targetPos and then runs onFinishEvent. The Configure
 * overload that takes a target must come before StartMovement, whose routine reads those fields as
 * it runs.
 */
using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Core.Tweens;

/// <summary>Moves its object to a target point over a time, then calls back.</summary>
public class SimpleMovement : Behaviour
{
    public Vector2 direction;
    public float timeOfTravel;
    public bool enableMovement;
    public Vector3 targetPos;
    public bool setPos;
    public Action? onFinishEvent;

    public void Configure(Vector2 direction, float timeOfTravel)
    {
        this.direction = direction;
        this.timeOfTravel = timeOfTravel;
        Enabled = false;
        enableMovement = false;
    }

    public void Configure(Vector3 targetPos, float timeOfTravel, Action? onFinishEvent)
    {
        this.targetPos = targetPos;
        this.timeOfTravel = timeOfTravel;
        this.onFinishEvent = onFinishEvent;
    }

    public void StartMovement() => StartRoutine(Move());

    private IEnumerator Move()
    {
        var start = Transform.Position;
        float time = 0;
        // Only X and Y of the target are used; Z is dropped.
        var target = new Vector2(targetPos.X, targetPos.Y);
        while (time <= timeOfTravel)
        {
            time += Host.Time.DeltaTime;
            // Time grows before the division, so the last pass clamps to 1 and lands exactly on
            // the target: 1 second in 0.4 second frames gives 0.4, 0.8, 1. A zero duration jumps
            // there on the first pass.
            float p = timeOfTravel <= 0 ? 1 : Math.Clamp(time / timeOfTravel, 0, 1);
            Transform.Position = start + (target - start) * p;
            yield return null;
        }
        onFinishEvent?.Invoke();
    }
}
