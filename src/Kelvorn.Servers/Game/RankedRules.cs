namespace Kelvorn.Servers.Game;

/// <summary>
/// The rules of a ranked match between two players, over the room's state and clock: rounds start when
/// both are ready and both have seen the intro; a round ends by a KO, by the time running out (the one
/// with more health wins it; equal health is a tie), and the first to win two rounds wins the match. A
/// player who leaves hands the match to the other; a cancelled match has no winner. Whatever ends the
/// match, its result is produced exactly once. What to tell the clients comes out as events.
/// </summary>
public sealed class RankedRules
{
    public const int RoundsToWin = 2;
    public const float DefaultRoundSeconds = 90f;

    public enum Stage { Waiting, Intro, Fighting, RoundOver, MatchOver }

    public enum EndKind { Won, WalkOver, Cancelled }

    public abstract record Event;
    /// <summary>Both are ready: the intro of this round (0 first, 1 second, 2 third, 3 any later).</summary>
    public sealed record RoundIntro(int Round) : Event;
    public sealed record RoundStarted(float Seconds) : Event;
    /// <summary>A round's end by KO or time-out: the round's winner.</summary>
    public sealed record RoundKO(int Winner, bool Timeout) : Event;
    public sealed record RoundTie(bool Timeout) : Event;
    /// <summary>After both saw the round's end: its winner, or a tie (winner 0).</summary>
    public sealed record RoundWon(int Winner, bool Tie) : Event;
    public sealed record OpponentLeft(int Remaining) : Event;
    public sealed record MatchCancelled : Event;
    public sealed record MatchEnded(MatchResult Result) : Event;

    /// <summary>The end of a ranked match: who won (0 for none), how, and the rounds each won.</summary>
    public sealed record MatchResult(int Winner, int Loser, EndKind Kind, int WinnerRounds, int LoserRounds);

    private readonly int[] _players;
    private readonly Dictionary<int, int> _wins = new();
    private readonly HashSet<int> _ready = new();
    private readonly HashSet<int> _seen = new();
    private readonly Func<int, float> _health;
    private readonly List<Event> _events = new();
    private double _roundEnds;
    private int _roundWinner;

    /// <param name="health">The current health of a player's fighter (the time-out decides by it).</param>
    public RankedRules(int first, int second, Func<int, float> health, float roundSeconds = DefaultRoundSeconds)
    {
        if (first == second) throw new ArgumentException("A ranked match needs two players.");
        _players = [first, second];
        _wins[first] = _wins[second] = 0;
        _health = health;
        RoundSeconds = roundSeconds;
    }

    public float RoundSeconds { get; }
    public Stage Current { get; private set; }
    public int Round { get; private set; }
    public MatchResult? Result { get; private set; }

    public int Wins(int player) => _wins.GetValueOrDefault(player);

    /// <summary>The events since the last call, oldest first.</summary>
    public List<Event> TakeEvents()
    {
        var list = new List<Event>(_events);
        _events.Clear();
        return list;
    }

    private bool Plays(int player) => player == _players[0] || player == _players[1];

    private int Other(int player) => player == _players[0] ? _players[1] : _players[0];

    public void Ready(int player)
    {
        if (Current is not (Stage.Waiting or Stage.RoundOver) || !Plays(player)) return;
        if (Current == Stage.RoundOver && _seen.Count < 2) return; // the round's end is still on screen
        _ready.Add(player);
        if (_ready.Count < 2) return;
        _ready.Clear();
        _seen.Clear();
        Current = Stage.Intro;
        _events.Add(new RoundIntro(Math.Min(Round, 3)));
    }

    public void IntroComplete(int player, double now)
    {
        if (Current != Stage.Intro || !Plays(player)) return;
        _seen.Add(player);
        if (_seen.Count < 2) return;
        _seen.Clear();
        Current = Stage.Fighting;
        _roundEnds = now + RoundSeconds;
        _events.Add(new RoundStarted(RoundSeconds));
    }

    /// <summary>A fighter fell: the other takes the round.</summary>
    public void Defeated(int player)
    {
        if (Current != Stage.Fighting || !Plays(player)) return;
        EndRound(Other(player), timeout: false);
    }

    public void Tick(double now)
    {
        if (Current != Stage.Fighting || now < _roundEnds) return;
        float a = _health(_players[0]), b = _health(_players[1]);
        EndRound(a > b ? _players[0] : b > a ? _players[1] : 0, timeout: true);
    }

    private void EndRound(int winner, bool timeout)
    {
        Current = Stage.RoundOver;
        _roundWinner = winner;
        _seen.Clear();
        _events.Add(winner == 0 ? new RoundTie(timeout) : new RoundKO(winner, timeout));
    }

    /// <summary>A client has shown the round's end; once both have, the round's result is told.</summary>
    public void ExitRoundMessage(int player)
    {
        if (Current != Stage.RoundOver || !Plays(player) || _seen.Count >= 2) return;
        _seen.Add(player);
        if (_seen.Count < 2) return;
        Round++;
        if (_roundWinner != 0) _wins[_roundWinner]++;
        _events.Add(new RoundWon(_roundWinner, _roundWinner == 0));
        if (_roundWinner != 0 && _wins[_roundWinner] >= RoundsToWin) End(_roundWinner, EndKind.Won);
    }

    /// <summary>A player left: the other wins by walk-over (after the match's end it changes nothing).</summary>
    public void Left(int player)
    {
        if (Current == Stage.MatchOver || !Plays(player)) return;
        int remaining = Other(player);
        _events.Add(new OpponentLeft(remaining));
        End(remaining, EndKind.WalkOver);
    }

    public void Cancel()
    {
        if (Current == Stage.MatchOver) return;
        _events.Add(new MatchCancelled());
        End(0, EndKind.Cancelled);
    }

    private void End(int winner, EndKind kind)
    {
        Current = Stage.MatchOver;
        int loser = winner == 0 ? 0 : Other(winner);
        Result = new MatchResult(winner, loser, kind, winner == 0 ? 0 : _wins[winner], loser == 0 ? 0 : _wins[loser]);
        _events.Add(new MatchEnded(Result));
    }
}
