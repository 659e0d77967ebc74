namespace Kelvorn.Game.World;

/// <summary>A mob definition.</summary>
[Serializable]
public class BaseMob
{
    public int id;
    public string nameHash = "";
}
