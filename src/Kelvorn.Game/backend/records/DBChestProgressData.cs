/*
 * Maps one chest slot from JSON by property name; an absent key keeps its initial value, so code
 * is then empty, not null.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>One chest slot.</summary>
public sealed class DBChestProgressData
{
    [JsonProperty("chest_id")] public int chest_id;
    [JsonProperty("time_left")] public int time_left;
    [JsonProperty("seconds")] public int seconds;
    [JsonProperty("code")] public string code = "";
    [JsonProperty("progress")] public int progress;
}
