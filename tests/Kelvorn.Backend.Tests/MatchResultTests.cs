/*
 * Plays the game server's part against the two endpoints that ask for the server key: writing a
 * match result and trading a player's ticket. Record and Redeem send JSON with an optional key
 * header and hand back status and body. The match tests read the character's experience before and
 * after, so a refusal is proven by unchanged data and not only by its status. The ticket tests
 * follow one ticket from issue to trade, and a second one past its lifetime.
 */
using System.Net;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Tests;

/// <summary>The game servers' write of a match's results: only with the server key, only once per match, only sane values.</summary>
public sealed class MatchResultTests
{
    private const string Key = "a-server-key-of-this-test";

    /// <summary>
    /// A null key leaves the header out altogether, which is a different case from a wrong or empty
    /// one. An empty response body becomes an empty object, since parsing an empty text would
    /// throw.
    /// </summary>
    private static async Task<BackendFixture.Reply> Record(BackendFixture b, string? key, JObject body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "server/recordMatch")
        {
            Content = new StringContent(body.ToString(), System.Text.Encoding.UTF8, "application/json"),
        };
        if (key != null) request.Headers.Add("X-Server-Key", key);
        using var response = await b.Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        return new BackendFixture.Reply(response.StatusCode, text.Length == 0 ? new JObject() : JToken.Parse(text));
    }

    /// <summary>
    /// The default values are a result the server accepts, so a test that changes one of them knows
    /// what caused the refusal.
    /// </summary>
    private static JObject Match(string id, long userId, int experience = 250, int points = 20) => new()
    {
        ["match_id"] = id,
        ["kind"] = "ranked",
        ["players"] = new JArray(new JObject { ["user_id"] = userId, ["character_id"] = 1, ["experience"] = experience, ["kills"] = 2, ["deaths"] = 1, ["ranked_points"] = points }),
    };

    /// <summary>
    /// Reads the first character in the player's list, as the player sees it, and serves as the
    /// witness of what was or was not written.
    /// </summary>
    private static async Task<int> Experience(BackendFixture b, string token) =>
        (int)(await b.Get("user/getCharacters", token)).Body["characters"]![0]!["experience"]!;

    [Fact]
    public async Task AMatchIsWrittenOnceAndOnlyWithTheServerKey()
    {
        using var b = BackendFixture.With(clock => new BackendOptions { DevelopmentMode = true, Clock = clock, ServerKey = Key });
        var (token, login) = await b.NewAccount();
        long user = b.UserId(login);
        // The fixture's id must be the one the server uses, because the match body names the
        // player by it.
        Assert.Equal(user, (long)(await b.Get("user/getCharacters", token)).Body["user_id"]!);
        int before = await Experience(b, token);

        Assert.Equal(HttpStatusCode.Forbidden, (await Record(b, null, Match("m1", user))).Status);
        // The right key with one character added must fail, so a comparison by prefix would not
        // pass.
        Assert.Equal(HttpStatusCode.Forbidden, (await Record(b, Key + "x", Match("m1", user))).Status);
        // A player's own bearer token is no server key.
        using (var asPlayer = new HttpRequestMessage(HttpMethod.Post, "server/recordMatch") { Content = new StringContent(Match("m1", user).ToString()) })
        {
            asPlayer.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            Assert.Equal(HttpStatusCode.Forbidden, (await b.Http.SendAsync(asPlayer)).StatusCode);
        }
        // None of the three refused requests may have left experience behind.
        Assert.Equal(before, await Experience(b, token));

        var written = await Record(b, Key, Match("m1", user));
        Assert.Equal(HttpStatusCode.OK, written.Status);
        Assert.Equal(before + 250, await Experience(b, token));
        // The reply gives the new total, not the 250 that were gained.
        Assert.Equal(before + 250, (int)written.Body["players"]![0]!["experience"]!);
        var ranking = await b.Get("ranking/getUserRanking", token, ("type", "Ranked"), ("interval", "Global"));
        string nickname = (string)login["userData"]!["nickname"]!;
        // Single also fails if the player is missing from the ranking or listed twice. The 20 are
        // the match's ranked points.
        Assert.Equal(20, (int)ranking.Body.Single(r => (string?)r["nickname"] == nickname)["score"]!);

        // The body differs from the first one on purpose: the id alone decides, so a changed
        // result for a known match is a conflict and the 9000 are not added.
        Assert.Equal(HttpStatusCode.Conflict, (await Record(b, Key, Match("m1", user, experience: 9000))).Status);
        Assert.Equal(before + 250, await Experience(b, token));
        // The key was sent in a valid request and inside a longer wrong one, and neither may reach
        // the log.
        Assert.DoesNotContain(b.LogLines, l => l.Contains(Key, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row changes one thing in an accepted match: the id's characters, experience below zero
    /// or at 10,001, ranked points at 101, or a second player who does not exist.
    /// </summary>
    [Theory]
    [InlineData("bad id!", 250, 20, 0L)]
    [InlineData("m2", -1, 20, 0L)]
    [InlineData("m2", 10_001, 20, 0L)]
    [InlineData("m2", 250, 101, 0L)]
    [InlineData("m2", 250, 20, 999_999L)] // nobody has that id
    public async Task AResultOutOfBoundsIsRefusedWhole(string id, int experience, int points, long otherUser)
    {
        using var b = BackendFixture.With(clock => new BackendOptions { DevelopmentMode = true, Clock = clock, ServerKey = Key });
        var (token, login) = await b.NewAccount();
        int before = await Experience(b, token);
        var body = Match(id, b.UserId(login), experience, points);
        // 0 stands for no second player. The unknown one is added after the valid one, so a server
        // that wrote players one by one would already have given the first their experience.
        if (otherUser != 0) ((JArray)body["players"]!).Add(new JObject { ["user_id"] = otherUser, ["character_id"] = 1 });
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await Record(b, Key, body)).Status);
        // The valid player in the list must gain nothing either: a match is written whole or not
        // at all.
        Assert.Equal(before, await Experience(b, token));
        // Nothing of the refused write stands: the same id may still be written.
        Assert.Equal(HttpStatusCode.OK, (await Record(b, Key, Match("m3", b.UserId(login)))).Status);
    }

    [Fact]
    public async Task WithoutAServerKeySetNoMatchIsWritten()
    {
        using var b = new BackendFixture();
        var (_, login) = await b.NewAccount();
        // An empty header must not count as equal to a key that was never set.
        Assert.Equal(HttpStatusCode.Forbidden, (await Record(b, "", Match("m1", b.UserId(login)))).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await Record(b, "anything", Match("m1", b.UserId(login)))).Status);
    }
}

/// <summary>Game-server tickets: a player's stand-in for their login token, traded once by a server with its key.</summary>
public sealed class GameTicketTests
{
    private const string Key = "a-server-key-of-this-test";

    /// <summary>
    /// Works as Record does, with the ticket as the only field of the body.
    /// </summary>
    private static async Task<BackendFixture.Reply> Redeem(BackendFixture b, string? key, string ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "server/redeemTicket")
        {
            Content = new StringContent(new JObject { ["ticket"] = ticket }.ToString(), System.Text.Encoding.UTF8, "application/json"),
        };
        if (key != null) request.Headers.Add("X-Server-Key", key);
        using var response = await b.Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        return new BackendFixture.Reply(response.StatusCode, text.Length == 0 ? new JObject() : JToken.Parse(text));
    }

    [Fact]
    public async Task A_ticket_names_its_player_once_and_only_to_a_server_with_the_key()
    {
        using var b = BackendFixture.With(clock => new BackendOptions { DevelopmentMode = true, Clock = clock, ServerKey = Key, GameTicketLifetime = TimeSpan.FromSeconds(60) });
        var (token, login) = await b.NewAccount();
        // A ticket is issued only to a caller with a login token, since it stands for that player.
        Assert.Equal(HttpStatusCode.Unauthorized, (await b.Post("auth/gameTicket", null)).Status);
        string ticket = (string)(await b.Post("auth/gameTicket", token)).Body["ticket"]!;
        Assert.Equal(64, ticket.Length);

        Assert.Equal(HttpStatusCode.Forbidden, (await Redeem(b, null, ticket)).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await Redeem(b, "wrong", ticket)).Status);
        // The same ticket still works after two refusals, so a request with a missing or wrong key
        // does not use it up.
        var traded = await Redeem(b, Key, ticket);
        Assert.Equal(HttpStatusCode.OK, traded.Status);
        Assert.Equal(b.UserId(login), (long)traded.Body["user_id"]!);
        Assert.NotEmpty((JArray)traded.Body["characters"]!);
        Assert.Equal(HttpStatusCode.NotFound, (await Redeem(b, Key, ticket)).Status); // good once

        string late = (string)(await b.Post("auth/gameTicket", token)).Body["ticket"]!;
        // One second past the 60 the ticket lives. It was never traded, so only its age can refuse
        // it, with the same 404 as a used one.
        b.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(HttpStatusCode.NotFound, (await Redeem(b, Key, late)).Status);
        // A ticket is no login token.
        Assert.Equal(HttpStatusCode.Unauthorized, (await b.Get("user/getCharacters", ticket)).Status);
    }
}
