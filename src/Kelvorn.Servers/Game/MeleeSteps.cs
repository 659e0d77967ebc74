namespace Kelvorn.Servers.Game;

/// <summary>
/// The melee steps a fighter announced, as the server holds them against the blows reported. A blow counts
/// only while the attacker's last step is fresh and only once per victim; steps come no faster than the
/// quickest combo allows.
/// </summary>
public sealed class MeleeSteps
{
    /// <summary>
    /// Seconds after a step is announced within which its blows may be reported: the longest step of a combo
    /// (0.4 s), the relay to the victim and its report back (150 ms each way at worst) and jitter on top.
    /// </summary>
    public const double HitWindow = 1.0;

    /// <summary>
    /// Shortest gap between two steps: the quickest combo step takes 0.32 s, and two may arrive bunched by
    /// up to the latency's jitter; anything faster is a flood of announcements, not a combo.
    /// </summary>
    public const double MinInterval = 0.15;

    private readonly HashSet<int> _struck = new();

    public double LastAt { get; private set; } = double.NegativeInfinity;

    /// <summary>Starts a new step; false (and nothing changes) when it comes sooner than a combo can.</summary>
    public bool TryStep(double now)
    {
        if (now - LastAt < MinInterval) return false;
        LastAt = now;
        _struck.Clear();
        return true;
    }

    /// <summary>Whether the current step may land on this victim now; records the blow when it may.</summary>
    public bool TryStrike(int victimId, double now)
    {
        if (now - LastAt > HitWindow) return false;
        return _struck.Add(victimId);
    }
}
