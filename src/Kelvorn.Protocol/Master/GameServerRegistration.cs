using Newtonsoft.Json;

namespace Kelvorn.Protocol.Master;

/// <summary>How a game server introduces itself to the master.</summary>
public sealed class GameServerRegistration
{
    /// <summary>Address players connect to.</summary>
    [JsonProperty("serverIp")] public string serverIp = "";
    [JsonProperty("serverPort")] public int serverPort;
    [JsonProperty("countryId")] public int countryId = 1;

    /// <summary>The dimension whose lobby zone it serves; empty for a server that only hosts rooms.</summary>
    [JsonProperty("dimension")] public string dimension = "";

    /// <summary>Zone number inside the dimension (1 to 5); 0 with no dimension.</summary>
    [JsonProperty("zone")] public int zone;

    [JsonProperty("maxConnections")] public int maxConnections = 12;

    /// <summary>Whether players may create and join match rooms on it (it is then in the global list).</summary>
    [JsonProperty("hostsRooms")] public bool hostsRooms;

    /// <summary>The master's registration key, when the master asks for one.</summary>
    [JsonProperty("key")] public string key = "";
}
