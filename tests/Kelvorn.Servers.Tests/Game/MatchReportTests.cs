/*
 * Checks how MatchReport merges two lines of one account in its JSON: kills become 2 + 1 = 3 and
 * deaths 1 + 0 = 1, but experience is 200, not the sum of 320.
 */
using Kelvorn.Servers.Game;

namespace Kelvorn.Servers.Tests.Game;

public sealed class MatchReportTests
{
    [Fact]
    public void AnAccountNamedOnTwoLinesIsWrittenOnceWithItsKillsAndDeathsTogether()
    {
        var report = new MatchReport("m", "teams",
        [
            new(7, 1, 120, 2, 1, 0),
            new(8, 3, 90, 0, 2, 0),
            new(7, 1, 200, 1, 0, 5),
        ]);
        var players = report.ToJson()["players"]!;
        Assert.Equal(2, players.Count());
        var seven = players.Single(p => (long)p["user_id"]! == 7);
        Assert.Equal((200, 3, 1, 5), ((int)seven["experience"]!, (int)seven["kills"]!, (int)seven["deaths"]!, (int)seven["ranked_points"]!));
    }
}
