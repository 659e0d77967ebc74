using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>Where to spawn, sent inside the respawn values: {"spawnPos":{"x","y"}}.</summary>
public sealed class RespawSettings
{
    [JsonProperty("spawnPos")] public SerializableVector3 spawnPos;

    public RespawSettings()
    {
    }

    public RespawSettings(float x, float y) => spawnPos = new SerializableVector3(x, y);
}
