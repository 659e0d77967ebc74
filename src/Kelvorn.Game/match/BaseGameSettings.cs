namespace Kelvorn.Game.Match;

/// <summary>Settings of one match kind.</summary>
[Serializable]
[Newtonsoft.Json.JsonConverter(typeof(GameSettingsConverter))]
public class BaseGameSettings
{
    public int id;
    public string nameHash = "";
    public int roundTime;
    public int maxPlayers;
    /// <summary>In open matches: the spawn screen before the first spawn instead of spawning at once.</summary>
    public bool showSpawnScreen;

    public int Id => id;
    public bool ShowSpawnScreen => showSpawnScreen;

    /// <summary>The kind id of the hunt mode.</summary>
    public const int HuntId = 4;
}
