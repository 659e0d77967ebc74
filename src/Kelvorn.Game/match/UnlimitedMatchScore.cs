using Kelvorn.Game.Backend.Records;
using Newtonsoft.Json;

namespace Kelvorn.Game.Match;

/// <summary>
/// One player's result of a match as the server sends it at the end. A missing kill or death count reads as 0:
/// a result the server did not fill in shows nothing, never made-up figures.
/// </summary>
public class UnlimitedMatchScore
{
    [JsonProperty("rewards")] public List<DBCurrencyData> rewards = new();
    [JsonProperty("kill")] public int kill;
    [JsonProperty("death")] public int death;
    [JsonProperty("experience")] public int experience;
    [JsonProperty("character_id")] public int characterId;
    /// <summary>Present when the character reached a new level.</summary>
    [JsonProperty("advanced_level_data")] public AdvancedLevelData? advanced_level_data;
}

/// <summary>A level reached at a match's end: the new level and its rewards.</summary>
public class AdvancedLevelData
{
    [JsonProperty("level")] public int level;
    [JsonProperty("coins")] public List<DBCurrencyData> coins = new();
}
