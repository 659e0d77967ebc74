/*
 * Two backend fixtures, A and B, are built with the same options, B beside A so that both work on
 * one PostgreSQL database. The tests send requests to either or both over HTTP and check that
 * coins, tokens, login counts and game tickets behave as if one server had answered. One more test
 * cuts the database connections and watches A recover. The constructor builds nothing when no
 * PostgreSQL is configured, so the tests carry PostgresFact and the fixtures may stay null.
 */
using System.Diagnostics;
using System.Net;
using Npgsql;

namespace Kelvorn.Backend.Tests;

/// <summary>Two backends on one PostgreSQL database serve the same players as one would.</summary>
public sealed class SharedStoreTests : IDisposable
{
    /// <summary>
    /// Goes into the options of both backends and into the header Redeem sends, so either backend
    /// can be asked to redeem a ticket.
    /// </summary>
    private const string ServerKey = "shared-store-test-key";
    private readonly BackendFixture? _a, _b;

    public SharedStoreTests()
    {
        if (!TestStore.Postgres) return;
        // Passed to both fixtures, so the limits cannot drift apart. The tests below rely on two
        // of the numbers: one token per account, and three logins a minute.
        BackendOptions Options(ManualClock clock) => new()
        {
            DevelopmentMode = true, Clock = clock, RandomSeed = 7, TokensPerAccount = 1, ServerKey = ServerKey,
            LoginsPerAccount = new RateLimit(3, TimeSpan.FromMinutes(1)),
        };
        _a = BackendFixture.With(Options);
        // A has to exist first, because B is built from it.
        _b = BackendFixture.Beside(_a, Options);
    }

    /// <summary>
    /// The null-forgiving access holds only where the constructor got past its PostgreSQL check.
    /// </summary>
    private BackendFixture A => _a!;
    private BackendFixture B => _b!;

    [PostgresFact]
    public async Task TwoHundredPurchasesSplitAcrossTwoBackendsSpendEachCoinOnce()
    {
        var (token, login) = await A.NewAccount();
        long user = A.UserId(login);
        await A.SetCoins(user, 1, 60 * 450); // item 3 costs 450 gold: 60 of them
        // Even numbers go to A and odd ones to B, 100 each, all in flight together. WhenAll keeps
        // the order of the tasks, so a reply's index still tells which backend answered. With
        // money for 60, the other 140 must be refused.
        var replies = await Task.WhenAll(Enumerable.Range(0, 200).Select(i =>
            (i % 2 == 0 ? A : B).Post("item/purchaseItem", token, ("item_id", 3), ("coin_id", 1), ("amount", 1))));
        Assert.Equal(60, replies.Count(r => r.Status == HttpStatusCode.OK));
        Assert.All(replies.Where(r => r.Status != HttpStatusCode.OK), r => Assert.Equal(2, r.FirstFieldCode("coin_id")));
        // Without this check A alone could have made all 60 sales, and the test would say nothing
        // about sharing.
        Assert.True(replies.Where((r, i) => i % 2 == 1 && r.Status == HttpStatusCode.OK).Any(), "the second backend sold nothing");
        // The balance is read through A and the purchase counter through B: 27000 gold spent to
        // exactly zero, and 60 items counted.
        Assert.Equal(0, A.Database.Read(db => db.Scalar<long>("SELECT amount FROM coins WHERE user_id = $u AND coin_id = 1", ("$u", user))));
        Assert.Equal(60, B.Database.Read(db => db.Scalar<long>("SELECT count FROM counters WHERE user_id = $u AND key = 'item:3'", ("$u", user))));
    }

    [PostgresFact]
    public async Task ATokenMadeOnOneBackendServesOnTheOtherAndEndsOnBothWithinASecond()
    {
        string id = "player-" + Guid.NewGuid().ToString("N");
        var made = await A.Post("auth/loginWithGoogle", null, ("token_google", id), ("nickname", "sharer"));
        Assert.Equal(HttpStatusCode.OK, made.Status);
        string first = (string)made.Body["token"]!;
        var onB = await B.Get("user/getUpdatedUserData", first, ("character_id", 1));
        Assert.Equal(HttpStatusCode.OK, onB.Status);
        Assert.Equal(HttpStatusCode.OK, (await A.Get("user/getUpdatedUserData", first, ("character_id", 1))).Status);

        // One token per account: a login on B ends the one A has checked and keeps in memory.
        var again = await B.Post("auth/loginWithGoogle", null, ("token_google", id));
        Assert.Equal(HttpStatusCode.OK, again.Status);
        var ended = Stopwatch.StartNew();
        HttpStatusCode status;
        // Asks at least once and stops at the first reply that is not OK. The 3000 ms cap is wider
        // than the 1000 ms allowed below, so a token that ends late is reported with its measured
        // time.
        do status = (await A.Get("user/getUpdatedUserData", first, ("character_id", 1))).Status;
        while (status == HttpStatusCode.OK && ended.ElapsedMilliseconds < 3000);
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.True(ended.ElapsedMilliseconds <= 1000, $"the ended token still served for {ended.ElapsedMilliseconds} ms");
        // The newer token, made on B, works on A, so the refusal above concerned the old token and
        // not the account.
        Assert.Equal(HttpStatusCode.OK, (await A.Get("user/getUpdatedUserData", (string)again.Body["token"]!, ("character_id", 1))).Status);
    }

    [PostgresFact]
    public async Task LoginLimitsAndGameTicketsAreSharedByTheBackends()
    {
        string id = "player-" + Guid.NewGuid().ToString("N");
        // An unknown player id without a nickname is refused, yet the attempt counts: this one on
        // A, then one on B and one on A make three, and the fourth, on B, meets the limit.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await A.Post("auth/loginWithGoogle", null, ("token_google", id))).Status);
        var login = await B.Post("auth/loginWithGoogle", null, ("token_google", id), ("nickname", "limited"));
        Assert.Equal(HttpStatusCode.OK, login.Status);
        var latest = await A.Post("auth/loginWithGoogle", null, ("token_google", id));
        Assert.Equal(HttpStatusCode.OK, latest.Status);
        // Three a minute for the player id, counted across both.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await B.Post("auth/loginWithGoogle", null, ("token_google", id))).Status);

        // Each login ended the token before it (one per account): the last one's is the player's.
        var last = await A.Post("auth/loginWithGoogle", null, ("token_google", id));
        Assert.Equal(HttpStatusCode.TooManyRequests, last.Status);
        var ticket = await A.Post("auth/gameTicket", (string)latest.Body["token"]!);
        Assert.Equal(HttpStatusCode.OK, ticket.Status);
        // Issued by A and redeemed on B, the ticket is then spent for A as well.
        Assert.Equal(HttpStatusCode.OK, (await Redeem(B, (string)ticket.Body["ticket"]!)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await Redeem(A, (string)ticket.Body["ticket"]!)).StatusCode);
    }

    [PostgresFact]
    public async Task AStoreThatDropsItsConnectionsAnswers503AndThenServesAgain()
    {
        var (token, _) = await A.NewAccount();
        // Shows that the account and the store work before the cut, so the 503 below comes from
        // the cut.
        Assert.Equal(HttpStatusCode.OK, (await A.Get("user/getUpdatedUserData", token, ("character_id", 1))).Status);
        // What a restart of the database does to the backend's open connections.
        await using (var admin = new NpgsqlConnection(Storage.StoreSetting.Parse(TestStore.PostgresUrl, "").ConnectionString))
        {
            await admin.OpenAsync();
            await using var cmd = admin.CreateCommand();
            // Ends the sessions on A's database, whose name is the path of its store URL, and
            // spares the session running this query.
            cmd.CommandText = "SELECT count(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE datname = @d AND pid <> pg_backend_pid()";
            cmd.Parameters.AddWithValue("d", new Uri(A.Store!).AbsolutePath.Trim('/'));
            await cmd.ExecuteScalarAsync();
        }
        var down = await A.Post("item/purchaseItem", token, ("item_id", 3), ("coin_id", 1), ("amount", 1));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, down.Status);
        Assert.Equal(503, (int)down.Body["code"]!);
        // The same purchase, sent again at once, succeeds: one failed request is all the cut may
        // cost here.
        var back = await A.Post("item/purchaseItem", token, ("item_id", 3), ("coin_id", 1), ("amount", 1));
        Assert.Equal(HttpStatusCode.OK, back.Status);
    }

    /// <summary>
    /// Builds the request by hand because it must carry the server key header, and returns the raw
    /// response for its status.
    /// </summary>
    private static Task<HttpResponseMessage> Redeem(BackendFixture b, string ticket)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "server/redeemTicket")
        {
            Content = new FormUrlEncodedContent([new KeyValuePair<string, string>("ticket", ticket)]),
        };
        request.Headers.Add(Endpoints.ServerEndpoints.KeyHeader, ServerKey);
        return b.Http.SendAsync(request);
    }

    public void Dispose()
    {
        // Reverse order of construction, as B was built on A's store. The null checks cover a run
        // without PostgreSQL.
        _b?.Dispose();
        _a?.Dispose();
    }
}
