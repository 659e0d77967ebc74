namespace Kelvorn.Game.Look;

/// <summary>A race (body): the same outfit item has a drawing per body.</summary>
[Serializable]
public class BodyProperty
{
    public int id;
    public string nameHash = "";
    public string descriptionHash = "";
    /// <summary>Sprite key of the race icon.</summary>
    public string icon = "";

    public int Id => id;
}
