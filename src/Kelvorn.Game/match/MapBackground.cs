namespace Kelvorn.Game.Match;

/// <summary>The asset loaded as a map's background (its layers are filled in by the match).</summary>
public class MapBackground
{
    public string name = "";
}
