/*
 * Holds one player's final result as plain JSON fields; a key missing on reading leaves its number
 * at 0 and nickname at an empty string.
 */
using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>One podium line of the play-mode end, inside {"users":[...]}.</summary>
public sealed class DBNetworkScore
{
    [JsonProperty("network_id", Order = 0)] public int network_id;
    [JsonProperty("score", Order = 1)] public int score;
    [JsonProperty("nickname", Order = 2)] public string nickname = "";
    [JsonProperty("character_id", Order = 3)] public int character_id;
    [JsonProperty("kills", Order = 4)] public int kills;
    [JsonProperty("deaths", Order = 5)] public int deaths;
}
