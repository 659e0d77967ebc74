/*
 * Identifies a game server together with its current load. Two kinds of equality work side by
 * side: Compare looks at address, port, country and zone, while Equals, the operators and the hash
 * also take in both player counts.
 */
using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>One dedicated game server, a value copied, never shared. The default value means "no server".</summary>
public struct ServerInfo : IEquatable<ServerInfo>
{
    /// <summary>
    /// Null in a default value, since a struct's fields start zeroed and no constructor runs.
    /// </summary>
    [JsonProperty("serverIp", Order = 0)] public string serverIp;
    [JsonProperty("serverPort", Order = 1)] public int serverPort;
    [JsonProperty("countryId", Order = 2)] public int countryId;
    [JsonProperty("serverZone", Order = 3)] public int serverZone;
    [JsonProperty("connectedPlayersCount", Order = 4)] public int connectedPlayersCount;
    [JsonProperty("serverMaxConnections", Order = 5)] public int serverMaxConnections;

    /// <summary>A server built by the client itself always gets country 1.</summary>
    public ServerInfo(string serverIp, int serverPort, int serverZone, int connectedPlayersCount, int serverMaxConnections)
    {
        this.serverIp = serverIp;
        this.serverPort = serverPort;
        countryId = 1;
        this.serverZone = serverZone;
        this.connectedPlayersCount = connectedPlayersCount;
        this.serverMaxConnections = serverMaxConnections;
    }

    /// <summary>Same server, player counts ignored.</summary>
    public readonly bool Compare(ServerInfo other) =>
        serverIp == other.serverIp && serverPort == other.serverPort && countryId == other.countryId && serverZone == other.serverZone;

    /// <summary>
    /// The same server seen with 10 and then 11 players passes Compare but is unequal here, so use
    /// Compare to find a server again after its counts change.
    /// </summary>
    public readonly bool Equals(ServerInfo other) =>
        Compare(other) && connectedPlayersCount == other.connectedPlayersCount && serverMaxConnections == other.serverMaxConnections;

    public override readonly bool Equals(object? obj) => obj is ServerInfo s && Equals(s);

    /// <summary>
    /// Covers the same six fields as Equals. They are mutable, so changing one while the value is a
    /// dictionary key makes the entry unfindable.
    /// </summary>
    public override readonly int GetHashCode() =>
        HashCode.Combine(serverIp ?? "", serverPort, countryId, serverZone, connectedPlayersCount, serverMaxConnections);

    public static bool operator ==(ServerInfo a, ServerInfo b) => a.Equals(b);

    public static bool operator !=(ServerInfo a, ServerInfo b) => !a.Equals(b);

    /// <summary>
    /// A null serverIp prints as nothing, so the default value gives ":0 country 0 zone 0 (0/0)".
    /// </summary>
    public override readonly string ToString() => $"{serverIp}:{serverPort} country {countryId} zone {serverZone} ({connectedPlayersCount}/{serverMaxConnections})";
}
