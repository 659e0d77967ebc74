using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Match;

/// <summary>
/// A queue of banners shown one at a time: each fades in, holds, and fades out; what is asked for while
/// one shows waits its turn and is never dropped.
/// </summary>
public abstract class BannerQueue<T> : Behaviour
{
    public float fadeSeconds = 0.25f;
    public float holdSeconds = 0.5f;

    private readonly Queue<T> _queue = new();
    private float _elapsed = -1;
    private T? _current;

    public bool IsRunning => _elapsed >= 0;

    public int Waiting => _queue.Count;

    private float Total => fadeSeconds * 2 + holdSeconds;

    protected void Enqueue(T item)
    {
        _queue.Enqueue(item);
        if (!IsRunning) Next();
    }

    private void Next()
    {
        while (_queue.TryDequeue(out var item))
        {
            if (!Show(item))
            {
                Skipped(item); // markers and empty entries take no screen time
                continue;
            }
            _current = item;
            _elapsed = 0;
            SetAlpha(0);
            return;
        }
        _elapsed = -1;
        _current = default;
        Hide();
        QueueEmptied();
    }

    protected override void Update()
    {
        if (!IsRunning) return;
        _elapsed += Host.Time.DeltaTime;
        float a = _elapsed < fadeSeconds ? _elapsed / fadeSeconds : _elapsed > Total - fadeSeconds ? (Total - _elapsed) / fadeSeconds : 1f;
        SetAlpha(Math.Clamp(a, 0f, 1f));
        if (_elapsed < Total) return;
        var done = _current!;
        Next();
        Shown(done);
    }

    /// <summary>Puts the item on screen; false skips it at once (see <see cref="Skipped"/>).</summary>
    protected abstract bool Show(T item);

    protected abstract void SetAlpha(float alpha);

    protected virtual void Hide() { }

    /// <summary>An item finished its fade out (the next one has already started).</summary>
    protected virtual void Shown(T item) { }

    protected virtual void QueueEmptied() { }

    protected virtual void Skipped(T item) { }
}
