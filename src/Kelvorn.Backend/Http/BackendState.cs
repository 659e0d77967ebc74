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
        Tokens = new TokenCache(options.TokenCacheSize);
        LoginsByAccount = new RateLimiter(options.LoginsPerAccount, Clock);
        LoginsByAddress = new RateLimiter(options.LoginsPerAddress, Clock);
        FailedRedeemsByAccount = new RateLimiter(options.FailedRedeemsPerAccount, Clock);
        FailedRedeemsByAddress = new RateLimiter(options.FailedRedeemsPerAddress, Clock);
        Rankings = new RateLimiter(new RateLimit(1, BackendLimits.RankingInterval), Clock);
    }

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

    /// <summary>
    /// The key under which a request's client address is limited, or null when the address is not limited (loopback,
    /// unless the settings say otherwise).
    /// </summary>
    internal string? AddressKey(Microsoft.AspNetCore.Http.HttpContext http)
    {
        var address = http.Connection.RemoteIpAddress;
        if (address == null) return null;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (System.Net.IPAddress.IsLoopback(address) && !Options.LimitLoopbackAddresses) return null;
        // An IPv6 client holds a whole /64: limit the network, not each of its addresses.
        if (address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6)
        {
            var bytes = address.GetAddressBytes();
            return Convert.ToHexString(bytes, 0, 8);
        }
        return address.ToString();
    }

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
