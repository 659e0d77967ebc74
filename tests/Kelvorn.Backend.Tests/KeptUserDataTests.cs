/*
 * Checks the in-memory user-data reply from two sides: a write must make the next read differ, and
 * a reply read again later must match except for the time left. Read fetches the raw text and
 * Write performs one named kind of change, so the same before-and-after comparison serves them
 * all. The second test moves only the clock, first by 61 seconds within the day and then past the
 * day's end.
 */
using System.Net;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Tests;

/// <summary>
/// The user-data read is answered from a reply kept in memory while the account's rows stay as they were: every kind
/// of write must show on the very next read, and a kept reply must read exactly as one made from the rows.
/// </summary>
public sealed class KeptUserDataTests : IDisposable
{
    private const string ServerKey = "kept-replies-key";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// server, clock and accounts. The server key is set because the match-result write is refused
    /// without it.
    /// </summary>
    private readonly BackendFixture _b = BackendFixture.With(clock => new BackendOptions { DevelopmentMode = true, Clock = clock, RandomSeed = 7, ServerKey = ServerKey });

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Returns the unparsed text, so that comparing two reads also catches a change in field order
    /// or number format.
    /// </summary>
    private async Task<string> Read(string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "user/getUpdatedUserData?character_id=1");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var reply = await _b.Http.SendAsync(request);
        string text = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.StatusCode == HttpStatusCode.OK, text);
        return text;
    }

    /// <summary>A write of one kind on the account (or, for a match result, by a game server about it).</summary>
    private async Task Write(string kind, string token, long userId)
    {
        // The player's own requests fall through to the shared status check at the end; the other
        // two kinds return early, having no such reply.
        BackendFixture.Reply reply;
        switch (kind)
        {
            case "purchase":
                reply = await _b.Post("chest/purchaseChest", token, ("chest_id", 1), ("coin_id", 1));
                break;
            case "character step":
                reply = await _b.Post("character/purchaseTransformationNew", token, ("character_id", 1), ("transformation_id", 2), ("transformation_index", 0), ("coin_id", 1));
                break;
            case "daily mission":
                reply = await _b.Post("mission/requestMission", token, ("mission_id", 101));
                break;
            case "match result by a game server":
                // The id is new each time because a match is written only once per id.
                var body = new JObject
                {
                    ["match_id"] = "m" + Guid.NewGuid().ToString("N"),
                    ["kind"] = "free",
                    ["players"] = new JArray(new JObject { ["user_id"] = userId, ["character_id"] = 1, ["experience"] = 500, ["kills"] = 3, ["deaths"] = 1, ["ranked_points"] = 0 }),
                };
                using (var request = new HttpRequestMessage(HttpMethod.Post, "server/recordMatch") { Content = new StringContent(body.ToString(), System.Text.Encoding.UTF8, "application/json") })
                {
                    // A game server shows its key in this header, and no bearer token is sent.
                    request.Headers.Add(Endpoints.ServerEndpoints.KeyHeader, ServerKey);
                    using var response = await _b.Http.SendAsync(request);
                    Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
                }
                return;
            case "operator's statement":
                await _b.SetCoins(userId, 2, 12345);
                return;
            default:
                // A mistyped kind fails here instead of passing as a write that changed nothing.
                throw new ArgumentException(kind);
        }
        Assert.True(reply.Status == HttpStatusCode.OK, reply.Body.ToString());
    }

    [Theory]
    [InlineData("purchase")]
    [InlineData("character step")]
    [InlineData("daily mission")]
    [InlineData("match result by a game server")]
    [InlineData("operator's statement")]
    public async Task A_write_shows_on_the_next_read_and_leaves_the_other_accounts_kept_reply_alone(string kind)
    {
        var (token, login) = await _b.NewAccount();
        var (other, _) = await _b.NewAccount();
        string before = await Read(token);
        // Proves that the reply is held in memory under this user and character 1. Without it the
        // test would also pass on a server that kept nothing and built each reply from the rows.
        Assert.True(_b.Server.State!.UserDataReplies.TryGet(_b.UserId(login), 1, out _), "the reply was not kept");
        // The clock has not moved, so even the time left must be the same text.
        Assert.Equal(before, await Read(token));
        string otherBefore = await Read(other);

        await Write(kind, token, _b.UserId(login));
        string after = await Read(token);
        Assert.NotEqual(before, after);
        // The second read after the write must repeat the first, so the renewed reply is stable
        // too.
        Assert.Equal(after, await Read(token));
        // Compared by text: a write on one account must not alter what the other one reads.
        Assert.Equal(otherBefore, await Read(other));
    }

    [Fact]
    public async Task A_kept_reply_tells_the_time_left_of_now_and_the_turn_of_the_day_restarts_the_daily_missions()
    {
        var (token, _) = await _b.NewAccount();
        // Starting mission 101 leaves something that the turn of the day can visibly reset.
        Assert.Equal(HttpStatusCode.OK, (await _b.Post("mission/requestMission", token, ("mission_id", 101))).Status);
        var made = JObject.Parse(await Read(token));
        _b.Clock.Advance(TimeSpan.FromSeconds(61));
        var kept = JObject.Parse(await Read(token));

        var left = (JObject)made["daily_missions"]!["time_to_expire"]!;
        var nowLeft = (JObject)kept["daily_missions"]!["time_to_expire"]!;
        static long Seconds(JObject t) => (long)t["days"]! * 86400 + (long)t["hours"]! * 3600 + (long)t["minutes"]! * 60 + (long)t["seconds"]!;
        // 61 seconds touch both the minutes and the seconds: 1 hour 0 minutes 0 seconds must
        // become 58 minutes 59 seconds.
        Assert.Equal(Seconds(left) - 61, Seconds(nowLeft));
        // All else reads as it did.
        made["daily_missions"]!["time_to_expire"] = null;
        // The time left is blanked in both replies, so the deep comparison covers the remaining
        // fields only.
        kept["daily_missions"]!["time_to_expire"] = null;
        Assert.True(JToken.DeepEquals(made, kept));
        static bool Started(JObject reply) => reply["daily_missions"]!["missions"]!.Any(m => (int)m["mission"]!["id"]! == 101 && (bool)m["mission_step_data"]!["initialized"]!);
        Assert.True(Started(kept));

        // Past midnight the started mission is yesterday's: the kept reply no longer holds, nothing having been written.
        _b.Clock.Advance(TimeSpan.FromSeconds(Seconds(nowLeft) + 1));
        var nextDay = JObject.Parse(await Read(token));
        Assert.False(Started(nextDay));
        // The clock was moved one second past the end of the day, so 86399 of the new day's 86400
        // seconds are left.
        Assert.Equal(86400 - 1, Seconds((JObject)nextDay["daily_missions"]!["time_to_expire"]!));
    }
}
