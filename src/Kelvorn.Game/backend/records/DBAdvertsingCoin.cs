using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>Coins granted for watching an advertisement.</summary>
public sealed class DBAdvertsingCoin
{
    [JsonProperty("coin_id")] public int coin_id;
    [JsonProperty("amount")] public int amount;
}
