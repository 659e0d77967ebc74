namespace Kelvorn.Servers.Game;

/// <summary>Why a hit report changed nothing.</summary>
public enum HitRefusal
{
    None,
    NoPvp,
    NoVictim,
    NoAttacker,
    SelfHit,
    SpawnProtected,
    OutOfReach,
    TooFast,
    BadPoint,
    /// <summary>Both fighters are on one team of a team match.</summary>
    TeamMate,
}

/// <summary>What a hit report did: refused, or the damage dealt, the health left and whether it was a defeat.</summary>
public readonly record struct HitOutcome(HitRefusal Refusal, float Damage, float Health, bool Defeat, int ExperienceGained)
{
    public bool Accepted => Refusal == HitRefusal.None;

    public static HitOutcome Refused(HitRefusal why) => new(why, 0, 0, false, 0);
}
