/*
 * Joins a room's listing data with the ServerInfo of the server it belongs to. Being a struct, it
 * is copied on assignment, nested server included, so a change to a copy does not reach the
 * element in a list.
 */
using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>One room of the master's room list, a value record.</summary>
public struct NodeRoom
{
    [JsonProperty("server", Order = 0)] public ServerInfo server;
    /// <summary>
    /// No initialiser here, so a default NodeRoom has null in both strings, unlike the empty
    /// strings of RoomProps.
    /// </summary>
    [JsonProperty("roomName", Order = 1)] public string roomName;
    [JsonProperty("roomPassword", Order = 2)] public string roomPassword;
    [JsonProperty("roomId", Order = 3)] public int roomId;
    [JsonProperty("mapId", Order = 4)] public int mapId;
    [JsonProperty("currentPlayers", Order = 5)] public int currentPlayers;
    [JsonProperty("maxPlayers", Order = 6)] public int maxPlayers;
    [JsonProperty("ignoreAttributes", Order = 7)] public bool ignoreAttributes;
    [JsonProperty("canFly", Order = 8)] public bool canFly;
    [JsonProperty("canUseTechniques", Order = 9)] public bool canUseTechniques;
    [JsonProperty("gameMode", Order = 10)] public GameMode gameMode;
    [JsonProperty("teamMode", Order = 11)] public bool teamMode;
}
