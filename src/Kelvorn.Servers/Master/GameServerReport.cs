using Kelvorn.Protocol.Records;
using Kelvorn.Servers.Game;

namespace Kelvorn.Servers.Master;

/// <summary>
/// Feeds a game server's state to its master link: call <see cref="Tick"/> from the game server's own
/// loop (its rooms are touched only there); it reports at most every interval, and only what changed.
/// </summary>
public sealed class GameServerReport
{
    private readonly GameServer _server;
    private readonly MasterLink _link;
    private readonly long _intervalMs;
    private long _last = long.MinValue / 2;

    public GameServerReport(GameServer server, MasterLink link, TimeSpan? interval = null)
    {
        _server = server;
        _link = link;
        _intervalMs = (long)(interval ?? TimeSpan.FromMilliseconds(250)).TotalMilliseconds;
    }

    public void Tick()
    {
        long now = Environment.TickCount64;
        if (now - _last < _intervalMs) return;
        _last = now;
        _link.SetStatus(_server.Players.Count, Rooms(_server));
    }

    /// <summary>The match rooms of a game server as the master lists them; a locked room shows only that it is locked.</summary>
    public static List<NodeRoom> Rooms(GameServer server)
    {
        var rooms = new List<NodeRoom>();
        foreach (var room in server.Rooms)
        {
            if (!room.IsListed) continue;
            var p = room.Props;
            rooms.Add(new NodeRoom
            {
                roomId = room.Id,
                roomName = p.roomName,
                roomPassword = room.Password.Length > 0 ? LockedMark : "",
                mapId = p.roomMap,
                currentPlayers = room.ShownPlayerCount,
                maxPlayers = p.roomMaxPlayers,
                ignoreAttributes = p.ignoreAttributes,
                canFly = p.canFly,
                canUseTechniques = p.canUseTechniques,
                gameMode = p.gameMode,
                teamMode = p.teamMode,
            });
        }
        return rooms;
    }

    /// <summary>What a locked room's password reads as in the lists: the password itself never leaves its game server.</summary>
    public const string LockedMark = "*";
}
