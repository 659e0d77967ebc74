namespace Kelvorn.Game.Look;

/// <summary>One transformation line of a character: its id and the race each level uses.</summary>
[Serializable]
public class CharacterTransformationLine
{
    public int transformationId;
    public string nameHash = "";
    public List<int> levelBodyIds = new();
}
