namespace Kelvorn.Game.World;

/// <summary>A loot definition.</summary>
[Serializable]
public class BaseLoot
{
    public int id;
    public string nameHash = "";
}
