/*
 * Maps terse JSON keys to readable field names. The key in each attribute is the wire contract: a
 * field can be renamed freely, but a changed key no longer matches what the server sends.
 */
using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>Properties of a room as the game server sends them, under short keys.</summary>
public sealed class RoomProps
{
    [JsonProperty("N")] public string roomName = "";
    [JsonProperty("P")] public string roomPassword = "";
    [JsonProperty("M")] public int roomMap;
    /// <summary>
    /// Differs by one letter from the key I, which holds the Initialized flag.
    /// </summary>
    [JsonProperty("ID")] public int groupID;
    [JsonProperty("MP")] public int roomMaxPlayers;
    [JsonProperty("CP")] public int roomCurrentPlayers;
    [JsonProperty("IA")] public bool ignoreAttributes;
    [JsonProperty("CF")] public bool canFly;
    [JsonProperty("CT")] public bool canUseTechniques;
    [JsonProperty("R")] public bool reverseTransformation;
    [JsonProperty("TM")] public bool teamMode;
    [JsonProperty("GM")] public GameMode gameMode;
    [JsonProperty("UG")] public bool useGadgets;
    [JsonProperty("MV")] public int mapVariation;
    [JsonProperty("I")] public bool Initialized;
}
