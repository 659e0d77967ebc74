/*
 * Drives logins and redeem codes past small limits set per test, and moves the clock by the exact
 * time that gives an attempt back. The token tests look at the same token from three places: the
 * HTTP answer, the cache in the server's state and the tokens table. Each test builds its own
 * server, so whole-table counts belong to that test alone. Register and Login both spend attempts,
 * which the numbers below take into account.
 */
using System.Net;
using Kelvorn.Backend.Guards;

namespace Kelvorn.Backend.Tests;

/// <summary>Logins and code guesses within their limits on a fixed clock; tokens that end by age and by number.</summary>
public sealed class LoginFloodTests
{
    /// <summary>
    /// Makes an account in two calls: the first comes without a nickname and its answer is not
    /// checked, the second brings the nickname and must succeed. That spends two login attempts for
    /// the account and for the address, and yields the token of the second call.
    /// </summary>
    private static async Task<string> Register(BackendFixture b, string platformId)
    {
        await b.Post("auth/loginWithGoogle", null, ("token_google", platformId));
        var reply = await b.Post("auth/loginWithGoogle", null, ("token_google", platformId), ("nickname", "F" + Guid.NewGuid().ToString("N")[..10]));
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        return (string)reply.Body["token"]!;
    }

    private static async Task<BackendFixture.Reply> Login(BackendFixture b, string platformId)
        => await b.Post("auth/loginWithGoogle", null, ("token_google", platformId));

    [Fact]
    public async Task LoginsOfOneAccountPastItsLimitAre429UntilTheClockRefillsThem()
    {
        using var b = BackendFixture.With(clock => new BackendOptions { Clock = clock, LoginsPerAccount = new(5, TimeSpan.FromMinutes(1)) });
        string id = "flood-" + Guid.NewGuid().ToString("N");
        await Register(b, id); // two attempts
        // Two attempts from registering and these three make five, the whole allowance, so the
        // next is refused.
        for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await Login(b, id)).Status);
        var refused = await Login(b, id);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        // The code stands both at the top of the error body and inside its data record, and both
        // must say 429.
        Assert.Equal(429, (int)refused.Body["code"]!);
        Assert.Equal(429, (int)refused.Body["data"]!["code"]!);
        // Another account is not held back by this one.
        await Register(b, id + "-other");
        // A fifth of the minute gives back one login.
        b.Clock.Advance(TimeSpan.FromSeconds(12));
        Assert.Equal(HttpStatusCode.OK, (await Login(b, id)).Status);
        // 60 seconds over 5 logins is 12 seconds each, so the wait gave back one login and the
        // line above has spent it.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Login(b, id)).Status);
    }

    [Fact]
    public async Task LoginsFromOneAddressPastItsLimitAre429WhateverTheAccount()
    {
        // Tests connect over loopback, which is not counted by address unless
        // LimitLoopbackAddresses is set.
        using var b = BackendFixture.With(clock => new BackendOptions
        {
            Clock = clock,
            LimitLoopbackAddresses = true,
            LoginsPerAddress = new(6, TimeSpan.FromMinutes(1)),
        });
        // Three accounts at two attempts each use up the six, so a seventh is refused although its
        // account is new.
        for (int i = 0; i < 3; i++) await Register(b, "addr-" + Guid.NewGuid().ToString("N"));
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Login(b, "addr-" + Guid.NewGuid().ToString("N"))).Status);
        b.Clock.Advance(TimeSpan.FromMinutes(1));
        // The full minute refills the address. The login now gets past the limit and is refused
        // for another reason: this id was never registered and no nickname came with it.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await Login(b, "addr-" + Guid.NewGuid().ToString("N"))).Status);
    }

    [Fact]
    public async Task AnAccountKeepsItsNewestTokensAndTheOldestEndFirst()
    {
        // The login limit is lifted because this test logs in more often than it is about; only
        // the cap of three tokens should act.
        using var b = BackendFixture.With(clock => new BackendOptions { Clock = clock, TokensPerAccount = 3, LoginsPerAccount = RateLimit.None });
        string id = "cap-" + Guid.NewGuid().ToString("N");
        var tokens = new List<string> { await Register(b, id) };
        for (int i = 0; i < 4; i++)
        {
            // A second between logins gives the tokens different ages, so which one is oldest is
            // never a tie.
            b.Clock.Advance(TimeSpan.FromSeconds(1));
            tokens.Add((string)(await Login(b, id)).Body["token"]!);
        }
        var statuses = new List<HttpStatusCode>();
        foreach (var token in tokens) statuses.Add((await b.Get("user/getCharacters", token)).Status);
        // Five tokens were issued, one by registering and four by logging in; with three kept, the
        // first two have ended.
        Assert.Equal(new[] { HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK }, statuses);
        Assert.Equal(3, b.Database.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM tokens")));
    }

    [Fact]
    public async Task ATokenEndsAtTheEndOfItsLifetimeEvenWhenItWasInUse()
    {
        using var b = BackendFixture.With(clock => new BackendOptions { Clock = clock, TokenLifetime = TimeSpan.FromHours(2) });
        string id = "life-" + Guid.NewGuid().ToString("N");
        string token = await Register(b, id);
        Assert.Equal(HttpStatusCode.OK, (await b.Get("user/getCharacters", token)).Status);
        // Out of the cache it is found in the table by its hash.
        b.Server.State!.Tokens.Remove(TokenHash.From(Http.ApiRouter.HashToken(token)));
        Assert.Equal(HttpStatusCode.OK, (await b.Get("user/getCharacters", token)).Status);
        // The lifetime runs from issue and is not extended by use: at 1:59:59 the token still
        // works, at 2:00:00 it is refused.
        b.Clock.Advance(TimeSpan.FromHours(2) - TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await b.Get("user/getCharacters", token)).Status);
        b.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.Unauthorized, (await b.Get("user/getCharacters", token)).Status);
        // A token read from the table after a restart of its cache is held to the same lifetime.
        b.Server.State!.Tokens.Remove(TokenHash.From(Http.ApiRouter.HashToken(token)));
        Assert.Equal(HttpStatusCode.Unauthorized, (await b.Get("user/getCharacters", token)).Status);
        // The next login ends it in the table too.
        await Login(b, id);
        // The one row left belongs to the login just made; the expired token's row is gone.
        Assert.Equal(1, b.Database.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM tokens")));
    }

    [Fact]
    public async Task AFloodOfLoginsLeavesBoundedTokensAndCache()
    {
        using var b = BackendFixture.With(clock => new BackendOptions
        {
            Clock = clock,
            TokensPerAccount = 4,
            TokenCacheSize = 20,
            LoginsPerAccount = RateLimit.None,
        });
        var ids = Enumerable.Range(0, 5).Select(i => "many-" + i + "-" + Guid.NewGuid().ToString("N")).ToList();
        foreach (var id in ids) await Register(b, id);
        for (int round = 0; round < 20; round++)
            await Task.WhenAll(ids.Select(id => Login(b, id)));
        // 105 tokens were issued by registering and by 20 rounds of 5, and 4 for each of the 5
        // accounts remain.
        Assert.Equal(5 * 4, b.Database.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM tokens")));
        // The cache may hold fewer than its size, so only the upper bound is checked.
        Assert.InRange(b.Server.State!.Tokens.Count, 0, 20);
    }

    [Fact]
    public async Task RefusedRedeemCodesAreLimitedPerAddressAcrossAccounts()
    {
        using var b = BackendFixture.With(clock => new BackendOptions
        {
            Clock = clock,
            LimitLoopbackAddresses = true,
            FailedRedeemsPerAddress = new(4, TimeSpan.FromMinutes(1)),
        });
        var first = await Register(b, "code-" + Guid.NewGuid().ToString("N"));
        var second = await Register(b, "code-" + Guid.NewGuid().ToString("N"));
        // Two rounds by two accounts make four wrong guesses from one address, the whole
        // allowance; each is answered with 1.
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(1, (await b.Post("codes/rescueCode", first, ("code_hash", "GUESS" + i))).FirstFieldCode("code_hash"));
            Assert.Equal(1, (await b.Post("codes/rescueCode", second, ("code_hash", "GUESS" + i))).FirstFieldCode("code_hash"));
        }
        // The same code is accepted further down, so the 4 here comes from the spent limit and not
        // from the code.
        Assert.Equal(4, (await b.Post("codes/rescueCode", second, ("code_hash", "WELCOME2026"))).FirstFieldCode("code_hash"));
        // 60 seconds over 4 failures is 15 seconds each, enough to let one more try through.
        b.Clock.Advance(TimeSpan.FromSeconds(15));
        Assert.Equal(HttpStatusCode.OK, (await b.Post("codes/rescueCode", second, ("code_hash", "WELCOME2026"))).Status);
    }
}
