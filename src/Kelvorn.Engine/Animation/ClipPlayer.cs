using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Animation;

/// <summary>
/// Plays one clip on its object without a controller: loop or once with a completion callback,
/// speed, pause, seek and stop. Events fire as under an animator.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new();
    private readonly ClipCursor _cursor = new();
    private bool _loop;
    private Action? _onComplete;

    internal int SystemSlot = -1;

    public AnimationClip? Clip => _cursor.Clip;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Seconds since the clip started (counting loops).</summary>
    public float Time => _cursor.Time;

    public float NormalizedTime => _cursor.NormalizedTime;

    /// <summary>Raised when a clip played once reaches its end.</summary>
    public event Action<ClipPlayer>? Completed;

    /// <summary>Starts the clip from a time; loop defaults to the clip's own setting.</summary>
    public void Play(AnimationClip clip, bool? loop = null, Action? onComplete = null, float startTime = 0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _loop = loop ?? clip.Loop;
        _onComplete = onComplete;
        _cursor.Start(clip, SceneObject, startTime, _bindings);
        _cursor.Loop = _loop;
        _cursor.Sample();
        IsPlaying = true;
        IsPaused = false;
    }

    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    /// <summary>Moves to a time and shows it, firing no events.</summary>
    public void Seek(float time) => _cursor.Seek(time);

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _onComplete = null;
    }

    /// <summary>Stops and forgets the clip.</summary>
    public void Clear()
    {
        Stop();
        _cursor.Start(null, SceneObject, 0, _bindings);
    }

    public void Step(float dt)
    {
        var clip = _cursor.Clip;
        if (!IsPlaying || IsPaused || clip == null || !IsActiveAndEnabled || IsDestroyRequested) return;
        _cursor.Advance(dt * Speed, SceneObject);
        if (_loop || _cursor.Time < clip.Length || !IsPlaying) return;
        IsPlaying = false;
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
        Completed?.Invoke(this);
    }

    protected internal override void OnEnable() => AnimationSystem.Of(Host).Add(this);

    protected internal override void OnDisable() => AnimationSystem.Of(Host).Remove(this);
}
