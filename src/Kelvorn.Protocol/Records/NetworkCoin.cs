/*
 * Pairs a coin id with an amount, written to JSON in that order.
 */
using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>Coins won from loot.</summary>
public sealed class NetworkCoin
{
    [JsonProperty("coinId", Order = 0)] public int coinId;
    [JsonProperty("amount", Order = 1)] public int amount;
}
