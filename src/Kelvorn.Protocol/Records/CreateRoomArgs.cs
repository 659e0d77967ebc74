/*
 * Carries the choices for a new room as one JSON object. The Order values fix the key sequence on
 * writing; reading goes by key name, so a missing key leaves the field at its initial value. The
 * code that builds a room can use the long constructor, while Json.NET uses the empty one and then
 * fills the fields.
 */
using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>Arguments of a new room, sent by "CreateNetworkLobby"; keys in this order.</summary>
public sealed class CreateRoomArgs
{
    [JsonProperty("name", Order = 0)] public string name = "";
    [JsonProperty("password", Order = 1)] public string password = "";
    [JsonProperty("mapId", Order = 2)] public int mapId;
    [JsonProperty("mapVariationId", Order = 3)] public int mapVariationId;
    [JsonProperty("maxPlayers", Order = 4)] public int maxPlayers;
    [JsonProperty("gameMode", Order = 5)] public GameMode gameMode;
    [JsonProperty("ignoreAttributes", Order = 6)] public bool ignoreAttributes;
    [JsonProperty("canFly", Order = 7)] public bool canFly;
    [JsonProperty("canUseTechniques", Order = 8)] public bool canUseTechniques;
    [JsonProperty("reverseTransformation", Order = 9)] public bool reverseTransformation;
    [JsonProperty("useGadgets", Order = 10)] public bool useGadgets;
    /// <summary>Null when the room is not a team match.</summary>
    [JsonProperty("teamArgs", Order = 11)] public TeamRoomArgs? teamArgs;

    [JsonConstructor]
    public CreateRoomArgs()
    {
    }

    /// <summary>
    /// Takes no canFly, canUseTechniques or teamArgs: they stay false, false and null until the
    /// caller sets them on the new object. The three bool parameters sit side by side, so swapped
    /// arguments still compile.
    /// </summary>
    public CreateRoomArgs(string name, string password, int mapId, int mapVariationId, int maxPlayers,
        bool ignoreAttributes, bool reverseTransformation, bool useGadgets, GameMode gameMode)
    {
        this.name = name;
        this.password = password;
        this.mapId = mapId;
        this.mapVariationId = mapVariationId;
        this.maxPlayers = maxPlayers;
        this.ignoreAttributes = ignoreAttributes;
        this.reverseTransformation = reverseTransformation;
        this.useGadgets = useGadgets;
        this.gameMode = gameMode;
    }
}
