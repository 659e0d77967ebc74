/*
 * Describes an existing lobby as flat JSON, covering much the same choices as CreateRoomArgs but
 * under its own key set and order.
 */
using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>Settings of a match lobby, sent when a player joins it.</summary>
public sealed class MatchLobbySettings
{
    [JsonProperty("name", Order = 0)] public string name = "";
    [JsonProperty("password", Order = 1)] public string password = "";
    [JsonProperty("mapId", Order = 2)] public int mapId;
    /// <summary>
    /// The key is mapVariation here but mapVariationId in CreateRoomArgs, so the two JSON forms are
    /// not interchangeable.
    /// </summary>
    [JsonProperty("mapVariation", Order = 3)] public int mapVariation;
    /// <summary>
    /// Only a flag; the time and player indexes of TeamRoomArgs are not carried here.
    /// </summary>
    [JsonProperty("teamMode", Order = 4)] public bool teamMode;
    [JsonProperty("reverseTransformation", Order = 5)] public bool reverseTransformation;
    [JsonProperty("canFly", Order = 6)] public bool canFly;
    [JsonProperty("canUseTechniques", Order = 7)] public bool canUseTechniques;
    [JsonProperty("useGadgets", Order = 8)] public bool useGadgets;
    [JsonProperty("ignoreAttributes", Order = 9)] public bool ignoreAttributes;
}
