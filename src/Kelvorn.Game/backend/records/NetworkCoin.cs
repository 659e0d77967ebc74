using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>Coins picked up as loot, as the room message carries them.</summary>
public sealed class NetworkCoin
{
    [JsonProperty("coinId")] public int coinId;
    [JsonProperty("amount")] public int amount;
}
