using System.Collections.Concurrent;

namespace Kelvorn.Backend.Guards;

/// <summary>
/// Token hashes already checked, with their user and expiry, so that most requests skip the token look-up. Bounded:
/// entries live in two generations, and when the newer one is full the older one is dropped, so the cache never holds
/// more than twice its size and the tokens still in use move forward as they are read. When other processes share the
/// store, an entry is trusted only for a short while after its look-up: past it the table is read again, so a token
/// ended elsewhere stops working here too.
/// </summary>
internal sealed class TokenCache
{
    private readonly int _generationSize;
    private readonly object _turn = new();
    private ConcurrentDictionary<TokenHash, Entry> _current = new();
    private ConcurrentDictionary<TokenHash, Entry> _previous = new();
    private int _currentCount;

    // A look-up that read the tokens table before a token was ended must not put it back afterwards: the tokens
    // ended are counted, and an entry found by a look-up is kept only when the count did not move during the read.
    private int _ended;

    public readonly record struct Entry(long UserId, long ExpiresAt)
    {
        /// <summary>When the entry was put here (milliseconds of the machine's clock), for a cache that trusts it a while only.</summary>
        public long CheckedAt { get; init; }
    }

    public TokenCache(int size, TimeSpan? maxAge = null)
    {
        _generationSize = Math.Max(1, size / 2);
        _maxAgeMs = maxAge is { } age ? Math.Max(1, (long)age.TotalMilliseconds) : 0;
    }

    // Zero: entries are good until removed.
    private readonly long _maxAgeMs;

    public int Count => _current.Count + _previous.Count;

    public bool TryGet(TokenHash hash, out Entry entry)
    {
        if (_current.TryGetValue(hash, out entry)) return Fresh(entry);
        if (!_previous.TryGetValue(hash, out entry)) return false;
        if (!Fresh(entry)) return false;
        // Moved forward only if it was not ended meanwhile (as for a look-up in the table).
        int version = Version;
        if (!_previous.ContainsKey(hash)) return false;
        AddChecked(hash, entry, version);
        return true;
    }

    /// <summary>The count of ended tokens, read before a look-up in the table and passed to <see cref="AddChecked"/>.</summary>
    public int Version => Volatile.Read(ref _ended);

    /// <summary>Adds a token found in the table, unless a token was ended since <paramref name="version"/> (it may be this one).</summary>
    public void AddChecked(TokenHash hash, Entry entry, int version)
    {
        if (Version != version) return;
        Add(hash, entry);
        // Ended meanwhile: the removal may have run before the add.
        if (Version != version) Remove(hash);
    }

    private bool Fresh(Entry entry) => _maxAgeMs == 0 || Environment.TickCount64 - entry.CheckedAt < _maxAgeMs;

    /// <summary>Adds a token just issued (on the writer, before any later login can end it).</summary>
    public void Add(TokenHash hash, Entry entry)
    {
        if (_maxAgeMs != 0 && entry.CheckedAt == 0) entry = entry with { CheckedAt = Environment.TickCount64 };
        if (_current.TryAdd(hash, entry))
        {
            if (Interlocked.Increment(ref _currentCount) >= _generationSize) Turn();
        }
        else
        {
            _current[hash] = entry;
        }
    }

    public void Remove(TokenHash hash)
    {
        Interlocked.Increment(ref _ended);
        _current.TryRemove(hash, out _);
        _previous.TryRemove(hash, out _);
    }

    private void Turn()
    {
        lock (_turn)
        {
            if (Volatile.Read(ref _currentCount) < _generationSize) return;
            _previous = _current;
            _current = new ConcurrentDictionary<TokenHash, Entry>();
            Volatile.Write(ref _currentCount, 0);
        }
    }
}
