using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>One attribute bonus: attribute type number and value.</summary>
public sealed class AttributeFactor
{
    [JsonProperty("Type", Order = 0)] public int Type;
    [JsonProperty("value", Order = 1)] public float value;
}
