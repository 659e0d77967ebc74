using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Animation;

/// <summary>
/// Playback position in one clip: advances time, fires each event once per pass (a looping clip
/// fires again on each loop), samples the pose. Shared by the animator and the clip player.
/// </summary>
internal sealed class ClipCursor
{
    private ClipBinding? _binding;
    private bool _eventsFromStart;

    public AnimationClip? Clip => _binding?.Clip;

    /// <summary>Seconds since the clip started, counting every loop.</summary>
    public float Time { get; private set; }

    public float Length => Clip?.Length ?? 0;

    /// <summary>Whether playback wraps; taken from the clip at Start, a player may override it.</summary>
    public bool Loop { get; set; }

    /// <summary>Time over length: 1.5 is halfway through the second loop.</summary>
    public float NormalizedTime => Length <= 0 ? 1 : Time / Length;

    /// <summary>Whether a clip that does not loop has reached its end.</summary>
    public bool Finished => Clip != null && !Loop && Time >= Length;

    /// <summary>
    /// Starts a clip at a time. Bindings are kept per clip; one made under an older stamp is resolved
    /// again, in place, before it plays (the owner moves the stamp on when its tree may have changed).
    /// </summary>
    public void Start(AnimationClip? clip, SceneObject root, float time, Dictionary<AnimationClip, ClipBinding> bindings, int stamp = 0)
    {
        if (clip == null) { _binding = null; Time = 0; return; }
        if (!bindings.TryGetValue(clip, out var b) || !b.Fits) bindings[clip] = b = new ClipBinding(clip, root, stamp);
        else if (b.Stamp != stamp) b.Bind(root, stamp);
        _binding = b;
        Loop = clip.Loop;
        Time = Math.Max(0, time);
        _eventsFromStart = true;
    }

    /// <summary>Moves to a time without firing events.</summary>
    public void Seek(float time)
    {
        Time = Math.Max(0, time);
        _eventsFromStart = false;
        Sample();
    }

    /// <summary>Advances by dt seconds, firing the events passed, then samples.</summary>
    public void Advance(float dt, SceneObject eventTarget)
    {
        var clip = Clip;
        if (clip == null) return;
        float from = Time;
        float to = Time + dt;
        if (!Loop && to > clip.Length) to = clip.Length;
        if (clip.Events.Count > 0 && (to > from || _eventsFromStart)) FireEvents(clip, Loop, from, to, _eventsFromStart, eventTarget);
        _eventsFromStart = false;
        Time = to;
        Sample();
    }

    public void Sample()
    {
        var clip = Clip;
        if (clip == null) return;
        _binding!.Sample(LocalTime(clip, Loop, Time));
    }

    private static float LocalTime(AnimationClip clip, bool loop, float time)
    {
        if (clip.Length <= 0) return 0;
        if (!loop) return Math.Min(time, clip.Length);
        float t = time % clip.Length;
        // The exact end of a loop shows the last pose rather than jumping back to the first.
        return t == 0 && time > 0 ? clip.Length : t;
    }

    private static void FireEvents(AnimationClip clip, bool loop, float from, float to, bool includeFrom, SceneObject target)
    {
        float len = clip.Length;
        if (len <= 0 || !loop)
        {
            FireRange(clip, from, to, includeFrom, target);
            return;
        }
        // Walk the loops crossed this step: each pass over an event fires it once.
        int pass = (int)MathF.Floor(from / len);
        float passStart = from - pass * len;
        // Starting exactly on a loop boundary begins a new pass: its events at 0 are still due.
        bool inclusive = includeFrom || (passStart == 0 && from > 0);
        float remaining = to - from;
        while (true)
        {
            float passEnd = passStart + remaining;
            if (passEnd < len)
            {
                FireRange(clip, passStart, passEnd, inclusive, target);
                return;
            }
            FireRange(clip, passStart, len, inclusive, target);
            remaining -= len - passStart;
            passStart = 0;
            inclusive = true;
            if (remaining <= 0 || target.IsDestroyRequested || !target.ActiveInHierarchy) return;
        }
    }

    private static void FireRange(AnimationClip clip, float from, float to, bool includeFrom, SceneObject target)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            bool after = includeFrom ? t >= from : t > from;
            if (!after || t > to) continue;
            if (target.IsDestroyRequested) return;
            AnimationEventDispatcher.Raise(target, events[i]);
        }
    }
}
