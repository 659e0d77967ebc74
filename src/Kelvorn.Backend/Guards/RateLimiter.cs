namespace Kelvorn.Backend.Guards;

/// <summary>
/// Token buckets by key on the server's clock: each key may spend <see cref="RateLimit.Count"/> units, refilled
/// evenly over <see cref="RateLimit.Period"/>. Memory stays bounded whatever the keys: a bucket that has filled up
/// again holds nothing worth keeping and is dropped, and past the key limit new keys share one bucket, so a flood
/// of made-up keys is limited as one.
/// </summary>
internal sealed class RateLimiter
{
    private readonly RateLimit _limit;
    private readonly TimeProvider _clock;
    private readonly int _maxKeys;
    private readonly Dictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private Bucket _overflow;
    private long _lastPrune = long.MinValue;
    private readonly SharedBuckets? _shared;

    private struct Bucket
    {
        public double Units;
        public long At;
    }

    /// <param name="shared">The buckets kept in the store instead, where several backend processes spend from the same ones.</param>
    public RateLimiter(RateLimit limit, TimeProvider clock, int maxKeys = 50_000, SharedBuckets? shared = null)
    {
        _shared = shared;
        _limit = limit;
        _clock = clock;
        _maxKeys = maxKeys;
        _overflow = new Bucket { Units = limit.Count, At = long.MinValue };
    }

    /// <summary>Keys held (for tests and figures).</summary>
    public int Count
    {
        get { lock (_lock) return _buckets.Count; }
    }

    /// <summary>Whether the key has a unit left, without spending it.</summary>
    public bool Allows(string key) => Use(key, spend: false);

    /// <summary>Spends a unit of the key; false (and nothing spent) when none is left.</summary>
    public bool TrySpend(string key) => Use(key, spend: true);

    private bool Use(string key, bool spend)
    {
        if (_limit.Unlimited) return true;
        long now = _clock.GetUtcNow().UtcTicks;
        if (_shared != null) return _shared.Use(_limit, key, spend, now);
        lock (_lock)
        {
            bool known = _buckets.TryGetValue(key, out var bucket);
            if (!known)
            {
                if (_buckets.Count >= _maxKeys) Prune(now);
                if (_buckets.Count >= _maxKeys)
                {
                    Refill(ref _overflow, now);
                    if (_overflow.Units < 1) return false;
                    if (spend) _overflow.Units -= 1;
                    return true;
                }
                bucket = new Bucket { Units = _limit.Count, At = now };
            }
            else
            {
                Refill(ref bucket, now);
            }
            if (bucket.Units < 1) return false;
            if (!spend) return true;
            bucket.Units -= 1;
            _buckets[key] = bucket;
            return true;
        }
    }

    private void Refill(ref Bucket bucket, long now)
    {
        if (bucket.At == long.MinValue)
        {
            bucket.At = now;
            return;
        }
        double elapsed = (double)(now - bucket.At) / TimeSpan.TicksPerSecond;
        if (elapsed > 0)
        {
            bucket.Units = Math.Min(_limit.Count, bucket.Units + elapsed * _limit.Count / _limit.Period.TotalSeconds);
            bucket.At = now;
        }
    }

    /// <summary>Drops the buckets that are full again: a key seen next is as good as new.</summary>
    private void Prune(long now)
    {
        // A full table that had nothing to drop is looked through again only a second later, not for every new key.
        if (_lastPrune != long.MinValue && now - _lastPrune < TimeSpan.TicksPerSecond) return;
        _lastPrune = now;
        List<string>? full = null;
        foreach (var (key, bucket) in _buckets)
        {
            var b = bucket;
            Refill(ref b, now);
            if (b.Units >= _limit.Count) (full ??= new()).Add(key);
        }
        if (full != null) foreach (var key in full) _buckets.Remove(key);
    }
}
