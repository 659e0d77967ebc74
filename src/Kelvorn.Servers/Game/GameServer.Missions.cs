using Kelvorn.Engine.App;

namespace Kelvorn.Servers.Game;

public sealed partial class GameServer
{
    public const int MaxMissionId = 100_000;

    /// <summary>
    /// A hunt mission asked for by a player: it runs where mission givers stand (lobby zones and hunt rooms),
    /// one at a time, and ends when the player leaves the room. Match rooms run none.
    /// </summary>
    private static bool RegisterMission(GameRoom room, GamePlayer p, int missionId)
    {
        bool ok = missionId is > 0 and <= MaxMissionId && p.Mission == null
            && (room.IsLobbyZone || room.GameSettings == Kelvorn.Protocol.Records.GameSettingsIds.Hunt);
        if (!ok)
        {
            Log.Write($"Game server: refused mission {missionId} to {p} in room {room.Id}.");
            return false;
        }
        p.Mission = missionId;
        return true;
    }
}
