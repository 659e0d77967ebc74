namespace Kelvorn.Servers.Master;

/// <summary>At most N actions per key in any sliding minute. Not thread-safe: the master's dispatcher serialises it.</summary>
internal sealed class CreationLimiter<TKey> where TKey : notnull
{
    private const long WindowMs = 60_000;
    private readonly int _perMinute;
    private readonly Dictionary<TKey, Queue<long>> _recent = new();

    public CreationLimiter(int perMinute) => _perMinute = perMinute;

    /// <summary>Records one action at time now (ms) when the key has room left; false otherwise.</summary>
    public bool TryTake(TKey key, long now)
    {
        if (!_recent.TryGetValue(key, out var times)) _recent[key] = times = new Queue<long>();
        while (times.Count > 0 && now - times.Peek() >= WindowMs) times.Dequeue();
        if (times.Count >= _perMinute) return false;
        times.Enqueue(now);
        return true;
    }

    public void Forget(TKey key) => _recent.Remove(key);
}
