/*
 * Splits the lobby's players over two team grids and controls the window's change-team and ready
 * buttons. A full list is divided by comparing each player's team with each grid's hash; a status
 * change is searched for in both grids. The button fields are filled by the window after the frame
 * is made, not by Builder, so code here allows for null. Clicks on change team pause the button
 * and reach the window only after the pause.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.UI;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net.Lobby;

/// <summary>The frame of a team lobby: one grid per team; the local player's ready status locks its change-team button.</summary>
public class TeamModeFrame : BaseTeamLobbyFrame
{
    public const string FrameHash = "teamMode";
    public const float ButtonPause = 0.2f;

    public Label? tittleTeamA_text, tittleTeamB_text, ready_text, changeTeam_text, invite_text;
    public Button? changeTeam_button, invite_button, ready_button;
    /// <summary>
    /// The order matches the team keys: the left grid takes key 0 and the right grid key 1.
    /// </summary>
    public readonly List<TeamGrid> grids = new();

    public static readonly Template Builder = new("TeamModeFrame", () =>
    {
        var rt = UiBuild.Stretch(UiBuild.Node(FrameHash));
        var frame = rt.SceneObject.AddComponent<TeamModeFrame>();
        frame.hash = FrameHash;
        frame.tittleTeamA_text = Caption(rt, "Team A", new Vector2(0.27f, 1));
        frame.tittleTeamB_text = Caption(rt, "Team B", new Vector2(0.73f, 1));
        // The grids' keys are the game server's team names.
        frame.grids.Add(Grid(rt, "Grid A", new Vector2(0.27f, 1), Kelvorn.Game.Match.GameplayScoreboard.TeamKeys[0]));
        frame.grids.Add(Grid(rt, "Grid B", new Vector2(0.73f, 1), Kelvorn.Game.Match.GameplayScoreboard.TeamKeys[1]));
        return rt.SceneObject;
    });

    public override void Configure()
    {
        base.Configure();
        SetText(tittleTeamA_text, "a141");
        SetText(tittleTeamB_text, "a142");
        SetText(changeTeam_text, "a140");
        SetText(ready_text, "a138");
        SetText(invite_text, "a139");
    }

    public override void UpdatePlayerList(List<NetworkPlayerInfo> players)
    {
        // A team without players gets an empty list, which hides all its slots. A player whose
        // team matches neither hash is not shown.
        foreach (var g in grids) g.Configure(players.Where(p => p.Team == g.Hash).ToList());
    }

    public override void OnPlayerStatusChanged(int networkPlayerId, PlayerLobbyStatus status)
    {
        // The id does not tell the team, so both grids are searched.
        foreach (var g in grids)
            foreach (var slot in g.Slots)
                if (slot.InUse && slot.NetworkPlayerInfo?.NetworkId == networkPlayerId) slot.UpdatePlayerStatus(status);
        // Other players' changes only redraw their slots; the buttons follow the local player
        // alone.
        if (networkPlayerId != GameServerConnection.Current?.OwnNetworkId) return;
        // Ready locks the button and any other status frees it, in line with the manager, which
        // turns down a team change from a ready player who does not lead.
        if (changeTeam_button != null) changeTeam_button.Interactable = status != PlayerLobbyStatus.Ready;
        Pause(ready_button);
    }

    public override void OnChangeTeamClick()
    {
        // The button goes off at once and the request follows after ButtonPause, so quick repeated
        // clicks give one request.
        Pause(changeTeam_button);
        StaticComponents.Instance?.RequestCooldown(ButtonPause, () => lobby?.OnChangeTeamClick());
    }

    /// <summary>
    /// Switches the button off now and on again when the cooldown ends, whatever its state was
    /// before the call.
    /// </summary>
    private static void Pause(Button? button)
    {
        if (button == null) return;
        button.Interactable = false;
        StaticComponents.Instance?.RequestCooldown(ButtonPause, () => button.Interactable = true);
    }
}
