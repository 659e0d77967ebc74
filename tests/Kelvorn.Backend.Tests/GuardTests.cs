using Kelvorn.Backend.Guards;

namespace Kelvorn.Backend.Tests;

/// <summary>The in-memory guards stay bounded and never bring back what was ended.</summary>
public sealed class GuardTests
{
    private static TokenHash Hash(int i) => new((ulong)i, 0, 0, 1);

    [Fact]
    public void TheTokenCacheHoldsAtMostItsSizeAndKeepsTheTokensInUse()
    {
        var cache = new TokenCache(100);
        var used = Hash(-1);
        cache.Add(used, new TokenCache.Entry(1, 10));
        for (int i = 0; i < 10_000; i++)
        {
            cache.Add(Hash(i), new TokenCache.Entry(i, 10));
            if (i % 20 == 0) Assert.True(cache.TryGet(used, out _));
            Assert.InRange(cache.Count, 0, 100);
        }
        Assert.True(cache.TryGet(used, out var entry));
        Assert.Equal(1, entry.UserId);
        Assert.False(cache.TryGet(Hash(0), out _));
    }

    [Fact]
    public void AnEndedTokenIsNotPutBackByALookUpThatStartedBeforeItEnded()
    {
        var cache = new TokenCache(100);
        int before = cache.Version;
        // The look-up read the table (token still there), then a login ended the token, then the look-up adds it.
        cache.Remove(Hash(7));
        cache.AddChecked(Hash(7), new TokenCache.Entry(3, 10), before);
        Assert.False(cache.TryGet(Hash(7), out _));
        // A look-up with nothing ended meanwhile is kept.
        cache.AddChecked(Hash(8), new TokenCache.Entry(3, 10), cache.Version);
        Assert.True(cache.TryGet(Hash(8), out _));
        cache.Remove(Hash(8));
        Assert.False(cache.TryGet(Hash(8), out _));
    }

    [Fact]
    public void RateLimitsRefillWithTheClockAndManyKeysShareOneBucketPastTheKeyLimit()
    {
        var clock = new ManualClock();
        var limiter = new RateLimiter(new RateLimit(3, TimeSpan.FromMinutes(1)), clock, maxKeys: 10);
        for (int i = 0; i < 3; i++) Assert.True(limiter.TrySpend("a"));
        Assert.False(limiter.TrySpend("a"));
        Assert.False(limiter.Allows("a"));
        clock.Advance(TimeSpan.FromSeconds(20));
        Assert.True(limiter.TrySpend("a"));
        Assert.False(limiter.TrySpend("a"));

        // A flood of new keys: the table never passes its limit, and the keys beyond it are limited together.
        int allowed = 0;
        for (int i = 0; i < 1000; i++)
            if (limiter.TrySpend("k" + i)) allowed++;
        Assert.InRange(limiter.Count, 0, 10);
        Assert.Equal(9 + 3, allowed);
        // Once their buckets are full again the keys are dropped and new ones get their own.
        clock.Advance(TimeSpan.FromMinutes(2));
        Assert.True(limiter.TrySpend("fresh"));
        Assert.InRange(limiter.Count, 0, 10);
    }

    [Theory]
    [InlineData("203.0.113.7", false, "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", false, "203.0.113.7")]
    [InlineData("2001:db8:1:2:aaaa::1", false, "20010DB800010002/64")]
    [InlineData("2001:db8:1:2:bbbb::9", false, "20010DB800010002/64")]
    [InlineData("127.0.0.1", false, null)]
    [InlineData("::1", false, null)]
    [InlineData("127.0.0.1", true, "127.0.0.1")]
    public void ClientsAreCountedByAddressAndAnIpv6ClientByItsNetwork(string address, bool limitLoopback, string? key)
        => Assert.Equal(key, ClientAddress.Key(System.Net.IPAddress.Parse(address), limitLoopback));
}
