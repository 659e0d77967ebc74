namespace Kelvorn.Game.Match;

/// <summary>Maps shown together in the map pickers.</summary>
[Serializable]
public class MapVariation
{
    public int id;
    public string tittle = "";
    public List<Map> maps = new();
    /// <summary>Sprite key of the group icon.</summary>
    public string icon = "";

    public string Tittle => tittle;
}
