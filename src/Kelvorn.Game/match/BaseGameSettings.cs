namespace Kelvorn.Game.Match;

/// <summary>Settings of one match kind.</summary>
[Serializable]
public class BaseGameSettings
{
    public int id;
    public string nameHash = "";
    public int roundTime;
    public int maxPlayers;
}
