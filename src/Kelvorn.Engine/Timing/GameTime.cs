namespace Kelvorn.Engine.Timing;

/// <summary>The host's clock: frame deltas scaled and unscaled, fixed step, totals and frame count.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _deltaTime;

    /// <summary>Largest scaled delta a single frame may advance (a long stall does not run hundreds of steps).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Multiplies frame and fixed-step time; 0 pauses scaled time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds of this frame (the fixed step while inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Unscaled seconds since the host started, as the host's clock counts them.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Scaled time at the current fixed step.</summary>
    public double FixedTime { get; private set; }

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Wanted frames per second; the desktop loop honours it, -1 means uncapped.</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        UnscaledDeltaTime = unscaledDelta;
        RealtimeSinceStartup += unscaledDelta;
        _deltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * MathF.Max(0, TimeScale);
        TimeSinceStart += _deltaTime;
        FrameCount++;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}

/// <summary>The current host's clock, for code that has no host at hand.</summary>
public static class Time
{
    private static GameTime Clock => EngineHost.Current.Time;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static float TimeSinceStart => (float)Clock.TimeSinceStart;
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;
    public static int FrameCount => Clock.FrameCount;
    public static int TargetFrameRate { get => Clock.TargetFrameRate; set => Clock.TargetFrameRate = value; }
}
