namespace Kelvorn.Servers.Game;

/// <summary>How far a hit may reach, how often it may land, and what it costs the one hit.</summary>
public static class HitRules
{
    /// <summary>Largest distance between attacker and victim at which a melee hit counts.</summary>
    public const float MeleeReach = 3.5f;

    /// <summary>Largest distance at which a technique hit counts (projectiles and beams travel).</summary>
    public const float TechniqueReach = 16f;

    /// <summary>Shortest time between two hits of one attacker on one victim.</summary>
    public const double MinHitInterval = 0.15;

    /// <summary>Largest distance between the reported hit point and the victim.</summary>
    public const float HitPointSlack = 3f;

    public static float MaxHealth(int level) => 100f + 10f * (Math.Clamp(level, 1, 1000) - 1);

    public static float Damage(bool technique, int attackerLevel, bool onDefense)
    {
        float damage = (technique ? 12f : 6f) + 0.5f * (Math.Clamp(attackerLevel, 1, 1000) - 1);
        return onDefense ? damage * 0.25f : damage;
    }

    /// <summary>Experience the killer earns for a defeat.</summary>
    public static int DefeatExperience(int victimLevel) => 10 + 2 * Math.Clamp(victimLevel, 1, 1000);
}
