using Kelvorn.Servers.Game;

namespace Kelvorn.Servers.Tests.Game;

/// <summary>The battle royale's places and end, without sockets: who falls when, and what the storm's close decides.</summary>
public sealed class BattleRoyaleMatchTests
{
    private static (BattleRoyaleMatch Match, GamePlayer[] Players) Match(int players)
    {
        var match = new BattleRoyaleMatch("m");
        var list = Enumerable.Range(1, players).Select(i => new GamePlayer(i, "P" + i)).ToArray();
        foreach (var p in list)
        {
            Assert.True(match.Enter(p));
            Assert.True(match.Spawn(p, 1));
        }
        return (match, list);
    }

    // Falls are player numbers in order; the expected places are of players 1..n; 0 means still standing.
    [Theory]
    [InlineData(3, new[] { 2, 3 }, false, new[] { 1, 3, 2 }, 1)]  // two fall: the last one standing wins
    [InlineData(3, new[] { 2 }, false, new[] { 0, 3, 0 }, 0)]     // two still standing: no end
    [InlineData(3, new[] { 2 }, true, new[] { 2, 3, 1 }, 3)]      // the storm's close: the healthier survivor first
    [InlineData(1, new[] { 1 }, false, new[] { 1 }, 0)]           // alone and fallen: over, nobody won
    [InlineData(1, new int[0], false, new[] { 0 }, 0)]            // alone and standing: it goes on
    public void Places_and_end(int players, int[] falls, bool stormEnded, int[] places, int winner)
    {
        var (match, list) = Match(players);
        foreach (int f in falls) match.Out(list[f - 1]);
        var result = match.CheckEnd(stormEnded, p => p.NetworkId * 10f, 0);
        Assert.Equal(places, list.Select(p => match.Of(p)!.Place ?? 0));
        Assert.Equal(places.All(p => p > 0), result != null);
        Assert.Equal(winner, result?.Winner?.Player.NetworkId ?? 0);
    }

    [Fact]
    public void Each_contestant_spawns_once_nobody_comes_in_after_the_end_and_earnings_need_two()
    {
        var (match, list) = Match(2);
        Assert.False(match.Spawn(list[0], 1)); // one fighter each: no second life
        list[0].Kills = 1;
        match.Out(list[1]);
        Assert.NotNull(match.CheckEnd(false, _ => 1f, 5));
        Assert.Null(match.CheckEnd(true, _ => 1f, 6)); // it ends once
        Assert.False(match.Enter(new GamePlayer(9, "Late")));
        Assert.Equal(BattleRoyaleMatch.WinExperience + BattleRoyaleMatch.KillExperience, match.Line(match.Of(list[0])!).Experience);
        Assert.Equal(BattleRoyaleMatch.WinRankedPoints, match.Line(match.Of(list[0])!).RankedPoints);
        Assert.Equal((BattleRoyaleMatch.EntryExperience, 0), (match.Line(match.Of(list[1])!).Experience, match.Line(match.Of(list[1])!).RankedPoints));

        var (solo, one) = Match(1);
        Assert.NotNull(solo.CheckEnd(true, _ => 1f, 0));
        Assert.Equal((0, 0), (solo.Line(solo.Of(one[0])!).Experience, solo.Line(solo.Of(one[0])!).RankedPoints)); // nobody to beat: nothing won
    }
}
