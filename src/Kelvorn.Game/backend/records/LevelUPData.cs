using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A level-up: the level reached and its rewards.</summary>
public sealed class LevelUPData
{
    [JsonProperty("new_level")] public int level;
    [JsonProperty("level_up_reward")] public List<LevelUpReward> rewardData = new();
}
