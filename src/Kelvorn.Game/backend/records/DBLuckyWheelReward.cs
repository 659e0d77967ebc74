/*
 * Describes one prize of a DBLuckyWheel; probability is kept as it arrives, neither checked nor
 * scaled to a total here.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A prize of a lucky wheel.</summary>
public sealed class DBLuckyWheelReward
{
    [JsonProperty("index")] public int index;
    [JsonProperty("icon_hash")] public string icon_hash = "";
    [JsonProperty("probability")] public float probability;
    [JsonProperty("name")] public string name = "";
    [JsonProperty("amount")] public int amount;
}
