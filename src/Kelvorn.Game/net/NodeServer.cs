/*
 * Pairs a zone number with the server that runs it, if any: a new row keeps the empty-zone
 * defaults until SetServerInfo replaces them with that server's own limit and count.
 */
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net;

/// <summary>One zone row of the picker; a zone without a server counts 0 of 12.</summary>
public class NodeServer
{
    public const int EmptyZoneLimit = 12;

    public string name = "";
    public int currentPlayers;
    public int maxPlayers = EmptyZoneLimit;
    public int serverZone;
    public ServerInfo serverInfo;

    public NodeServer()
    {
    }

    public NodeServer(string name, int serverZone)
    {
        this.name = name;
        this.serverZone = serverZone;
    }

    public bool IsAvailable => currentPlayers < maxPlayers;

    /// <summary>
    /// Goes by the stored info, not the counts: an empty zone is available at 0 of 12 yet has no
    /// server.
    /// </summary>
    public bool HasServer => serverInfo != default;

    public void SetServerInfo(ServerInfo info)
    {
        serverInfo = info;
        maxPlayers = info.serverMaxConnections;
        currentPlayers = info.connectedPlayersCount;
    }
}
