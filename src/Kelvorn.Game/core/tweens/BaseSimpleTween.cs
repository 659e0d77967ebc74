using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Core.Tweens;

/// <summary>
/// A two-state (closed, open) tween on an object. Every completed run flips the state, so the same
/// call opens a closed element and closes an open one.
/// </summary>
public abstract class BaseSimpleTween : Behaviour
{
    /// <summary>Once, when a run starts.</summary>
    public abstract void Initialize();

    /// <summary>Once, when a run ends; flips the state.</summary>
    public abstract void Dispose();

    /// <summary>Each step, with the run's progress (not clamped by the runner).</summary>
    public abstract void Execute(float normalizedValue);
}
