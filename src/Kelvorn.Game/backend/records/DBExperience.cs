/*
 * Holds one amount; mission rewards use it for both plain and battle pass experience.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>Experience granted.</summary>
public sealed class DBExperience
{
    [JsonProperty("amount")] public int amount;
}
