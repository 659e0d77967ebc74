namespace Kelvorn.Engine.Timing;

/// <summary>Yield values understood by routines. <c>yield return null</c> waits for the next frame.</summary>
public abstract class Wait
{
    /// <summary>Reuse this one: waits for the end of the current frame (after drawing).</summary>
    public static readonly WaitForEndOfFrame EndOfFrame = new();

    public static WaitForSeconds Seconds(float seconds) => new(seconds);
    public static WaitForRealSeconds RealSeconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}

/// <summary>Waits scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

/// <summary>Waits unscaled seconds.</summary>
public sealed class WaitForRealSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

public sealed class WaitForEndOfFrame : Wait;

public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
