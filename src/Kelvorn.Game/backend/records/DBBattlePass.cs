using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Backend.Records;

/// <summary>The running battle pass.</summary>
public sealed class DBBattlePass
{
    [JsonProperty("id")] public int id;
    [JsonProperty("name")] public string name = "";
    [JsonProperty("rewards")] public List<JToken> rewards = new();
    [JsonProperty("steps")] public int steps;
}
