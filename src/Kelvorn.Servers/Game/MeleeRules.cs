using System.Numerics;

namespace Kelvorn.Servers.Game;

/// <summary>
/// What the server makes of melee steps. Outside the hunt kind the victims' clients report the blows a
/// step lands; the attacker hears the step's result once its window has passed, with every blow that
/// landed in it. In the hunt kind the server alone works out what a step hits, from where the fighters
/// stand and which way the attacker faces.
/// </summary>
public static class MeleeRules
{
    /// <summary>Longest combo hash the server accepts.</summary>
    public const int MaxHashLength = 256;

    /// <summary>
    /// Default time after a step's announcement within which its blows count towards its result: long enough
    /// for the relay to reach the victims and their reports to come back. The step after it ends it sooner.
    /// </summary>
    public const double ResultWindow = 0.5;

    /// <summary>Reach of a server-decided step: ahead of the attacker, a little behind, and up or down.</summary>
    public const float HuntReachAhead = 1.2f;
    public const float HuntReachBehind = 0.2f;
    public const float HuntReachHeight = 1.0f;

    /// <summary>The guard pose a fighter's owner shows the others while it blocks.</summary>
    public const string GuardAnimation = "B2";

    /// <summary>
    /// Whether a blow's report that the victim was guarding holds: only while the last pose its owner showed
    /// the room is the guard.
    /// </summary>
    public static bool Guarded(bool claimed, RoomFighter? victim) => claimed && victim?.LastAnimation == GuardAnimation;

    /// <summary>Where on the victim a blow is shown.</summary>
    public static readonly Vector2 HitOffset = new(0, 0.6f);

    /// <summary>Whether a server-decided step of the attacker reaches a point (a fighter or a mob standing there).</summary>
    public static bool InHuntReach(RoomFighter attacker, Vector2 target)
    {
        float ahead = (target.X - attacker.Position.X) * attacker.Direction;
        return ahead >= -HuntReachBehind && ahead <= HuntReachAhead && Math.Abs(target.Y - attacker.Position.Y) <= HuntReachHeight;
    }

    /// <summary>The fighters a server-decided step of the attacker reaches, nearest first.</summary>
    public static List<RoomFighter> HuntTargets(RoomFighter attacker, IEnumerable<RoomFighter> fighters)
    {
        var hits = new List<RoomFighter>();
        foreach (var f in fighters)
        {
            if (f == attacker || !f.Alive || !InHuntReach(attacker, f.Position)) continue;
            hits.Add(f);
        }
        hits.Sort((a, b) => Vector2.DistanceSquared(a.Position, attacker.Position).CompareTo(Vector2.DistanceSquared(b.Position, attacker.Position)));
        return hits;
    }
}

/// <summary>A melee step the server has heard of and not yet answered: its hash, when it began, the points it landed on.</summary>
public sealed class PendingMelee
{
    public PendingMelee(string hash, double startedAt)
    {
        Hash = hash;
        StartedAt = startedAt;
    }

    public string Hash { get; }
    public double StartedAt { get; }
    public List<Vector2> HitPoints { get; } = new();

    public bool Due(double now, double window = MeleeRules.ResultWindow) => now - StartedAt >= window;
}
