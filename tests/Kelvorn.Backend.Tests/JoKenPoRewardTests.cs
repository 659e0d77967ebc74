/*
 * Plays the hand game over HTTP until the day's paid wins run out, then moves the clock a day and
 * looks for a paid win again. The balance from the previous round is carried along, so each later
 * reply can be checked against it. Each test builds its own server, which keeps the day's count
 * and the clock apart.
 */
using System.Net;

namespace Kelvorn.Backend.Tests;

/// <summary>The hand game's server side: it draws its own hand and pays won prizes up to the day's number.</summary>
public sealed class JoKenPoRewardTests
{
    [Fact]
    public async Task WinsArePaidUpToTheDaysNumberAndThenOnlyCountAsWins()
    {
        using var b = new BackendFixture();
        var (token, _) = await b.NewAccount();
        int paid = 0, unpaidWins = 0;
        long gold = -1, diamonds = -1;
        // Two unpaid wins are enough to end the loop; the 200 rounds only keep it from running on
        // if wins stay away.
        for (int round = 0; round < 200 && unpaidWins < 2; round++)
        {
            var reply = await b.Post("minigame/jokenpo", token, ("action", 0));
            Assert.Equal(HttpStatusCode.OK, reply.Status);
            int computer = (int)reply.Body["action"]!, result = (int)reply.Body["result"]!;
            // The player's hand is 0 throughout, so a computer's 0 gives result 0, its 2 gives the
            // win, 1, and its remaining hand gives 2.
            Assert.Equal(computer switch { 0 => 0, 2 => 1, _ => 2 }, result);
            long g = BackendFixture.Coin(reply.Body["coins"]!, 1), d = BackendFixture.Coin(reply.Body["coins"]!, 2);
            // A round that is not won must leave both balances alone; the first round has no
            // earlier balance to compare with.
            if (gold >= 0 && result != 1) Assert.Equal((gold, diamonds), (g, d));
            if (result == 1)
            {
                if (reply.Body["reward"]!.Type == Newtonsoft.Json.Linq.JTokenType.Null) unpaidWins++;
                else
                {
                    paid++;
                    // The clock stands still here, so once a win has gone unpaid no later one may
                    // be paid.
                    Assert.Equal(0, unpaidWins);
                    int coin = (int)reply.Body["reward"]!["coin_id"]!, amount = (int)reply.Body["reward"]!["amount"]!;
                    Assert.Equal(coin == 1 ? gold + amount : gold, g);
                    Assert.InRange(amount, coin == 1 ? 50 : 1, coin == 1 ? 100 : 3);
                }
            }
            (gold, diamonds) = (g, d);
        }
        Assert.Equal(5, paid);
        Assert.Equal(2, unpaidWins);

        // A new day pays again.
        b.Clock.Advance(TimeSpan.FromDays(1));
        // Only the first win of the new day is looked at: it must carry a reward, and the test
        // ends there.
        for (int round = 0; round < 100; round++)
        {
            var reply = await b.Post("minigame/jokenpo", token, ("action", 0));
            if ((int)reply.Body["result"]! != 1) continue;
            Assert.NotEqual(Newtonsoft.Json.Linq.JTokenType.Null, reply.Body["reward"]!.Type);
            return;
        }
        Assert.Fail("no win in a hundred rounds");
    }

    [Theory]
    [InlineData("3")]
    [InlineData("-1")]
    [InlineData("rock")]
    public async Task AHandOutsideTheThreeIsRefused(string action)
    {
        using var b = new BackendFixture();
        var (token, _) = await b.NewAccount();
        var reply = await b.Send(System.Net.Http.HttpMethod.Post, "minigame/jokenpo", token, BackendFixture.F(("action", action)));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, reply.Status);
    }
}
