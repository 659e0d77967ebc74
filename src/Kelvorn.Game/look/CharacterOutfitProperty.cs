namespace Kelvorn.Game.Look;

/// <summary>One skin of a character, known to the servers by its networkId.</summary>
[Serializable]
public class CharacterOutfitProperty
{
    public int networkId;
    public string nameHash = "";
    public int bodyId;
}
