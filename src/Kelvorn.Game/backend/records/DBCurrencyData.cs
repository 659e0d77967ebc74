/*
 * Pairs a coin id with an amount; the nested catalogue entry is null when the JSON omits it.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An amount of one currency.</summary>
public sealed class DBCurrencyData
{
    [JsonProperty("coin_id")] public int coin_id;
    [JsonProperty("amount")] public int amount;
    [JsonProperty("property")] public DBCoin? property;
}
