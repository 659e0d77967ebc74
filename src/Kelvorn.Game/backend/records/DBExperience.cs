using Newtonsoft.Json;

namespace Kelvorn.Game.Backend;

/// <summary>Experience granted.</summary>
public sealed class DBExperience
{
    [JsonProperty("amount")] public int amount;
}
