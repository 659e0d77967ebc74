namespace Kelvorn.Game.World;

/// <summary>A companion soul, keyed by its character id.</summary>
[Serializable]
public class HyperSoulCharacter
{
    public int characterId;
    public int weight = 1;
}
