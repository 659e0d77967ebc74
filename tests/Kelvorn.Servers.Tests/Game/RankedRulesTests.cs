/*
 * Plays ranked matches by calling RankedRules as two players' clients would: both Ready, both
 * through the intro, a fall or the time limit, then both leaving the round message. The rules
 * answer with events that TakeEvents hands over and clears. The helpers gather these in _told, so
 * a test can compare the whole story of a match. Each test gets a new instance of the class, with
 * full health and the clock at 0.
 */
using Kelvorn.Servers.Game;
using static Kelvorn.Servers.Game.RankedRules;

namespace Kelvorn.Servers.Tests.Game;

/// <summary>Ranked matches decided by the rules alone, on a fixed clock.</summary>
public class RankedRulesTests
{
    private const int Ash = 1, Birch = 2;
    /// <summary>
    /// The rules read health through a delegate, so a test changes a fighter's health here, even in
    /// mid-round.
    /// </summary>
    private readonly Dictionary<int, float> _health = new() { [Ash] = 100, [Birch] = 100 };
    private readonly List<Event> _told = new();
    private double _now;

    private RankedRules New() => new(Ash, Birch, id => _health[id], roundSeconds: 30);

    /// <summary>Both ready, both through the intro: the round is on.</summary>
    private void StartRound(RankedRules r)
    {
        r.Ready(Ash);
        r.Ready(Birch);
        // The round's 30 seconds count from the time given here, so _now must be current when the
        // round starts.
        r.IntroComplete(Ash, _now);
        r.IntroComplete(Birch, _now);
        _told.AddRange(r.TakeEvents());
        Assert.Equal(Stage.Fighting, r.Current);
    }

    private void ShowRoundEnd(RankedRules r)
    {
        r.ExitRoundMessage(Ash);
        r.ExitRoundMessage(Birch);
        r.ExitRoundMessage(Birch); // a repeated answer counts once
        _told.AddRange(r.TakeEvents());
    }

    [Fact]
    public void Two_knockouts_win_the_match_with_one_result()
    {
        var r = New();
        StartRound(r);
        r.Defeated(Birch);
        r.Defeated(Birch); // the same fall reported twice ends the round once
        ShowRoundEnd(r);
        StartRound(r);
        r.Defeated(Birch);
        ShowRoundEnd(r);

        // The second value of RoundKO is false for a fall and true when time ran out. Rounds count
        // from 0, and the result gives the winner's wins before the loser's.
        Assert.Equal([new RoundIntro(0), new RoundStarted(30), new RoundKO(Ash, false), new RoundWon(Ash, false),
                      new RoundIntro(1), new RoundStarted(30), new RoundKO(Ash, false), new RoundWon(Ash, false),
                      new MatchEnded(new MatchResult(Ash, Birch, EndKind.Won, 2, 0))], _told);
        r.Left(Birch); // leaving after the end changes nothing
        r.Cancel();
        Assert.Empty(r.TakeEvents());
        Assert.Single(_told.OfType<MatchEnded>());
    }

    [Theory]
    [InlineData(80f, 40f, Ash)]
    [InlineData(10f, 70f, Birch)]
    [InlineData(55f, 55f, 0)]
    public void When_time_runs_out_more_health_wins_the_round_and_equal_health_is_a_tie(float ash, float birch, int winner)
    {
        var r = New();
        StartRound(r);
        _health[Ash] = ash;
        _health[Birch] = birch;
        // 29.9 seconds in, nothing may happen; the next 0.2 carry the clock past the 30-second
        // limit.
        _now += 29.9;
        r.Tick(_now);
        Assert.Empty(r.TakeEvents());
        _now += 0.2;
        r.Tick(_now);
        ShowRoundEnd(r);
        Assert.Equal(winner == 0 ? new RoundTie(true) : new RoundKO(winner, true), _told[^2]);
        Assert.Equal(new RoundWon(winner, winner == 0), _told[^1]);
        // A tie gives no win, so the next rounds still start from the same score.
        Assert.Equal(winner == 0 ? 0 : 1, r.Wins(winner == 0 ? Ash : winner));
    }

    [Fact]
    public void A_player_who_leaves_mid_round_hands_the_match_over_and_a_cancel_has_no_winner()
    {
        var r = New();
        StartRound(r);
        r.Defeated(Ash);
        ShowRoundEnd(r);
        StartRound(r);
        // Birch leads by one round but leaves, so Ash wins the match with a score of 0 to 1.
        r.Left(Birch);
        var told = r.TakeEvents();
        Assert.Equal([new OpponentLeft(Ash), new MatchEnded(new MatchResult(Ash, Birch, EndKind.WalkOver, 0, 1))], told);

        var c = New();
        c.Ready(Ash);
        c.Cancel();
        Assert.Equal([new MatchCancelled(), new MatchEnded(new MatchResult(0, 0, EndKind.Cancelled, 0, 0))], c.TakeEvents());
        // A cancelled match is over, so a late Ready raises no event.
        c.Ready(Birch);
        Assert.Empty(c.TakeEvents());
    }

    [Fact]
    public void A_round_does_not_start_before_both_are_ready_and_the_next_waits_until_both_saw_the_end()
    {
        var r = New();
        // Ready from the same player counts once, so two calls from Ash do not stand in for Birch.
        r.Ready(Ash);
        r.Ready(Ash);
        r.Ready(99); // not in this match
        Assert.Empty(r.TakeEvents());
        StartRound(r);
        r.Defeated(Ash);
        r.ExitRoundMessage(Ash);
        // Birch has not left the round message yet, so even with both players ready the stage
        // stays RoundOver.
        r.Ready(Ash);
        r.Ready(Birch);
        Assert.Equal(Stage.RoundOver, r.Current);
        r.ExitRoundMessage(Birch);
        r.Ready(Ash);
        r.Ready(Birch);
        Assert.Equal(Stage.Intro, r.Current);
        // The list also holds the events of the round just ended, so only the last one is
        // compared.
        Assert.Equal(new RoundIntro(1), r.TakeEvents()[^1]);
    }
}
