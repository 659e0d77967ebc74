using Newtonsoft.Json;

namespace Kelvorn;

/// <summary>An amount of one kind (a currency, for the test HUD).</summary>
public sealed class DBElement<T>
{
    [JsonProperty("id")] public T? id;
    [JsonProperty("amount")] public int amount;
}
