using Kelvorn.Protocol.Records;
using Newtonsoft.Json;

namespace Kelvorn.Protocol.Master;

/// <summary>A game server's heartbeat: its player count and its open rooms (their server field is filled by the master).</summary>
public sealed class GameServerStatus
{
    [JsonProperty("connectedPlayers")] public int connectedPlayers;
    [JsonProperty("rooms")] public List<NodeRoom> rooms = new();
}
