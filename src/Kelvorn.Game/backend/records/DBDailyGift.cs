using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>Coins of the daily gift.</summary>
public sealed class DBDailyGift
{
    [JsonProperty("coins")] public List<DBCurrencyData> coins = new();
}
