using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>One step of a transformation line.</summary>
public sealed class NetworkTransformation
{
    [JsonProperty("transformationId", Order = 0)] public int transformationId;
    [JsonProperty("transformationIndex", Order = 1)] public int transformationIndex;
}
