using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Look.Animation;

/// <summary>
/// Plays one clip at a time on its object without a state machine: loop or finish with a callback,
/// pause, resume, stop, seek, clear, cross-fade and play-once-then-destroy. Time is counted here in
/// scaled game time; the clip player beside it shows the pose. Sprite frames cannot be blended, so a
/// cross-fade shows the target from its half-way point on.
/// </summary>
public class CustomAnimator2D : Behaviour
{
    private ClipPlayer? _node;
    private AnimationClip? _currentClip;
    private AnimationClip? _fadeTarget;
    private bool _fadeShown;
    private bool _isPlaying;
    private bool _isLooping;
    private Action? _onCompleteCallback;
    private float _animationTime;
    private float _animationDuration;
    private bool _isCrossFading;
    private float _crossFadeDuration;
    private float _crossFadeElapsed;

    public AnimationClip? CurrentClip => _currentClip;

    public string CurrentClipName => _currentClip?.Name ?? "";

    public float AnimationTime => _animationTime;

    public bool IsCrossFading => _isCrossFading;

    /// <summary>The clip on show (the fade target once a cross-fade is half-way).</summary>
    public AnimationClip? ShownClip => _node?.Clip;

    private ClipPlayer Node => _node ??= GetComponent<ClipPlayer>() ?? SceneObject.AddComponent<ClipPlayer>();

    protected override void Awake() => _ = Node;

    public bool IsPlaying() => _isPlaying;

    public void Play(AnimationClip? clip, float normalizedTime = 0, bool? loop = null, Action? onComplete = null)
    {
        if (clip == null || ReferenceEquals(clip, _currentClip)) return;
        _currentClip = clip;
        _isLooping = loop ?? clip.Loop;
        _onCompleteCallback = onComplete;
        float t = clip.Length * normalizedTime;
        Node.Play(clip, loop: true, startTime: t);
        _animationTime = t;
        _animationDuration = clip.Length;
        _isPlaying = true;
    }

    public void CrossFadeTo(AnimationClip? targetClip, float duration)
    {
        if (targetClip == null || _currentClip == null || ReferenceEquals(targetClip, _currentClip)) return;
        _fadeTarget = targetClip;
        _fadeShown = false;
        _isCrossFading = true;
        _crossFadeDuration = duration;
        _crossFadeElapsed = 0;
    }

    public void SetNormalizedTime(float normalized)
    {
        if (_currentClip == null || Node.Clip == null) return;
        float t = Math.Clamp(normalized, 0, 1) * _currentClip.Length;
        Node.Seek(t);
        _animationTime = t;
    }

    public void Pause()
    {
        Node.Pause();
        _isPlaying = false;
    }

    public void Resume()
    {
        Node.Resume();
        _isPlaying = true;
    }

    public void Stop()
    {
        if (Node.Clip != null) Node.Seek(0);
        Pause();
    }

    public void Clear()
    {
        Stop();
        Node.Clear();
        _fadeTarget = null;
        _currentClip = null;
        _isCrossFading = false;
        _crossFadeElapsed = 0;
        _onCompleteCallback = null;
    }

    /// <summary>Plays once (whatever the clip's own loop flag) and destroys the object at the end.</summary>
    public void PlayOneShotAndDispose(AnimationClip? clip, float normalizedTime = 0)
        => Play(clip, normalizedTime, false, () => SceneObject.Destroy(SceneObject));

    protected override void Update() => Advance(Host.Time.DeltaTime);

    /// <summary>One frame of playback; the frame loop calls it with the scaled frame time.</summary>
    public void Advance(float dt)
    {
        if (!_isPlaying || Node.Clip == null) return;
        _animationTime += dt;
        if (_animationTime >= _animationDuration)
        {
            if (_isLooping)
            {
                _animationTime = 0;
                Node.Seek(0);
            }
            else
            {
                _onCompleteCallback?.Invoke();
                if (IsDestroyRequested) return;
                Pause();
            }
        }
        if (!_isCrossFading) return;
        _crossFadeElapsed += dt;
        float w = _crossFadeDuration <= 0 ? 1 : Math.Clamp(_crossFadeElapsed / _crossFadeDuration, 0, 1);
        if (w >= 0.5f && !_fadeShown && _fadeTarget != null)
        {
            _fadeShown = true;
            Node.Play(_fadeTarget, loop: true, startTime: _crossFadeElapsed);
            if (!_isPlaying) Node.Pause();
        }
        if (w < 1) return;
        _fadeTarget = null;
        _isCrossFading = false;
        _animationTime = 0;
        _animationDuration = _currentClip?.Length ?? 0;
    }
}
