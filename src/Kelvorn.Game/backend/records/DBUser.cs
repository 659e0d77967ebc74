using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An account as the backend sends it.</summary>
public sealed class DBUser
{
    [JsonProperty("id")] public int id;
    [JsonProperty("nickname")] public string nickname = "";
    [JsonProperty("enabled")] public bool enabled;
}
