using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A lucky wheel and its prizes.</summary>
public sealed class DBLuckyWheel
{
    [JsonProperty("id")] public int id;
    [JsonProperty("name")] public string name = "";
    [JsonProperty("rewards")] public List<DBLuckyWheelReward> rewards = new();
}
