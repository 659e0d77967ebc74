using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>A position in JSON as {"x","y"}.</summary>
public struct SerializableVector3
{
    [JsonProperty("x", Order = 0)] public float x;
    [JsonProperty("y", Order = 1)] public float y;

    public SerializableVector3(float x, float y)
    {
        this.x = x;
        this.y = y;
    }
}
