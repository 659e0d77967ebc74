using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>One upgrade pair of the spawn values: attribute type number and value.</summary>
public sealed class CharacterUpgrade
{
    [JsonProperty("Type", Order = 0)] public int Type;
    [JsonProperty("Value", Order = 1)] public float Value;
}
