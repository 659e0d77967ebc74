/*
 * Builds and runs the in-match scoreboard, from parsing a score message down to the text of a row.
 * Open builds the panel once, picks a frame for the match mode, subscribes to the room's
 * scoreboard event and starts a slide. A message then goes from OnScoreboard to the current frame,
 * which splits the lines by team key among its grids, and a grid fills its pooled rows. Slides
 * advance in Update, and the work that ends an opening, closing or leaving waits in a callback
 * until the slide is finished. Panel, frames and rows are kept between openings, so old rows can
 * show until the next message.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Net;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Match;

/// <summary>One list of scoreboard rows: the lines whose team key is this grid's, rows made as needed and kept.</summary>
public sealed class GameplayScoreGrid
{
    public const float RowHeight = 30f;

    public GameplayScoreGrid(string hash, RectTransform parent)
    {
        this.hash = hash;
        this.parent = parent;
    }

    /// <summary>
    /// Compared for equality with a score's team in BaseFrameScore.UpdateScore, so it must match
    /// the server's key exactly.
    /// </summary>
    public readonly string hash;
    public readonly RectTransform parent;
    public readonly List<GameplayScoreSlot> slots = new();

    /// <summary>
    /// Evaluated lazily over the live rows, so it reflects the state at enumeration, not at the
    /// time of the call.
    /// </summary>
    public IEnumerable<GameplayScoreSlot> Shown => slots.Where(s => s.Enabled);

    /// <summary>Every row is cleared, the missing ones are made, and row i shows line i; rows past the count stay hidden.</summary>
    public void Configure(IReadOnlyList<GameplayScore> scores)
    {
        // Clearing comes first because the list may have shrunk: with three rows made and two
        // lines given, rows 0 and 1 are filled again and row 2 stays hidden for later use.
        foreach (var s in slots) s.Clear();
        while (slots.Count < scores.Count) slots.Add(GameplayScoreSlot.Build(parent, slots.Count));
        for (int i = 0; i < scores.Count; i++) slots[i].Configure(scores[i]);
    }
}

/// <summary>One row of the scoreboard: name, kills and deaths.</summary>
public sealed class GameplayScoreSlot
{
    private GameplayScoreSlot(RectTransform row, Label name, Label kill, Label death)
    {
        Row = row;
        name_text = name;
        kill_text = kill;
        death_text = death;
    }

    public RectTransform Row { get; }
    public readonly Label name_text, kill_text, death_text;
    public bool Enabled { get; private set; }
    /// <summary>
    /// Null exactly while the row is not enabled; Clear and Configure change the two together.
    /// </summary>
    public GameplayScore? Score { get; private set; }

    /// <summary>
    /// The row is hidden, not destroyed, so that the grid can fill it again through Configure.
    /// </summary>
    public void Clear()
    {
        Enabled = false;
        Score = null;
        name_text.Text = kill_text.Text = death_text.Text = "";
        Row.SceneObject.SetActive(false);
    }

    public void Configure(GameplayScore score)
    {
        Score = score;
        Enabled = true;
        // Names come escaped from the server; the label shows them as plain text all the same.
        name_text.Text = score.nickname;
        kill_text.Text = score.kill.ToString(CultureInfo.InvariantCulture);
        death_text.Text = score.death.ToString(CultureInfo.InvariantCulture);
        Row.SceneObject.SetActive(true);
    }

    /// <summary>
    /// The index fixes the row's place for good: index 3 sits at -3 * 30 = -90 from the top of the
    /// grid. The height is RowHeight less 2, which leaves a gap of 2 between rows. The grid
    /// configures a new row in the same call that makes it.
    /// </summary>
    internal static GameplayScoreSlot Build(RectTransform parent, int index)
    {
        var row = UiBuild.At(UiBuild.Node("Row " + index.ToString(CultureInfo.InvariantCulture), parent), new Vector2(0.5f, 1),
            new Vector2(-12, GameplayScoreGrid.RowHeight - 2), new Vector2(0, -index * GameplayScoreGrid.RowHeight), new Vector2(0.5f, 1));
        // These anchors replace the centred one given above, so the row follows the width of its
        // column and the -12 in its size becomes an inset instead of a width.
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = new Vector2(1, 1);
        KelvornTheme.Skin(UiBuild.Panel(row, Color.White), KelvornTheme.Shared.Row);
        var name = UiBuild.Text(UiBuild.At(UiBuild.Node("Name", row), new Vector2(0, 0.5f), new Vector2(170, 24), new Vector2(12, 0), new Vector2(0, 0.5f)), "", 15, TextAnchor.MiddleLeft);
        var kill = UiBuild.Text(UiBuild.At(UiBuild.Node("Kills", row), new Vector2(1, 0.5f), new Vector2(50, 24), new Vector2(-70, 0)), "", 15);
        var death = UiBuild.Text(UiBuild.At(UiBuild.Node("Deaths", row), new Vector2(1, 0.5f), new Vector2(50, 24), new Vector2(-20, 0)), "", 15);
        return new GameplayScoreSlot(row, name, kill, death);
    }
}

/// <summary>A frame of the scoreboard panel: one grid for single matches, one per team in team matches.</summary>
public sealed class BaseFrameScore
{
    public const string SingleMode = "singleMode", TeamMode = "teamMode";

    public BaseFrameScore(string hash, RectTransform root, List<GameplayScoreGrid> grids, Label leaveText)
    {
        this.hash = hash;
        Root = root;
        this.grids = grids;
        leaveRoomButtonText = leaveText;
    }

    public readonly string hash;
    public RectTransform Root { get; }
    public readonly List<GameplayScoreGrid> grids;
    public readonly Label leaveRoomButtonText;
    /// <summary>
    /// Set by SetTargetFrame and cleared when the closing slide ends; Close uses it to find the
    /// frames it has to hide.
    /// </summary>
    public bool Active { get; set; }

    /// <summary>Each grid gets the lines of its own team key, in the order they came; a line of no grid's key is shown nowhere.</summary>
    public void UpdateScore(IReadOnlyList<GameplayScore> scores)
    {
        // A grid with no matching line gets an empty list, which hides its rows, so a team that
        // has lost all its players does not keep old lines.
        foreach (var grid in grids) grid.Configure(scores.Where(s => s.team == grid.hash).ToList());
    }
}

/// <summary>
/// The in-match scoreboard: a panel that slides in from the right with every player's kills and deaths,
/// grouped by team in team matches, refreshed by the room's scoreboard messages while it is open, with a
/// button to leave the room.
/// </summary>
public class GameplayScoreboard : Behaviour
{
    public const float SlideSeconds = 0.3f, LeaveSlideSeconds = 0.4f;
    public const float Width = 460f, Height = 380f;

    /// <summary>The team keys of a team match's grids, in the order they are drawn.</summary>
    public static readonly string[] TeamKeys = ["1", "2"];

    /// <summary>The canvas the panel is made under.</summary>
    public RectTransform? canvas;

    /// <summary>
    /// The last list that could be read, kept even when it is empty and the rows were left alone.
    /// </summary>
    public List<GameplayScore> score = new();
    private RectTransform? _panel;
    private readonly List<BaseFrameScore> _frames = new();
    private BaseFrameScore? _target;
    /// <summary>
    /// The room the handler was added to. It is remembered so that Unsubscribe removes the handler
    /// from that same room, whatever a new scene search would find by then.
    /// </summary>
    private Room? _subscribed;
    private float _slideFrom, _slideTo, _slideElapsed, _slideSeconds;
    /// <summary>
    /// Doubles as the running flag: non-null from Slide until Update reaches the end.
    /// </summary>
    private Action? _slideDone;

    public bool IsOpenned { get; private set; }
    public Action? OnCloseEvent { get; set; }
    public BaseFrameScore? Frame => _target;
    public bool Sliding => _slideDone != null;

    /// <summary>
    /// Searches the active scenes on every call and gives null when no engine host is current.
    /// </summary>
    public static GameplayScoreboard? Instance =>
        Kelvorn.Engine.EngineHost.HasCurrent ? Kelvorn.Engine.EngineHost.Current.Scenes.FindFirstActive<GameplayScoreboard>() : null;

    private Room? Room => Host.Scenes.FindFirstActive<Room>();

    /// <summary>Opens the panel on the frame the match settings call for; a second open while open does nothing.</summary>
    public void Open(MatchLobbySettings? matchSettings, Action? onOpenEvent, Action? onCloseEvent)
    {
        if (IsOpenned) return;
        OnCloseEvent = onCloseEvent;
        // The panel must exist before SetTargetFrame, because BuildFrame makes its nodes under it.
        _panel ??= BuildPanel();
        // Null settings fail the pattern too and so give the single frame.
        SetTargetFrame(matchSettings is { teamMode: true } ? BaseFrameScore.TeamMode : BaseFrameScore.SingleMode);
        // Without a room the panel still opens; it just receives no refreshes.
        if (Room is { } room)
        {
            _subscribed = room;
            room.ScoreboardReceived += OnScoreboard;
        }
        // Set before the slide has run, so a second Open during the slide is already turned away.
        IsOpenned = true;
        _panel.SceneObject.SetActive(true);
        Slide(Width + 40, 0, SlideSeconds, () => onOpenEvent?.Invoke());
    }

    /// <summary>Opens the panel and asks the room for the scores.</summary>
    public void OpenAndRequest()
    {
        var connection = Host.Scenes.FindFirstActive<NetworkClient>();
        Open(connection?.matchSettings, null, null);
        // Asked after Open, so the handler is already subscribed when the answer comes.
        Room?.GetPlayersScoreboard();
    }

    public void Toggle()
    {
        if (IsOpenned) Close(null);
        else OpenAndRequest();
    }

    /// <summary>
    /// Frames are built on first use and found again by hash. The previous frame is hidden before
    /// the new one shows, since both fill the same panel.
    /// </summary>
    private void SetTargetFrame(string hash)
    {
        var frame = _frames.Find(f => f.hash == hash);
        if (frame == null)
        {
            frame = BuildFrame(hash);
            _frames.Add(frame);
        }
        if (_target != null && _target != frame)
        {
            _target.Root.SceneObject.SetActive(false);
            _target.Active = false;
        }
        _target = frame;
        frame.Root.SceneObject.SetActive(true);
        frame.Active = true;
        // Looked up at each opening, unlike the panel's title, which is translated once when the
        // panel is built.
        frame.leaveRoomButtonText.Text = TranslateHandler.GetMessage("a61", "Leave");
    }

    /// <summary>A scoreboard message: a JSON array of lines; an empty or unreadable one leaves the rows as they are.</summary>
    public void OnScoreboard(string data)
    {
        // The null check covers the JSON text null, which can parse without error and still give
        // no list.
        if (!WireJson.TryDeserialize<List<GameplayScore>>(data, out var list, out string error) || list == null)
        {
            Kelvorn.Engine.App.Log.Write($"Scoreboard: unreadable scores: {error}");
            return;
        }
        score = list;
        if (list.Count == 0) return;
        _target?.UpdateScore(list);
    }

    /// <summary>
    /// The handler goes at once, but IsOpenned stays true until the slide ends, so Open does
    /// nothing while the panel is moving out.
    /// </summary>
    public void Close(Action? e)
    {
        if (!IsOpenned || _panel == null) return;
        Unsubscribe();
        Slide(0, Width + 40, SlideSeconds, () =>
        {
            foreach (var f in _frames.Where(f => f.Active))
            {
                f.Root.SceneObject.SetActive(false);
                f.Active = false;
            }
            _panel.SceneObject.SetActive(false);
            // Cleared before the callbacks run, so either of them may open the panel again.
            IsOpenned = false;
            e?.Invoke();
            // The handler is copied and the property emptied before the call, so a handler set by
            // a reopening inside it is not wiped, and the old one runs once.
            var close = OnCloseEvent;
            OnCloseEvent = null;
            close?.Invoke();
        });
    }

    /// <summary>Leaving the room from the panel: it slides away, then the match flow's leave runs.</summary>
    public void LeaveRoom()
    {
        if (_panel == null) return;
        Unsubscribe();
        Slide(0, Width + 40, LeaveSlideSeconds, () =>
        {
            foreach (var f in _frames.Where(f => f.Active)) f.Root.SceneObject.SetActive(false);
            GameplayManager.Instance?.LeaveMatch();
        });
    }

    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.ScoreboardReceived -= OnScoreboard;
        _subscribed = null;
    }

    /// <summary>
    /// Starting a slide replaces one still running, whose callback is then not run. The panel is
    /// put at the start position immediately, without waiting for the next Update.
    /// </summary>
    private void Slide(float from, float to, float seconds, Action done)
    {
        _slideFrom = from;
        _slideTo = to;
        _slideSeconds = seconds;
        _slideElapsed = 0;
        _slideDone = done;
        Place(from);
    }

    /// <summary>
    /// x is the distance from the resting place, 16 in from the right edge. At x = Width + 40 = 500
    /// the right side lies 484 past that edge, more than the width of 460, so the panel is out of
    /// view.
    /// </summary>
    private void Place(float x)
    {
        if (_panel != null) _panel.AnchoredPosition = new Vector2(-16 + x, -90);
    }

    protected override void Update()
    {
        if (_slideDone == null) return;
        _slideElapsed += Host.Time.DeltaTime;
        // A duration of zero or less finishes at once instead of dividing by it, and the clamp
        // keeps a long frame from overshooting. Opening with 0.15 of 0.3 seconds elapsed gives t =
        // 0.5 and x = 250.
        float t = _slideSeconds <= 0 ? 1 : Math.Clamp(_slideElapsed / _slideSeconds, 0, 1);
        Place(_slideFrom + (_slideTo - _slideFrom) * t);
        if (t < 1) return;
        var done = _slideDone;
        // Emptied before the call, so that a slide started by the callback is not cancelled here.
        _slideDone = null;
        done();
    }

    /// <summary>
    /// Otherwise the room's event would keep calling a destroyed scoreboard.
    /// </summary>
    protected override void OnDestroy() => Unsubscribe();

    private RectTransform BuildPanel()
    {
        var panel = UiBuild.At(UiBuild.Node("Scoreboard", canvas ?? Transform as RectTransform), new Vector2(1, 1), new Vector2(Width, Height), null, new Vector2(1, 1));
        KelvornTheme.Skin(UiBuild.Panel(panel, Color.White with { A = 0.95f }), KelvornTheme.Shared.Panel);
        var title = UiBuild.Text(UiBuild.At(UiBuild.Node("Title", panel), new Vector2(0.5f, 1), new Vector2(Width - 80, 34), new Vector2(0, -8)),
            TranslateHandler.GetMessage("scoreboard", "Scoreboard"), 20);
        title.Bold = true;
        var (close, closeImage, _) = UiBuild.Button(UiBuild.At(UiBuild.Node("Close", panel), new Vector2(1, 1), new Vector2(32, 32), new Vector2(-8, -8), new Vector2(1, 1)), "", 14, Color.White);
        KelvornTheme.Skin(closeImage, KelvornTheme.Shared.Close);
        close.OnClick.AddListener(() => Close(null));
        // Built hidden; Open activates it just before the slide.
        panel.SceneObject.SetActive(false);
        return panel;
    }

    private BaseFrameScore BuildFrame(string hash)
    {
        var root = UiBuild.Stretch(UiBuild.Node(hash, _panel));
        root.SizeDelta = new Vector2(-24, -110);
        root.AnchoredPosition = new Vector2(0, 10);
        string[] keys = hash == BaseFrameScore.TeamMode ? TeamKeys : [""];
        var grids = new List<GameplayScoreGrid>();
        // Columns split the width evenly: two team keys give 0.5 each, so the grids span 0 to 0.5
        // and 0.5 to 1.
        float share = 1f / keys.Length;
        for (int i = 0; i < keys.Length; i++)
        {
            var column = UiBuild.Node("Grid " + keys[i], root);
            column.AnchorMin = new Vector2(i * share, 0);
            column.AnchorMax = new Vector2((i + 1) * share, 1);
            // The column is 26 shorter and moved down by half of that, which leaves the space at
            // the top for the header of height 22.
            column.SizeDelta = new Vector2(-6, -26);
            column.AnchoredPosition = new Vector2(0, -13);
            Header(root, i * share, share, keys[i]);
            grids.Add(new GameplayScoreGrid(keys[i], column));
        }
        var (leave, leaveImage, leaveText) = UiBuild.Button(UiBuild.At(UiBuild.Node("Leave", root), new Vector2(0.5f, 0), new Vector2(160, 38), new Vector2(0, -48)), "", 16, Color.White);
        KelvornTheme.Skin(leaveImage, KelvornTheme.Shared.LeaveButton);
        leaveText.Bold = true;
        leave.OnClick.AddListener(LeaveRoom);
        return new BaseFrameScore(hash, root, grids, leaveText);
    }

    private static void Header(RectTransform root, float from, float share, string key)
    {
        var header = UiBuild.Node("Header", root);
        header.AnchorMin = new Vector2(from, 1);
        header.AnchorMax = new Vector2(from + share, 1);
        header.SizeDelta = new Vector2(-6, 22);
        header.Pivot = new Vector2(0.5f, 1);
        header.AnchoredPosition = Vector2.Zero;
        // Key "1" asks for the message "team_1" with the text "Team 1".
        string name = key.Length == 0 ? TranslateHandler.GetMessage("a62", "Player") : TranslateHandler.GetMessage("team_" + key, "Team " + key);
        UiBuild.Text(UiBuild.At(UiBuild.Node("Name", header), new Vector2(0, 0.5f), new Vector2(170, 20), new Vector2(12, 0), new Vector2(0, 0.5f)), name, 13, TextAnchor.MiddleLeft)
            .Color = new Color(0.8f, 0.85f, 0.9f);
        // The K and D captions use the same offsets, -70 and -20, as the numbers in
        // GameplayScoreSlot.Build; change them together to keep the columns aligned.
        UiBuild.Text(UiBuild.At(UiBuild.Node("K", header), new Vector2(1, 0.5f), new Vector2(50, 20), new Vector2(-70, 0)), "K", 13).Color = new Color(0.8f, 0.85f, 0.9f);
        UiBuild.Text(UiBuild.At(UiBuild.Node("D", header), new Vector2(1, 0.5f), new Vector2(50, 20), new Vector2(-20, 0)), "D", 13).Color = new Color(0.8f, 0.85f, 0.9f);
    }
}
