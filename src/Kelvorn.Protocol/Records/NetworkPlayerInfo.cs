using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>One player of a match lobby; keys are read without regard to letter case.</summary>
public sealed class NetworkPlayerInfo
{
    [JsonProperty("Nickname")] public string Nickname { get; set; } = "";
    [JsonProperty("NetworkId")] public int NetworkId { get; set; }
    /// <summary>Team name; equals the hash of a team grid.</summary>
    [JsonProperty("Team")] public string Team { get; set; } = "";
    [JsonProperty("Leader")] public bool Leader { get; set; }
    [JsonProperty("Status")] public PlayerLobbyStatus Status { get; set; }
}
