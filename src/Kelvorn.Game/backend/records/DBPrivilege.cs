using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A privilege and its rank.</summary>
public sealed class DBPrivilege
{
    [JsonProperty("name")] public string name = "";
    [JsonProperty("priority")] public int priority;
}
