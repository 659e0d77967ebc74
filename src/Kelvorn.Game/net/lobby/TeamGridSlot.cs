/*
 * Draws one player in a lobby grid and is reused for different players over time. Configure binds
 * a player and shows the slot, UpdatePlayerStatus changes the bound player's status and its text,
 * and Dispose unbinds and hides the slot without destroying it. TeamGrid calls Dispose on its
 * slots before each refill, so Configure can run many times on one slot.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net.Lobby;

/// <summary>One player's place in a lobby grid: name and status.</summary>
public class TeamGridSlot : Behaviour
{
    public Label? name_text;
    public Label? ready_text;

    /// <summary>The place shows a player (the engine's own Enabled is the component's switch).</summary>
    public bool InUse { get; private set; }

    /// <summary>
    /// The same object the caller passed in, not a copy, so a status written here is also seen by
    /// the list it came from. Null while the slot is unused.
    /// </summary>
    public NetworkPlayerInfo? NetworkPlayerInfo { get; private set; }

    public static readonly Template Builder = new("TeamGridSlot", () =>
    {
        var rt = UiBuild.Node("Slot");
        UiBuild.Layout(rt, 26);
        KelvornTheme.Skin(UiBuild.Panel(rt, Kelvorn.Engine.Graphics.Color.White), KelvornTheme.Shared.Row);
        var slot = rt.SceneObject.AddComponent<TeamGridSlot>();
        slot.name_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Name", rt), new Vector2(0, 0.5f), new Vector2(120, 22), new Vector2(8, 0), new Vector2(0, 0.5f)), "", 12, TextAnchor.MiddleLeft);
        slot.ready_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Status", rt), new Vector2(1, 0.5f), new Vector2(90, 22), new Vector2(-8, 0), new Vector2(1, 0.5f)), "", 11, TextAnchor.MiddleRight);
        return rt.SceneObject;
    });

    /// <summary>The status text of each lobby status.</summary>
    public static string StatusText(PlayerLobbyStatus status) => status switch
    {
        PlayerLobbyStatus.WaitingForPlayers => "Waiting Initialize",
        PlayerLobbyStatus.Ready => "Ready",
        PlayerLobbyStatus.WaitingForInitialize => "Initializing",
        PlayerLobbyStatus.Playing => "Playing",
        _ => "",
    };

    public void Configure(NetworkPlayerInfo player)
    {
        NetworkPlayerInfo = player;
        InUse = true;
        if (name_text != null) name_text.Text = player.Nickname;
        if (ready_text != null)
        {
            // The leader's status in the first colour gradient of the settings, the others' in the second.
            var lua = StaticComponents.Instance?.Lua;
            // The gradient must exist and its top-left colour must parse as hex, otherwise the
            // label keeps the colour it has. With only one gradient in the settings, index 0
            // serves the leader and other players get no new colour.
            int gradient = player.Leader ? 0 : 1;
            if (lua != null && lua.textColorGradients.Count > gradient
                && Kelvorn.Engine.Graphics.Color.TryParseHex(lua.GetColorGradient(gradient).topLeft, out var color))
                ready_text.Color = color;
        }
        // This must come after NetworkPlayerInfo is set, since UpdatePlayerStatus returns early
        // without a player.
        UpdatePlayerStatus(player.Status);
        SceneObject.SetActive(true);
    }

    public void UpdatePlayerStatus(PlayerLobbyStatus status)
    {
        if (NetworkPlayerInfo == null) return;
        NetworkPlayerInfo.Status = status;
        if (ready_text != null) ready_text.Text = StatusText(status);
    }

    public void Dispose()
    {
        InUse = false;
        NetworkPlayerInfo = null;
        // The name is left in its label; the next Configure overwrites it before the slot is shown
        // again.
        if (ready_text != null) ready_text.Text = "";
        SceneObject.SetActive(false);
    }
}
