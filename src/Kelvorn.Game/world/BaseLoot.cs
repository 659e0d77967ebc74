namespace Kelvorn.Game.World;

/// <summary>A loot definition: the sprite its drop shows on the ground.</summary>
[Serializable]
public class BaseLoot
{
    public int id;
    public string nameHash = "";
    /// <summary>Sprite key of the drop (the generated mob art holds them).</summary>
    public string sprite = "";
}
