/*
 * Fills a row of the room list from one RoomObject and reports clicks on it. Setup stores the room
 * and its placement and writes the texts made by the static helpers. The click listener reads the
 * stored room, placement and callback when the click comes, so the row can be given another room
 * or callback without a new listener.
 */
using System.Globalization;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net;

/// <summary>The older room row: map icon, name with its state, solo or team count, map name with the mode title; no spectator button.</summary>
public class TemplateRoom : BaseTemplateRoom
{
    public Image? icon;
    public Label? name_text, count_text, mode_text;
    public Button? button;
    /// <summary>
    /// Null until the first Setup; a click before that is ignored.
    /// </summary>
    private RoomObject? _room;
    private int _index;
    private Action<RoomObject, int>? _onClick;

    protected override void Awake() => button?.OnClick.AddListener(() => { if (_room != null) _onClick?.Invoke(_room, _index); });

    /// <summary>
    /// The placement must be a valid index of the list, or the indexer throws. Widgets that are not
    /// set are skipped.
    /// </summary>
    public override void Setup(int placement, List<RoomObject> allData)
    {
        _index = placement;
        var r = _room = allData[placement];
        if (icon != null) icon.Sprite = r.MapIcon;
        if (name_text != null) name_text.Text = NameText(r);
        if (count_text != null) count_text.Text = CountText(r);
        if (mode_text != null) mode_text.Text = ModeText(r);
    }

    public static string NameText(RoomObject r) =>
        r.RoomName + "\n<color=" + (r.Initialized ? "#FF8000" : "green") + ">" + (r.Initialized ? "Running" : "Waiting");

    /// <summary>
    /// A team room with 4 of 6 players ends in "4/6 (3 vs 3)", the half coming from whole-number
    /// division; a solo room stops after "4/6".
    /// </summary>
    public static string CountText(RoomObject r)
    {
        string text = "<color=" + (r.IsTeamMode ? "#00BFFF" : "red") + ">" + (r.IsTeamMode ? "Team Match" : "Solo Match") + "</color>\n"
            + r.CurrentPlayer.ToString(CultureInfo.InvariantCulture) + "/" + r.MaxPlayer.ToString(CultureInfo.InvariantCulture);
        if (!r.IsTeamMode) return text;
        string half = (r.MaxPlayer / 2).ToString(CultureInfo.InvariantCulture);
        return text + " (" + half + " vs " + half + ")";
    }

    public static string ModeText(RoomObject r) =>
        r.MapName + "\n<color=" + (r.GameMode == Kelvorn.Protocol.Records.GameMode.Unlimited ? "#D900D9" : "#EABF37") + ">" + r.ModeTittle + "</color>";

    public override void SetupEvents(Action<RoomObject, int>? onClickEvent) => _onClick = onClickEvent;

    public override void SetInteractable(bool arg)
    {
        if (button != null) button.Interactable = arg;
    }
}
