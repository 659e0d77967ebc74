using System.Numerics;

namespace Kelvorn.Protocol.Game;

/// <summary>
/// The battle royale storm's clear circle over time, run the same way by the game server (which deals the
/// damage outside it) and by every client (which draws it). The server picks the target point; each
/// shrink's offset around it follows from that point and the step number, so every side sees one circle.
/// Stepped with the frame time; a timed lerp counts its time before adding and completes one step after
/// its last.
/// </summary>
public sealed class StormTimeline
{
    public sealed class Settings
    {
        public float timeToInitializeStorm = 10f;
        public float timeToGrowTheStorm = 2f;
        public float timeToStartStorm = 5f;
        public float firstWaitTime = 5f;
        public float waitTime = 5f;
    }

    public enum Phase { Idle, Waiting, Growing, WaitingToStart, FirstAdvance, WaitingAfterFirst, Advancing, Pausing, Ended }

    public const float BaseRadius = 2.5f;
    public const float StormAlpha = 0.6f;

    private readonly Settings _settings;
    private float _elapsed;
    private int _steps;
    private Vector2 _fromPosition, _fromScale;

    /// <param name="maskScale">The clear circle's starting scale.</param>
    /// <param name="targetScale">The next circle's authored scale: 1 plus whole half steps, counting the one the preparation takes.</param>
    public StormTimeline(Settings? settings = null, float maskScale = 8f, float targetScale = 7.5f)
    {
        _settings = settings ?? new Settings();
        MaskScale = new Vector2(maskScale);
        TargetScale = new Vector2(targetScale);
    }

    public Phase Current { get; private set; }
    public Vector2 Target { get; private set; }
    public Vector2 MaskPosition { get; private set; }
    public Vector2 MaskScale { get; private set; }
    public Vector2 TargetPosition { get; private set; }
    public Vector2 TargetScale { get; private set; }
    public float Alpha { get; private set; }
    public bool Prepared { get; private set; }

    /// <summary>Seconds the timeline has run since it started.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The step a fast-forward takes: the game server's tick, so a late joiner's circle matches the server's.</summary>
    public const float CatchUpStep = 1f / 60f;

    /// <summary>Raised with each phase the timeline enters.</summary>
    public event Action<Phase>? Entered;

    /// <summary>Whether the clear circle is shrinking now.</summary>
    public bool Closing => Current is Phase.FirstAdvance or Phase.Advancing;

    /// <summary>Seconds left in the phase under way (0 before the start and after the end).</summary>
    public float PhaseRemaining => Math.Max(0f, Current switch
    {
        Phase.Waiting or Phase.WaitingAfterFirst => _settings.timeToInitializeStorm,
        Phase.Growing => _settings.timeToGrowTheStorm,
        Phase.WaitingToStart => _settings.timeToStartStorm,
        Phase.FirstAdvance => _settings.firstWaitTime,
        Phase.Advancing or Phase.Pausing => _settings.waitTime,
        _ => 0f,
    } - (Current is Phase.Idle or Phase.Ended ? 0f : _elapsed));

    /// <summary>
    /// Seconds until the circle next starts to shrink, or until it stops while it shrinks; 0 before the
    /// start and after the end. A pause that ends the storm counts as a pause before a shrink.
    /// </summary>
    public float SecondsToChange => Current switch
    {
        Phase.Waiting => PhaseRemaining + _settings.timeToGrowTheStorm + _settings.timeToStartStorm,
        Phase.Growing => PhaseRemaining + _settings.timeToStartStorm,
        _ => PhaseRemaining,
    };

    /// <summary>The clear circle's radius now.</summary>
    public float Radius => BaseRadius * MaskScale.X;

    /// <summary>
    /// Sets the point the circles close in on and takes the first shrink step. A second call shrinks and
    /// moves the next circle again; it is still one storm.
    /// </summary>
    public void Prepare(Vector2 target)
    {
        if (!Prepared) MaskPosition = target; // the first clear circle is centred on the point
        Target = target;
        Prepared = true;
        NextCircle();
    }

    /// <summary>Starts the timeline; without a preparation there is no storm and nothing starts.</summary>
    public void Start()
    {
        if (!Prepared || Current != Phase.Idle) return;
        Enter(Phase.Waiting);
    }

    /// <summary>Whether a point lies outside the clear circle.</summary>
    public bool IsOutside(Vector2 p) => Vector2.Distance(p, MaskPosition) > Radius;

    /// <summary>The offset of shrink step n around the target, in [-1, 1] on each axis, the same on every side.</summary>
    public static Vector2 Offset(Vector2 target, int step)
    {
        uint h = (uint)BitConverter.SingleToInt32Bits(target.X) * 0x9E3779B1u ^ (uint)BitConverter.SingleToInt32Bits(target.Y) * 0x85EBCA77u ^ (uint)step * 0xC2B2AE3Du;
        static uint Mix(uint x)
        {
            x ^= x >> 16;
            x *= 0x7FEB352Du;
            x ^= x >> 15;
            x *= 0x846CA68Bu;
            return x ^ (x >> 16);
        }
        uint a = Mix(h), b = Mix(h + 0x632BE5ABu);
        return new Vector2(a / (float)uint.MaxValue * 2f - 1f, b / (float)uint.MaxValue * 2f - 1f);
    }

    private void NextCircle()
    {
        TargetScale -= new Vector2(0.5f);
        TargetPosition = Target + Offset(Target, _steps++);
    }

    private void Enter(Phase phase)
    {
        Current = phase;
        _elapsed = 0;
        if (phase is Phase.FirstAdvance or Phase.Advancing)
        {
            _fromPosition = MaskPosition;
            _fromScale = MaskScale;
        }
        Entered?.Invoke(phase);
    }

    /// <summary>
    /// Runs the timeline on by the given seconds, in ticks: a player who joins a storm already under way
    /// sees it where everyone else does, not from its beginning.
    /// </summary>
    public void FastForward(float seconds)
    {
        if (Current == Phase.Idle || !(seconds > 0)) return;
        seconds = Math.Min(seconds, MaxCatchUp);
        while (seconds > 1e-6f && Current != Phase.Ended)
        {
            float dt = Math.Min(CatchUpStep, seconds);
            Step(dt);
            seconds -= dt;
        }
    }

    /// <summary>The longest catch-up taken: far past any storm's end, so a bad value cannot stall a frame.</summary>
    public const float MaxCatchUp = 3600f;

    public void Step(float dt)
    {
        if (Current is not (Phase.Idle or Phase.Ended)) Elapsed += dt;
        switch (Current)
        {
            case Phase.Waiting:
                if (Wait(dt, _settings.timeToInitializeStorm)) Enter(Phase.Growing);
                break;
            case Phase.Growing:
                if (Lerp(dt, _settings.timeToGrowTheStorm, out float grown)) Enter(Phase.WaitingToStart);
                else Alpha = StormAlpha * grown;
                break;
            case Phase.WaitingToStart:
                if (Wait(dt, _settings.timeToStartStorm)) Enter(Phase.FirstAdvance);
                break;
            case Phase.FirstAdvance:
                if (Advance(dt, _settings.firstWaitTime)) Enter(Phase.WaitingAfterFirst);
                break;
            case Phase.WaitingAfterFirst:
                if (Wait(dt, _settings.timeToInitializeStorm)) IncreaseStorm();
                break;
            case Phase.Advancing:
                if (Advance(dt, _settings.waitTime)) Enter(Phase.Pausing);
                break;
            case Phase.Pausing:
                if (Wait(dt, _settings.waitTime)) IncreaseStorm();
                break;
        }
    }

    private void IncreaseStorm()
    {
        // The last circle is reached at scale 1 or below (a mis-authored scale must not shrink past it).
        if (TargetScale.X <= 1f + 1e-5f)
        {
            Enter(Phase.Ended);
            return;
        }
        NextCircle();
        Enter(Phase.Advancing);
    }

    private bool Wait(float dt, float seconds)
    {
        _elapsed += dt;
        return _elapsed >= seconds;
    }

    /// <summary>One step of a timed lerp: false with the progress while it runs, true on the step after its last.</summary>
    private bool Lerp(float dt, float duration, out float progress)
    {
        progress = 1f;
        if (_elapsed > duration) return true;
        _elapsed += dt;
        progress = duration <= 0 ? 1f : _elapsed / duration;
        return false;
    }

    private bool Advance(float dt, float duration)
    {
        if (Lerp(dt, duration, out float p)) return true;
        p = Math.Clamp(p, 0f, 1f);
        MaskPosition = _fromPosition + (TargetPosition - _fromPosition) * p;
        MaskScale = _fromScale + (TargetScale - _fromScale) * p;
        return false;
    }
}
