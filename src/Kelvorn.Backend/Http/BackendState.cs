using System.Collections.Concurrent;
using Kelvorn.Backend.Seed;
using Kelvorn.Backend.Storage;

namespace Kelvorn.Backend.Http;

/// <summary>Shared by every request of one server instance.</summary>
public sealed class BackendState
{
    private readonly Random _random;
    private readonly object _randomGate = new();

    internal BackendState(Database database, SeedData seed, BackendOptions options)
    {
        Database = database;
        Seed = seed;
        Options = options;
        Clock = options.Clock;
        _random = options.RandomSeed is int s ? new Random(s) : new Random();
    }

    public Database Database { get; }
    public SeedData Seed { get; }
    public BackendOptions Options { get; }
    public TimeProvider Clock { get; }

    /// <summary>Bearer token hash (hex) to user id, filled on first use of each token.</summary>
    internal ConcurrentDictionary<string, long> TokenCache { get; } = new();

    /// <summary>Last time a user asked for a rate-limited thing, by "user:what".</summary>
    internal ConcurrentDictionary<string, long> LastRequest { get; } = new();

    public double NextDouble()
    {
        lock (_randomGate) return _random.NextDouble();
    }

    public int Next(int minInclusive, int maxInclusive)
    {
        lock (_randomGate) return _random.Next(minInclusive, maxInclusive + 1);
    }
}
