using Kelvorn.Backend.Guards;
using Kelvorn.Backend.Seed;
using Kelvorn.Backend.Storage;

namespace Kelvorn.Backend.Http;

/// <summary>Shared by every request of one server instance.</summary>
public sealed class BackendState
{
    private readonly Random _random;
    private readonly object _randomGate = new();

    internal BackendState(Database database, SeedData seed, BackendOptions options, ServerLog log)
    {
        Database = database;
        Seed = seed;
        Options = options;
        Clock = options.Clock;
        Log = log;
        _random = options.RandomSeed is int s ? new Random(s) : new Random();
        Tokens = new TokenCache(options.TokenCacheSize, database.Shared ? options.SharedTokenCheck : null);
        // With other processes on the same store, the limits and the tickets live there, so that each is granted once in all.
        SharedBuckets? Shared(string name) => database.Shared ? new SharedBuckets(database, name) : null;
        LoginsByAccount = new RateLimiter(options.LoginsPerAccount, Clock, shared: Shared("logins-account"));
        LoginsByAddress = new RateLimiter(options.LoginsPerAddress, Clock, shared: Shared("logins-address"));
        FailedRedeemsByAccount = new RateLimiter(options.FailedRedeemsPerAccount, Clock, shared: Shared("redeems-account"));
        FailedRedeemsByAddress = new RateLimiter(options.FailedRedeemsPerAddress, Clock, shared: Shared("redeems-address"));
        Rankings = new RateLimiter(BackendLimits.Rankings, Clock, shared: Shared("rankings"));
        Tickets = new GameTickets(options.GameTicketLifetime, database.Shared ? database : null);
        TicketsByAccount = new RateLimiter(options.GameTicketsPerAccount, Clock, shared: Shared("tickets-account"));
    }

    /// <summary>The game-server tickets handed out and not yet used.</summary>
    internal GameTickets Tickets { get; }

    internal RateLimiter TicketsByAccount { get; }

    public Database Database { get; }
    public SeedData Seed { get; }
    public BackendOptions Options { get; }
    public TimeProvider Clock { get; }

    /// <summary>The server log (never tokens or login values).</summary>
    internal ServerLog Log { get; }

    /// <summary>Token hashes already checked, with their user and expiry.</summary>
    internal TokenCache Tokens { get; }

    internal RateLimiter LoginsByAccount { get; }
    internal RateLimiter LoginsByAddress { get; }
    internal RateLimiter FailedRedeemsByAccount { get; }
    internal RateLimiter FailedRedeemsByAddress { get; }

    /// <summary>The key under which a request's client address is limited, or null when it is not limited.</summary>
    internal string? AddressKey(Microsoft.AspNetCore.Http.HttpContext http)
        => ClientAddress.Key(http.Connection.RemoteIpAddress, Options.LimitLoopbackAddresses);

    /// <summary>User-data replies kept per account and character, each valid while its account's rows stay as they were.</summary>
    internal Endpoints.KeptReplies UserDataReplies { get; } = new();

    /// <summary>Ranking reads by user: one per interval.</summary>
    internal RateLimiter Rankings { get; }

    public double NextDouble()
    {
        lock (_randomGate) return _random.NextDouble();
    }

    public int Next(int minInclusive, int maxInclusive)
    {
        if (maxInclusive < minInclusive) maxInclusive = minInclusive;
        lock (_randomGate)
            return maxInclusive < int.MaxValue ? _random.Next(minInclusive, maxInclusive + 1) : (int)_random.NextInt64(minInclusive, (long)maxInclusive + 1);
    }
}
