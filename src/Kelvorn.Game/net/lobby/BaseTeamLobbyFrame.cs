/*
 * Holds what the match lobby frames share: showing and hiding, passing clicks on to the lobby, and
 * building captions and player columns. Subclasses supply the handling of the player list and of
 * status changes.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.UI;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net.Lobby;

/// <summary>A match lobby frame: the single-mode one or the team one, shown while its lobby kind is open.</summary>
public abstract class BaseTeamLobbyFrame : Behaviour
{
    public string hash = "";
    public TeamLobbyObject? lobby;

    public string Hash => hash;

    /// <summary>
    /// Set along with the scene object's state by Configure and Enable, not read from it; switching
    /// the scene object directly leaves this value behind.
    /// </summary>
    public bool Active { get; protected set; }

    public virtual void Configure()
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        Active = true;
    }

    public void Enable(bool on)
    {
        SceneObject.SetActive(on);
        Active = on;
    }

    /// <summary>
    /// Only hides the frame, so Configure or Enable can show it again.
    /// </summary>
    public virtual void Dispose() => Enable(false);

    public abstract void UpdatePlayerList(List<NetworkPlayerInfo> players);

    public abstract void OnPlayerStatusChanged(int networkPlayerId, PlayerLobbyStatus status);

    public virtual void OnReadyClick() => lobby?.OnReadyClick();

    public virtual void OnChangeTeamClick() => lobby?.OnChangeTeamClick();

    public virtual void OnInviteClick() { }

    /// <summary>
    /// Hangs from its top edge at -30. A Caption with the same anchor starts at -6 and is 22 high,
    /// so it ends at -28, just above the column.
    /// </summary>
    protected static TeamGrid Grid(RectTransform parent, string name, Vector2 anchor, string hash)
    {
        var rt = UiBuild.At(UiBuild.Node(name, parent), anchor, new Vector2(180, 170), new Vector2(0, -30), new Vector2(0.5f, 1));
        var layout = rt.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 3;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        var grid = rt.SceneObject.AddComponent<TeamGrid>();
        grid.hash = hash;
        grid.parent = rt;
        return grid;
    }

    protected static Label Caption(RectTransform parent, string name, Vector2 anchor) =>
        UiBuild.Text(UiBuild.At(UiBuild.Node(name, parent), anchor, new Vector2(180, 22), new Vector2(0, -6), new Vector2(0.5f, 1)), "", 13);

    protected static void SetText(Label? label, string key) { if (label != null) label.Text = TranslateHandler.GetMessage(key, key); }
}
