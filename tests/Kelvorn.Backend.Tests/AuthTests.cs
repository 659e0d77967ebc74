/*
 * Exercises login, registration and the bearer check of the backend through real requests, mostly
 * to auth/loginWithGoogle. Each test posts a platform id, with or without a nickname, and checks
 * the status, the field code and the account data in the reply; some also read or write the
 * database directly to set up or confirm what was stored. The backend and its database are shared
 * by the tests, so each one makes its own random ids and names and relies on no order.
 */
using System.Net;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Tests;

/// <summary>
/// xUnit builds one BackendFixture for the class but a new AuthTests for each test, so rows written
/// by one test are still there for the next.
/// </summary>
public sealed class AuthTests : IClassFixture<BackendFixture>
{
    private readonly BackendFixture _b;

    public AuthTests(BackendFixture b) => _b = b;

    [Fact]
    public async Task FirstLoginAsksForANicknameThenRegistersAndLogsInAgain()
    {
        // A new id for every run; the same value finds the account's row in the database below.
        string id = "install-" + Guid.NewGuid().ToString("N");
        var first = await _b.Post("auth/loginWithGoogle", null, ("token_google", id));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, first.Status);
        // The form post reads the record at the top level, GET and raw posts under "data": both are there.
        Assert.Equal(422, (int)first.Body["code"]!);
        // Code 1 on the nickname field is the reply to a login that has no name yet; the other
        // tests use it as the sign of an unnamed player.
        Assert.Equal(1, first.FirstFieldCode("nickname"));
        Assert.Equal(1, (int)first.Body["data"]!["errors"]![0]!["code"]!);
        // Asking for the name writes nothing: the account is made with it.
        Assert.Equal(0, _b.Database.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM users WHERE platform_id = $p", ("$p", id))));

        // The last six digits of the id make an 11-character name, unlikely to be taken and short
        // enough to be accepted.
        var registered = await _b.Post("auth/loginWithGoogle", null, ("token_google", id), ("nickname", "Rook_" + id[^6..]));
        Assert.Equal(HttpStatusCode.OK, registered.Status);
        var login = registered.Obj;
        // The types are compared exactly. A missing path yields a C# null and fails, so
        // equipped_pet has to be present as a JSON null and cannot simply be left out.
        var expected = new (string Path, JTokenType Type)[]
        {
            ("userData.id", JTokenType.Integer), ("userData.nickname", JTokenType.String), ("userData.enabled", JTokenType.Boolean),
            ("token", JTokenType.String), ("user_battle_pass_data.user_progress.level", JTokenType.Integer), ("privileges", JTokenType.Array),
            ("ban", JTokenType.Array), ("coins", JTokenType.Array), ("cards", JTokenType.Array), ("equippedCharacter.character_id", JTokenType.Integer),
            ("equipped_pet", JTokenType.Null), ("hours_rewards_data.time_left.hours", JTokenType.Integer), ("user_statistics.level", JTokenType.Integer),
            ("daily_gifts.coins", JTokenType.Array), ("characters", JTokenType.Array), ("daily_missions.missions", JTokenType.Array),
            ("daily_missions.time_to_expire.seconds", JTokenType.Integer),
        };
        foreach (var (path, type) in expected) Assert.True(login.SelectToken(path)?.Type == type, $"{path} should be {type}");
        // At six bits a character, 22 characters can carry 132 bits, while 21 would stop at 126.
        // Only the length is measured here.
        Assert.True(((string)login["token"]!).Length >= 22, "token carries at least 128 bits");
        Assert.Equal(1, (int)login["characters"]![0]!["character_id"]!);
        // JObject keeps the order of the document, so this pins coin_id as the first property
        // written for a coin.
        Assert.Equal("coin_id", ((JObject)login["coins"]![0]!).Properties().First().Name);

        // No nickname is sent this time, so OK shows that the name was stored. The account is the
        // same but the token is a new one.
        var again = await _b.Post("auth/loginWithGoogle", null, ("token_google", id));
        Assert.Equal(HttpStatusCode.OK, again.Status);
        Assert.NotEqual((string)login["token"]!, (string)again.Body["token"]!);
        Assert.Equal((long)login["userData"]!["id"]!, (long)again.Body["userData"]!["id"]!);
    }

    [Fact]
    public async Task AnAccountStoredWithoutANameKeepsItsIdAndCoinsWhenItGetsOne()
    {
        string id = "install-" + Guid.NewGuid().ToString("N");
        // Writes the row directly, with no nickname, to get an account that has an id and coins
        // but no name. The 777 of coin 2 is the mark to look for afterwards.
        long userId = await _b.Database.WriteAsync(db =>
        {
            long u = db.Insert("INSERT INTO users (platform_id, created_at, statistics) VALUES ($p, 0, '{}')", ("$p", id));
            db.Exec("INSERT INTO coins (user_id, coin_id, amount) VALUES ($u, 2, 777)", ("$u", u));
            return u;
        });
        // An unnamed row is asked for a name just like an unknown player.
        Assert.Equal(1, (await _b.Post("auth/loginWithGoogle", null, ("token_google", id))).FirstFieldCode("nickname"));
        var named = await _b.Post("auth/loginWithGoogle", null, ("token_google", id), ("nickname", "Old" + Random.Shared.Next(100000, 999999)));
        Assert.Equal(HttpStatusCode.OK, named.Status);
        // The same id shows that the name went to the existing row and no second account was made.
        Assert.Equal(userId, (long)named.Body["userData"]!["id"]!);
        // Other coins may be in the list, but coin 2 must still hold exactly 777.
        Assert.Contains(named.Body["coins"]!, c => (int)c["coin_id"]! == 2 && (long)c["amount"]! == 777);
    }

    [Fact]
    public async Task TwoRegistrationsOfOnePlayerAtOnceMakeOneAccountWithOneGift()
    {
        // Whether two requests really overlap depends on timing, so the race is run ten times,
        // each with a new player.
        for (int attempt = 0; attempt < 10; attempt++)
        {
            string id = "install-" + Guid.NewGuid().ToString("N");
            string name = "Twin" + Random.Shared.Next(100000, 999999);
            // WhenAll enumerates the lazy Select and so starts both posts before either is
            // awaited. Both carry the same name, so the request that comes second must not be
            // refused because its twin has just taken it.
            var replies = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => _b.Post("auth/loginWithGoogle", null, ("token_google", id), ("nickname", name))));
            Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
            Assert.Equal((long)replies[0].Body["userData"]!["id"]!, (long)replies[1].Body["userData"]!["id"]!);
            Assert.NotEqual((string)replies[0].Body["token"]!, (string)replies[1].Body["token"]!);
            // The day's gift is granted once: both replies show the same coins.
            Assert.Equal(replies[0].Body["coins"]!.ToString(), replies[1].Body["coins"]!.ToString());
            long accounts = _b.Database.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM users WHERE platform_id = $p", ("$p", id)));
            Assert.Equal(1, accounts);
        }
    }

    /// <summary>
    /// An empty name has its own code, 2, unlike a name that is not sent, which gets 1. A space or
    /// "!" gives 1, thirteen letters give 4 and two letters give 5.
    /// </summary>
    [Theory]
    [InlineData("", 2)]
    [InlineData("ab c", 1)]
    [InlineData("abc!", 1)]
    [InlineData("abcdefghijklm", 4)]
    [InlineData("ab", 5)]
    public async Task InvalidNicknamesGetTheirCodeAndCreateNoName(string nickname, int code)
    {
        string id = "install-" + Guid.NewGuid().ToString("N");
        var reply = await _b.Post("auth/loginWithGoogle", null, ("token_google", id), ("nickname", nickname));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, reply.Status);
        Assert.Equal(code, reply.FirstFieldCode("nickname"));
        // Had the refused name been stored, this login would succeed; code 1 shows the player is
        // still unnamed.
        var retry = await _b.Post("auth/loginWithGoogle", null, ("token_google", id));
        Assert.Equal(1, retry.FirstFieldCode("nickname"));
    }

    [Fact]
    public async Task ANicknameInUseIsRefusedWithCode3WhateverItsCase()
    {
        var (_, login) = await _b.NewAccount("Taken_" + Random.Shared.Next(1000, 9999));
        // "Taken_1234" is tried as "TAKEN_1234", so a comparison that minds case would let it
        // through.
        string taken = ((string)login["userData"]!["nickname"]!).ToUpperInvariant();
        // A new platform id makes this another player, so the refusal can only come from the name.
        var reply = await _b.Post("auth/loginWithGoogle", null, ("token_google", "install-" + Guid.NewGuid().ToString("N")), ("nickname", taken));
        Assert.Equal(3, reply.FirstFieldCode("nickname"));
    }

    /// <summary>
    /// The rows cover no header at all, a scheme with no token, an unknown token and another
    /// scheme.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Bearer ")]
    [InlineData("Bearer not-a-token")]
    [InlineData("Basic abc")]
    public async Task RequestsWithoutAValidBearerAreRefused(string? header)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "user/getCharacters?");
        // Added without validation so that the client sends a malformed value as it stands and the
        // server is the one to judge it.
        if (header != null) request.Headers.TryAddWithoutValidation("Authorization", header);
        using var response = await _b.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        var body = JObject.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(401, (int)body["data"]!["code"]!);
    }

    [Fact]
    public async Task TokensAreStoredOnlyAsHashes()
    {
        var (token, _) = await _b.NewAccount();
        // Shows first that the token works, so the checks below concern one the server accepts.
        var ok = await _b.Get("user/getCharacters", token);
        Assert.Equal(HttpStatusCode.OK, ok.Status);
        // Reads the whole table, so tokens issued by other tests are checked too.
        var stored = _b.Database.Read(db => db.Query("SELECT hash FROM tokens", r => (byte[])r[0]));
        Assert.All(stored, h => Assert.Equal(32, h.Length));
        // Bytes that are not UTF-8 decode to replacement characters without an exception, so every
        // stored value can be searched for the token's text.
        Assert.DoesNotContain(stored, h => System.Text.Encoding.UTF8.GetString(h).Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public async Task TestLoginsNeedTheDevelopmentSetting()
    {
        // A second backend with production settings, disposed at the end of the test; the shared
        // fixture stands for development.
        using var production = BackendFixture.Production();
        var refused = await production.Post("auth/loginWithGoogle", null, ("token_google", "mockPilotTester"));
        Assert.Equal(HttpStatusCode.Forbidden, refused.Status);
        Assert.Equal(403, (int)refused.Body["code"]!);
        var accepted = await _b.Post("auth/loginWithGoogle", null, ("token_google", "mockPilot" + Guid.NewGuid().ToString("N")[..8]));
        // Being asked for a nickname means that the login got past the check that gave 403 above.
        Assert.Equal(1, accepted.FirstFieldCode("nickname"));
    }
}
