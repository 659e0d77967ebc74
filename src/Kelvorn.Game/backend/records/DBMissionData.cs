using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Backend.Records;

/// <summary>One mission of the user; stored and passed on whole.</summary>
public sealed class DBMissionData
{
    [JsonProperty("mission")] public DBMission? mission;
    [JsonProperty("mission_step_data")] public JToken? mission_step_data;
    [JsonProperty("mission_step")] public JToken? mission_step;
    [JsonProperty("mission_rewards")] public JToken? mission_rewards;
}
