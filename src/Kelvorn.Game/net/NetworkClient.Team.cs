/*
 * Subscribes the HUD's team score handler to one room at a time, remembering the pair so the next
 * group join can detach exactly it.
 */
using Kelvorn.Game.Match;

namespace Kelvorn.Game.Net;

// A team match's score strip: configured at the group join, then fed by the room's team score messages.
public partial class NetworkClient
{
    private Room? _teamScoreRoom;
    private GameplayHUD? _teamScoreHud;

    private void ConfigureTeamHud(string scoreboardJson)
    {
        // Comes before the early returns, so a spectator or non-team join also drops the old
        // subscription.
        ReleaseTeamHud();
        if (matchSettings is not { teamMode: true } || IsSpectator) return;
        var hud = Host.Scenes.FindFirstActive<GameplayUI>()?.Hud;
        var room = Host.Scenes.FindFirstActive<Room>();
        if (hud == null) return;
        hud.ConfigureTeamMode(scoreboardJson);
        // Without a room the HUD stays configured, but nothing is subscribed or stored.
        if (room == null) return;
        _teamScoreRoom = room;
        _teamScoreHud = hud;
        room.OnMatchScoreboardCallback += hud.SyncTeamModeScore;
    }

    private void ReleaseTeamHud()
    {
        if (_teamScoreRoom != null && _teamScoreHud != null) _teamScoreRoom.OnMatchScoreboardCallback -= _teamScoreHud.SyncTeamModeScore;
        _teamScoreRoom = null;
        _teamScoreHud = null;
    }
}
