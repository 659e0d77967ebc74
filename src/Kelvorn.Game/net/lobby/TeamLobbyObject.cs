/*
 * Builds the match lobby window and keeps one frame per lobby kind, of which one is the target.
 * SetTargetFrame makes or finds the frame and must run before player lists or frame button clicks
 * can have an effect. Ready and change-team clicks go to the target frame first, which can delay
 * them before they reach the window's callbacks; leave and invite go to the callbacks directly.
 * Player lists go to the target frame, while status changes name their frame by hash.
 */
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net.Lobby;

/// <summary>The match lobby window: its title, the frame of the lobby's kind, and the leave, ready and change-team buttons.</summary>
public class TeamLobbyObject : Behaviour
{
    public TeamLobbyUI? _ui;
    /// <summary>
    /// Set together by Configure; a null one makes its button do nothing.
    /// </summary>
    public Action? onClose, onReady, onChangeTeam, onInvite;
    /// <summary>
    /// Each key equals the hash the frame's Builder writes into the frame. GetFrame compares that
    /// hash, so if the two differed, the frame would not be found and a new one would be made each
    /// time.
    /// </summary>
    public readonly Dictionary<string, Template> frameTemplates = new()
    {
        [SingleModeFrame.FrameHash] = SingleModeFrame.Builder,
        [TeamModeFrame.FrameHash] = TeamModeFrame.Builder,
    };
    /// <summary>
    /// Frames made so far, at most one for each hash; they stay here when switched off, ready for
    /// reuse.
    /// </summary>
    public readonly List<BaseTeamLobbyFrame> frames = new();
    public BaseTeamLobbyFrame? _targetFrame;
    public RectTransform? frameParent;
    public Button? ready_button, changeTeam_button, close_button, invite_button;

    public TeamLobbyUI? UI => _ui;

    public BaseTeamLobbyFrame? TargetFrame => _targetFrame;

    public static readonly Template Builder = new("TeamLobby", () =>
    {
        var rt = UiBuild.At(UiBuild.Node("TeamLobby"), new Vector2(0.5f, 0.5f), new Vector2(440, 300));
        var theme = KelvornTheme.Shared;
        KelvornTheme.Skin(UiBuild.Panel(rt, Kelvorn.Engine.Graphics.Color.White), theme.Panel);
        var lobby = rt.SceneObject.AddComponent<TeamLobbyObject>();
        var ui = rt.SceneObject.AddComponent<TeamLobbyUI>();
        ui.tittle_text = UiBuild.Text(UiBuild.TopStretch(UiBuild.Node("Title", rt), 30), "", 15);
        ui.tittle_text.Color = ThemeArt.Gold;
        ui.tittle_text.Bold = true;
        lobby._ui = ui;
        // The area is 210 high and starts 34 below the top, so it ends at 244 of the window's 300.
        // That clears the 30-high title above and the buttons below, whose tops lie 40 above the
        // bottom edge.
        lobby.frameParent = UiBuild.At(UiBuild.Node("Frames", rt), new Vector2(0.5f, 1), new Vector2(420, 210), new Vector2(0, -34), new Vector2(0.5f, 1));
        // The buttons are 100 wide and their centres 108 apart (-160, -52, 56, 164), which leaves
        // a gap of 8 between neighbours.
        Button Bottom(string name, string text, float x, Kelvorn.Engine.Graphics.Sprite face)
        {
            var (b, image, label) = UiBuild.Button(UiBuild.At(UiBuild.Node(name, rt), new Vector2(0.5f, 0), new Vector2(100, 30), new Vector2(x, 10), new Vector2(0.5f, 0)), text, 12, Kelvorn.Engine.Graphics.Color.White);
            KelvornTheme.Skin(image, face);
            label.Bold = true;
            return b;
        }
        lobby.close_button = Bottom("Leave", "Leave", -160, theme.LeaveButton);
        lobby.changeTeam_button = Bottom("ChangeTeam", "Change team", -52, theme.Button);
        lobby.invite_button = Bottom("Invite", "Invite", 56, theme.Button);
        lobby.ready_button = Bottom("Ready", "Ready", 164, theme.GoldButton);
        return rt.SceneObject;
    });

    protected override void Awake()
    {
        close_button?.OnClick.AddListener(Input_Close);
        // The target frame is read at the time of the click, so these listeners stay right when
        // the frame changes, and a click before any frame is set does nothing.
        ready_button?.OnClick.AddListener(() => _targetFrame?.OnReadyClick());
        changeTeam_button?.OnClick.AddListener(() => _targetFrame?.OnChangeTeamClick());
        invite_button?.OnClick.AddListener(Input_Invite);
    }

    /// <summary>
    /// Replaces all four callbacks at once, so a reused window does not call back to its previous
    /// opener.
    /// </summary>
    public void Configure(Action? onClose, Action? onReady, Action? onChangeTeam, Action? onInvite)
    {
        this.onClose = onClose;
        this.onReady = onReady;
        this.onChangeTeam = onChangeTeam;
        this.onInvite = onInvite;
    }

    /// <summary>Makes the frame of that kind the one in use (made on first use); unknown kinds log and change nothing.</summary>
    public void SetTargetFrame(string hash)
    {
        var frame = GetFrame(hash, frames);
        if (frame == null)
        {
            if (!frameTemplates.TryGetValue(hash, out var template))
            {
                Log.Write($"Match lobby: no frame template for \"{hash}\"");
                // The previous frame stays the target and stays visible.
                return;
            }
            var obj = Host.Instantiate(template);
            obj.Transform.SetParent(frameParent ?? Transform, false);
            frame = obj.GetComponent<BaseTeamLobbyFrame>();
            if (frame == null) return;
            // The frame needs this link to pass its clicks back to the window's callbacks.
            frame.lobby = this;
            // The buttons belong to the window, but the team frame switches them on and off, so it
            // is handed references when it is made.
            if (frame is TeamModeFrame team)
            {
                team.changeTeam_button = changeTeam_button;
                team.ready_button = ready_button;
                team.invite_button = invite_button;
            }
            frames.Add(frame);
        }
        // Other frames share the same parent area, so they are switched off before this one is
        // configured.
        foreach (var other in frames)
            if (other != frame && other.Active) other.Enable(false);
        frame.Configure();
        // Changing team has a meaning only in a team lobby, so the button is hidden for the
        // single-mode frame.
        if (changeTeam_button != null) changeTeam_button.SceneObject.SetActive(frame is TeamModeFrame);
        _targetFrame = frame;
    }

    public BaseTeamLobbyFrame? GetFrame(string hash, List<BaseTeamLobbyFrame> list) => list.FirstOrDefault(f => f.Hash == hash);

    public void UpdatePlayerList(List<NetworkPlayerInfo> players) => _targetFrame?.UpdatePlayerList(players);

    /// <summary>
    /// Finds the frame by hash and not through the target. If that frame has not been made yet, the
    /// change is logged and dropped.
    /// </summary>
    public void OnPlayerStatusChanged(string hash, PlayerLobbyStatus status, int networkId)
    {
        var frame = GetFrame(hash, frames);
        if (frame == null)
        {
            Log.Write("Error: SetPlayerReady");
            return;
        }
        frame.OnPlayerStatusChanged(networkId, status);
    }

    /// <summary>
    /// Only active frames are disposed. They remain in the list, so a later SetTargetFrame finds
    /// them again.
    /// </summary>
    public void DisposeFrames()
    {
        foreach (var f in frames)
            if (f.Active) f.Dispose();
    }

    public void Input_Close() => onClose?.Invoke();

    public void OnReadyClick() => onReady?.Invoke();

    public void OnChangeTeamClick() => onChangeTeam?.Invoke();

    public void Input_Invite() => onInvite?.Invoke();
}

/// <summary>The match lobby window's title.</summary>
public class TeamLobbyUI : Behaviour
{
    public Label? tittle_text;

    public void Configure(bool teamMode)
    {
        if (tittle_text != null) tittle_text.Text = TranslateHandler.GetMessage(teamMode ? "teamModeTittle" : "singleModeTittle", teamMode ? "Team match" : "Free for all");
    }
}
