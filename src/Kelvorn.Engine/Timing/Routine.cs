using System.Collections;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Timing;

/// <summary>A running timed routine and the handle that stops it.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, Scaled, Real, EndOfFrame, Until, While, Routine }

    internal readonly IEnumerator Body;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int YieldFrame;
    internal Func<bool>? Condition;
    internal Routine? Inner;
    internal double PausedAtScaled;
    internal double PausedAtReal;

    internal Routine(IEnumerator body, Behaviour? owner, string? tag)
    {
        Body = body;
        Owner = owner;
        Tag = tag;
    }

    public Behaviour? Owner { get; }

    /// <summary>The scheduler tag, or null for an owned routine.</summary>
    public string? Tag { get; }

    public bool IsRunning { get; internal set; } = true;

    public bool IsPaused { get; internal set; }

    internal RoutineRunner? Runner;

    /// <summary>Ends the routine; it does not resume again. Harmless when it has ended already.</summary>
    public void Stop() => Runner?.StopRoutine(this);
}
