using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A chest kind and its duration in minutes.</summary>
public sealed class DBChest
{
    [JsonProperty("id")] public int id;
    [JsonProperty("name")] public string name = "";
    [JsonProperty("description")] public string description = "";
    [JsonProperty("minutes")] public int minutes;
}
