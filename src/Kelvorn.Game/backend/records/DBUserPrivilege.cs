using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A privilege held by the user.</summary>
public sealed class DBUserPrivilege
{
    [JsonProperty("privileges_id")] public int privileges_id;
    [JsonProperty("privilege")] public DBPrivilege? privilege;
}
