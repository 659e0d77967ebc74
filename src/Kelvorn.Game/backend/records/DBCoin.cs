/*
 * Carries a currency's id and name, nested in DBCurrencyData and in coin rewards.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A currency's catalogue entry.</summary>
public sealed class DBCoin
{
    [JsonProperty("id")] public int id;
    [JsonProperty("name")] public string name = "";
}
