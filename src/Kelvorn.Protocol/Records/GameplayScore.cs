using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>One player's line of the in-match scoreboard; a scoreboard update is a JSON array of them.</summary>
public sealed class GameplayScore
{
    [JsonProperty("nickname", Order = 0)] public string nickname = "";
    [JsonProperty("team", Order = 1)] public string team = "";
    [JsonProperty("kill", Order = 2)] public int kill;
    [JsonProperty("death", Order = 3)] public int death;
}

/// <summary>One team's running score; a team score update is a JSON array of them.</summary>
public sealed class TeamScoreData
{
    [JsonProperty("hash", Order = 0)] public string hash = "";
    [JsonProperty("score", Order = 1)] public int score;
}
