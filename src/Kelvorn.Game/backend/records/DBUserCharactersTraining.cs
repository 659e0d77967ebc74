using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A training level of one attribute.</summary>
public sealed class DBUserCharactersTraining
{
    [JsonProperty("training_id")] public AttributeType training_id;
    [JsonProperty("training_index")] public int training_index;
}
