using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>The running battle pass.</summary>
public sealed class DBBattlePass
{
    [JsonProperty("id")] public int id;
    [JsonProperty("name")] public string name = "";
    [JsonProperty("rewards")] public List<DBBattlePassReward> rewards = new();
    [JsonProperty("steps")] public int steps;
}

/// <summary>The reward of one tier at one step (level) of the pass.</summary>
public sealed class DBBattlePassReward
{
    [JsonProperty("battle_pass_licenses_id")] public BattlePassLicense license;
    [JsonProperty("settings")] public Settings settings = new();
    [JsonProperty("step")] public int step;

    public sealed class Settings
    {
        /// <summary>A translation key.</summary>
        [JsonProperty("name_hash")] public string nameHash = "";
        /// <summary>A sprite key.</summary>
        [JsonProperty("icon_hash")] public string iconHash = "";
        [JsonProperty("amount")] public int amount;
    }
}
