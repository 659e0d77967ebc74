/*
 * Turns animation names into hashes, looks the clip up in the configured set and hands it to the
 * custom animator on the same object. Configure has to come first, since without a set nothing
 * plays. The hash of the last accepted request is kept, so asking for the same animation each
 * frame does not start it again.
 */
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Look.Animation;

/// <summary>Plays clips of a hashed animation set by name on the custom animator beside it.</summary>
public class HashedAnimatorComponent : Behaviour
{
    private CustomAnimator2D? _animator;
    private HashedAnimationSet? _animationSet;
    private int _currentHash = -1;

    public int CurrentHash => _currentHash;

    public CustomAnimator2D Animator => _animator ??= GetComponent<CustomAnimator2D>() ?? SceneObject.AddComponent<CustomAnimator2D>();

    public bool IsConfigured => _animationSet != null;

    public void Configure(HashedAnimationSet? set)
    {
        _animationSet = set;
        set?.Initialize();
        // Forgets the last request, so a name shared by the old and new sets is not skipped.
        _currentHash = -1;
    }

    public void Play(string key, bool force = false)
    {
        if (!IsConfigured) Log.Write("Not configured");
        Play(HashedAnimationSet.GetHash(key), force);
    }

    public void Play(int hash, bool force = false)
    {
        // force passes only this check; the animator itself still ignores a clip it already holds.
        if (_animationSet == null || (!force && hash == _currentHash)) return;
        var clip = _animationSet.GetClipByHash(hash);
        if (clip == null)
        {
            Log.Write(string.Format("[HashedAnimator] Hash {0} não encontrado.", hash));
            return;
        }
        Animator.Play(clip, 0, clip.Loop, null);
        _currentHash = hash;
    }

    public void CrossFadeTo(string key, float duration)
    {
        int hash = HashedAnimationSet.GetHash(key);
        if (_animationSet == null || hash == _currentHash || !_animationSet.HasClip(hash)) return;
        Animator.CrossFadeTo(_animationSet.GetClipByHash(hash), duration);
        // Recorded as the fade begins, so IsCurrent already answers for the target.
        _currentHash = hash;
    }

    public bool IsCurrent(string key) => IsConfigured && _currentHash == HashedAnimationSet.GetHash(key);
}
