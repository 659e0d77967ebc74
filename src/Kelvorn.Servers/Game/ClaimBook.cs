namespace Kelvorn.Servers.Game;

/// <summary>The claims of a client the server checks, each named by the rule that may refuse it.</summary>
public enum ClaimRule { Movement, Teleport, Melee, TechniqueCast, TechniqueHit, Tile, Transformation }

/// <summary>
/// One player's refused claims: how many of each rule, and whether they come far faster than an honest
/// client's stray refusals (a reordered state, a hit a moment late) ever could.
/// </summary>
public sealed class ClaimBook
{
    /// <summary>
    /// Refusals an honest client may pile up at once, and how fast it may keep refusing: lag spikes and
    /// reordered packets refuse a few claims in a row; a cheat refuses dozens a second.
    /// </summary>
    public const double HonestBurst = 60, HonestPerSecond = 4;

    private readonly int[] _counts = new int[Enum.GetValues<ClaimRule>().Length];
    private readonly RateGate _honest = new(HonestPerSecond, HonestBurst) { FloodAfter = 1 };
    /// <summary>Log lines a second a player's refusals get at most.</summary>
    public const int LinesPerSecond = 5;

    private double _logWindow = double.NegativeInfinity;
    private int _loggedInWindow;

    public int this[ClaimRule rule] => _counts[(int)rule];

    public int Total => _counts.Sum();

    /// <summary>Counts a refusal; true when the player is now far past an honest rate.</summary>
    public bool Count(ClaimRule rule, double now)
    {
        _counts[(int)rule]++;
        return !_honest.TryTake(now);
    }

    /// <summary>Whether this refusal gets a log line: the first few of each second.</summary>
    public bool ShouldLog(double now)
    {
        if (now - _logWindow >= 1)
        {
            _logWindow = now;
            _loggedInWindow = 0;
        }
        return _loggedInWindow++ < LinesPerSecond;
    }
}
