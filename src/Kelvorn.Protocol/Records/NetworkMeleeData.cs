using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>The result of one announced melee step: its combo hash and one world point per blow it landed.</summary>
public sealed class NetworkMeleeData
{
    [JsonProperty("hash", Order = 0)] public string hash = "";
    [JsonProperty("hitPoints", Order = 1)] public List<SerializableVector3> hitPoints = new();

    public NetworkMeleeData() { }

    public NetworkMeleeData(string hash, List<SerializableVector3> hitPoints)
    {
        this.hash = hash;
        this.hitPoints = hitPoints;
    }
}
