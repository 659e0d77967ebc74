using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>What the master sends on connect: players online and the global server list.</summary>
public sealed class MasterInitialInfo
{
    [JsonProperty("connectsPlayers", Order = 0)] public int connectsPlayers;
    [JsonProperty("servers", Order = 1)] public List<ServerInfo> servers = new();
}
