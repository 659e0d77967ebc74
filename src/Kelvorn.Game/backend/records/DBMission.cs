/*
 * Identifies a mission and carries its name, description and icon as strings from the _hash keys;
 * missions_type is a plain int, not an enum.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A mission's identity and texts.</summary>
public sealed class DBMission
{
    [JsonProperty("id")] public int id;
    [JsonProperty("name_hash")] public string name_hash = "";
    [JsonProperty("description_hash")] public string description_hash = "";
    [JsonProperty("missions_type")] public int missions_type;
    [JsonProperty("icon_hash")] public string icon_hash = "";
}
