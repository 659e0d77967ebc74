namespace Kelvorn.Game.World;

/// <summary>A hunt mission a mission giver offers: defeat a number of one kind of mob.</summary>
[Serializable]
public class Mission
{
    public int id;
    /// <summary>The translation key of the mission's target.</summary>
    public string nameHash = "";
    public int requiredLevel;
    public int defeatAmount;
    public int experienceReward;
    public int bulks = 100;
}
