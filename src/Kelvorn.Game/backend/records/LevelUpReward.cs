using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A currency granted on a level-up.</summary>
public sealed class LevelUpReward
{
    [JsonProperty("coin_id")] public CoinType coin_id;
    [JsonProperty("amount")] public int amount;
}
