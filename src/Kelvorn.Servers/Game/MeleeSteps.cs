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

    /// <summary>Steps a late blow may still belong to: a blow reported after the next step began is its predecessor's.</summary>
    public const int Kept = 4;

    private readonly List<(double At, HashSet<int> Struck)> _steps = new();

    public double LastAt { get; private set; } = double.NegativeInfinity;

    /// <summary>Starts a new step; false (and nothing changes) when it comes sooner than a combo can.</summary>
    public bool TryStep(double now)
    {
        if (now - LastAt < MinInterval) return false;
        LastAt = now;
        if (_steps.Count == Kept) _steps.RemoveAt(0);
        _steps.Add((now, new HashSet<int>()));
        return true;
    }

    /// <summary>
    /// Whether a step may land on this victim now: the oldest step still within its window that has not
    /// struck the victim yet takes the blow. Records the blow when one may.
    /// </summary>
    public bool TryStrike(int victimId, double now)
    {
        foreach (var (at, struck) in _steps)
            if (now - at <= HitWindow && now >= at && struck.Add(victimId)) return true;
        return false;
    }
}
