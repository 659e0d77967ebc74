using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.World.Training;

/// <summary>
/// A walker's path-follower over the training arena's flat walkway (one segment from <see cref="minX"/> to
/// <see cref="maxX"/> at the floor's height): it walks straight to a destination and reports a new path and
/// the goal reached. The walkway has no links, so a path never traverses one.
/// </summary>
public class TrainingNavAgent : Behaviour
{
    public float minX = 10, maxX = 20, height;
    public float speed = 1.2f;
    public float minWalk = 0.8f;
    public const float Arrive = 0.02f;

    public Action<Vector2>? OnNewPath;
    public Action? OnStartLinkTraversal, OnCompleteLinkTraversal, OnGoalReached;

    public Vector2? Goal { get; private set; }
    public bool IsIdle => Goal == null;
    public bool IsMovingOnSegment => Goal != null;

    /// <summary>Picks a random destination on the walkway at least <see cref="minWalk"/> away; false when none fits.</summary>
    public bool SetRandomDestination()
    {
        float x = minX + (float)KelvornMath.Random.NextDouble() * (maxX - minX);
        if (MathF.Abs(x - Transform.Position.X) < minWalk) return false;
        return SetDestination(new Vector2(x, height));
    }

    /// <summary>Plans a path to the goal (its x clamped to the walkway); false when it cannot be reached.</summary>
    public bool SetDestination(Vector2 goal)
    {
        if (!CanReach(goal)) return false;
        var target = new Vector2(Math.Clamp(goal.X, minX, maxX), height);
        Goal = target;
        OnNewPath?.Invoke(target);
        return true;
    }

    /// <summary>A goal on the walkway's level, within reach of its ends.</summary>
    public bool CanReach(Vector2 goal) => MathF.Abs(goal.Y - height) < 0.6f && goal.X > minX - 1 && goal.X < maxX + 1;

    public void Stop() => Goal = null;

    protected override void Update()
    {
        if (Goal is not { } goal) return;
        var p = Transform.Position;
        float step = speed * Host.Time.DeltaTime, dx = goal.X - p.X;
        if (MathF.Abs(dx) <= step + Arrive)
        {
            Transform.Position = new Vector2(goal.X, p.Y);
            Goal = null;
            OnGoalReached?.Invoke();
            return;
        }
        Transform.Position = new Vector2(p.X + MathF.Sign(dx) * step, p.Y);
    }
}
