using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A reward: how many of what (a coin or a character in mission rewards).</summary>
public sealed class DBReward<T> where T : class
{
    [JsonProperty("amount")] public int amount;
    [JsonProperty("data")] public T? data;
}
