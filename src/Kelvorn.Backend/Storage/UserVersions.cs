using System.Collections.Concurrent;

namespace Kelvorn.Backend.Storage;

/// <summary>
/// A mark per account that moves whenever a commit changed one of its stored rows, so that a reply kept in memory is
/// known to be the one the rows would give now. The writer moves the marks after each commit and before any reply of
/// that commit goes out; a reader takes the mark before its read sees the rows, and keeps what it made under that mark.
/// A mark taken before the commit can then never match one taken after it, whatever the read saw.
/// </summary>
public sealed class UserVersions
{
    /// <summary>Accounts whose marks are held; past it every mark is dropped at once and a new epoch begins.</summary>
    private const int MaxAccounts = 1 << 20;

    private ConcurrentDictionary<long, long> _marks = new();
    private long _next;
    private long _epoch;

    /// <summary>One account's mark: equal marks of one account mean no commit changed its rows between them.</summary>
    public readonly record struct Stamp(long Epoch, long Version);

    /// <param name="shared">Other processes change the rows too (PostgreSQL): no commit here sees theirs, so a mark is
    /// never the same twice and nothing kept under one is served again.</param>
    public UserVersions(bool shared) => _shared = shared;

    private readonly bool _shared;

    public Stamp Read(long userId)
    {
        if (_shared) return new Stamp(-1, Interlocked.Increment(ref _next));
        // The epoch first: a mark read from a table that is dropped meanwhile then carries the old epoch.
        long epoch = Volatile.Read(ref _epoch);
        var marks = Volatile.Read(ref _marks);
        return new Stamp(epoch, marks.TryGetValue(userId, out long v) ? v : 0);
    }

    /// <summary>The accounts a commit changed (the writer's thread only). Every new mark is one never given before.</summary>
    internal void Changed(HashSet<long> userIds)
    {
        if (userIds.Count == 0) return;
        if (_marks.Count + userIds.Count > MaxAccounts)
        {
            Interlocked.Increment(ref _epoch);
            Volatile.Write(ref _marks, new ConcurrentDictionary<long, long>());
        }
        var marks = _marks;
        foreach (long id in userIds) marks[id] = Interlocked.Increment(ref _next);
    }
}
