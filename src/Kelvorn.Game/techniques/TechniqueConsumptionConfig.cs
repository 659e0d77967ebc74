using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Techniques;

public enum WorldMode
{
    OpenWorld = 0,
    PvP = 1,
}

/// <summary>Resource costs of a server-run technique per world mode.</summary>
[Serializable]
public class TechniqueConsumptionConfig
{
    public SkillResourceConfig openWorld = new();
    public SkillResourceConfig pvp = new();

    /// <summary>The player-versus-player costs for PvP, the open-world ones for any other value.</summary>
    public SkillResourceConfig GetConfig(WorldMode mode) => mode == WorldMode.PvP ? pvp : openWorld;
}

[Serializable]
public class SkillResourceConfig
{
    [Serializable]
    public class ResourceCost
    {
        public StatType statType;
        public float amount;
    }

    public List<ResourceCost> resourceCosts = new();

    public List<ResourceCost> ResourceCosts => resourceCosts;
}
