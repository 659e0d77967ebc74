/*
 * Shows every player of the lobby in one grid, whatever their team. Builder makes the title and
 * the grid, and Configure writes the translated captions. After that the window hands in either a
 * whole player list, which refills the grid, or one player's new status, which goes straight to
 * that player's slot.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net.Lobby;

/// <summary>The frame of a lobby where everyone plays alone: one grid of every player.</summary>
public class SingleModeFrame : BaseTeamLobbyFrame
{
    public const string FrameHash = "singleMode";

    public Label? tittle_text, ready_text, invite_text;
    public TeamGrid? grid;

    public static readonly Template Builder = new("SingleModeFrame", () =>
    {
        var rt = UiBuild.Stretch(UiBuild.Node(FrameHash));
        var frame = rt.SceneObject.AddComponent<SingleModeFrame>();
        frame.hash = FrameHash;
        frame.tittle_text = Caption(rt, "Title", new Vector2(0.5f, 1));
        frame.grid = Grid(rt, "Players", new Vector2(0.5f, 1), "");
        return rt.SceneObject;
    });

    public override void Configure()
    {
        base.Configure();
        SetText(tittle_text, "a137");
        SetText(ready_text, "a138");
        SetText(invite_text, "a139");
    }

    public override void UpdatePlayerList(List<NetworkPlayerInfo> players) => grid?.Configure(players);

    public override void OnPlayerStatusChanged(int networkPlayerId, PlayerLobbyStatus status)
    {
        // Hidden slots stay in the grid for reuse, so InUse is checked as well as the id. An id
        // that no visible slot shows changes nothing.
        if (grid == null) return;
        foreach (var slot in grid.Slots)
            if (slot.InUse && slot.NetworkPlayerInfo?.NetworkId == networkPlayerId) slot.UpdatePlayerStatus(status);
    }
}
