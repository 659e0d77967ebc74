using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World;

/// <summary>An NPC's body: what it does while idle, stopped while it talks.</summary>
public abstract class BaseNPCBehavior : Behaviour
{
    public abstract void Enable();

    public abstract void Disable();

    public abstract void Flip(int direction);

    public virtual void OnTrigger(bool value) { }
}

/// <summary>
/// An NPC wandering between two bounds: it waits a random while, walks a short random way (turning back
/// near a bound, never past one), stops, and waits again.
/// </summary>
public class NPCMovement : BaseNPCBehavior, IEasyUpdate
{
    public const string RoutineTag = "NPCMovement";
    public const float Near = 0.2f;
    public const string WalkTrigger = "R";
    public const string IdleTrigger = "I";

    public Vector2 minPosition;
    public Vector2 maxPosition;
    public float minDistance = 0.6f;
    public float maxDistance = 1.0f;
    public float moveSpeed = 2.5f;
    public Animator? animator;
    public float delayBetweenMovement_min = 0.6f;
    public float delayBetweenMovement_max = 2f;
    public Routine? handle;
    public Vector2 targetPosition;

    /// <summary>The dispatcher that gives the walk its frames; the NPC's own when none is set.</summary>
    public ControllerUpdate? dispatcher;

    /// <summary>The source of the waits, sides and distances.</summary>
    public Random random = KelvornMath.Random;

    public bool OnMovement { get; private set; }

    /// <summary>The wait before the pending move, in seconds (for the record of the last one drawn).</summary>
    public float LastDelay { get; private set; }

    /// <summary>Starts the next wait; the move follows it.</summary>
    public override void Enable()
    {
        handle?.Stop();
        LastDelay = delayBetweenMovement_min + (float)random.NextDouble() * (delayBetweenMovement_max - delayBetweenMovement_min);
        handle = Host.Routines.Start(RoutineTag, WaitThenMove(LastDelay));
    }

    public override void Disable()
    {
        handle?.Stop();
        handle = null;
        Stop();
    }

    /// <summary>Kills the pending wait only (the map is going).</summary>
    public void Dispose()
    {
        handle?.Stop();
        handle = null;
    }

    public override void Flip(int direction)
    {
        var body = animator?.Transform ?? Transform;
        body.LocalScale = new Vector2(direction, 1);
    }

    public void OverrideMovement(Vector2 min, Vector2 max)
    {
        minPosition = min;
        maxPosition = max;
    }

    private IEnumerator WaitThenMove(float seconds)
    {
        yield return Wait.Seconds(seconds);
        handle = null;
        if (!IsDestroyed) RandomMove();
    }

    /// <summary>Picks a side (the other one when already near that bound), a distance, and starts walking.</summary>
    public void RandomMove()
    {
        var at = Transform.Position;
        int side = random.Next(2);
        if (Vector2.Distance(at, side == 0 ? minPosition : maxPosition) <= Near) side = 1 - side;
        int direction = side == 1 ? 1 : -1;
        float distance = minDistance + (float)random.NextDouble() * (maxDistance - minDistance);
        Flip(direction);
        float x = at.X + distance * direction;
        if (direction < 0 && x < minPosition.X) x = minPosition.X;
        if (direction > 0 && x > maxPosition.X) x = maxPosition.X;
        targetPosition = new Vector2(x, at.Y);
        OnMovement = true;
        animator?.SetTrigger(WalkTrigger);
        Dispatcher.InsertUpdate(this);
    }

    private ControllerUpdate Dispatcher => dispatcher ??= SceneObject.GetComponent<ControllerUpdate>() ?? SceneObject.AddComponent<ControllerUpdate>();

    public void EasyUpdate()
    {
        var at = Transform.Position;
        Transform.Position = MoveTowards(at, targetPosition, moveSpeed * Host.Time.DeltaTime);
        if (Vector2.Distance(Transform.Position, targetPosition) > Near) return;
        Stop();
        Enable();
    }

    private void Stop()
    {
        if (!OnMovement) return;
        OnMovement = false;
        animator?.SetTrigger(IdleTrigger);
        dispatcher?.RemoveUpdate(this);
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float step)
    {
        var d = to - from;
        float length = d.Length();
        return length <= step || length == 0 ? to : from + d / length * step;
    }

    protected override void OnDestroy() => Dispose();
}
