/*
 * Draws one room of a room list and reports taps on it. Builder lays out the row and stores its
 * labels, images and buttons in the component's fields, Awake connects the two buttons, and Setup
 * fills the row from the room at its placement. The buttons read room, index and callbacks from
 * fields when tapped, so the row can be set up for another room without new listeners. SetupEvents
 * supplies the row's own callback and InsertSpectatorEvent the watching one.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Net;

/// <summary>
/// A room row: name, players, map icon, server flag, the three option icons and the padlock (bright when
/// on, faint when off), the mode and match-mode texts; the row joins as a player, its eye button as a spectator.
/// </summary>
public class KelvornTemplateRoom : BaseTemplateRoom
{
    /// <summary>
    /// Alpha values for Fade: an option that is off stays visible at a fifth of full opacity, so
    /// the icons keep their places.
    /// </summary>
    public const float On = 1f;
    public const float Off = 0.2f;

    public Label? name_text, count_text, mode_text, match_text;
    public Image? map_image, flag_image, attributes_image, fly_image, techniques_image, lock_image;
    public Button? button, spectator_button;
    private RoomObject? _room;
    private int _index;
    private Action<RoomObject, int>? _onClick, _onSpectate;

    public static readonly Template Builder = new("KelvornTemplateRoom", () =>
    {
        var rt = UiBuild.Node("RoomRow");
        UiBuild.Layout(rt, 46);
        var theme = KelvornTheme.Shared;
        var (button, face, _) = UiBuild.Button(rt, "", 12, UiBuild.RowColor);
        KelvornTheme.Skin(face, theme.Row);
        var row = rt.SceneObject.AddComponent<KelvornTemplateRoom>();
        row.button = button;
        // Makes a square, centred vertically and placed x from the left edge; the map's 36
        // starting at 6 ends at 42, which leaves 6 before the name at 48.
        Image Icon(string name, float x, float size, Color color) =>
            UiBuild.Panel(UiBuild.At(UiBuild.Node(name, rt), new Vector2(0, 0.5f), new Vector2(size, size), new Vector2(x, 0), new Vector2(0, 0.5f)), color);
        row.map_image = Icon("Map", 6, 36, new Color(0.35f, 0.55f, 0.4f));
        row.name_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Name", rt), new Vector2(0, 1), new Vector2(150, 20), new Vector2(48, -3), new Vector2(0, 1)), "", 13, TextAnchor.MiddleLeft);
        row.mode_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Mode", rt), new Vector2(0, 0), new Vector2(90, 18), new Vector2(48, 3), new Vector2(0, 0)), "", 10, TextAnchor.MiddleLeft);
        row.match_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Match", rt), new Vector2(0, 0), new Vector2(80, 18), new Vector2(140, 3), new Vector2(0, 0)), "", 10, TextAnchor.MiddleLeft);
        // The option icons are plates with a letter until the game has art for them.
        Image Marked(string name, float x, Color color, string letter)
        {
            // The letter is a separate text on top with its own colour, so Fade dims the plate
            // without touching the letter.
            var image = Icon(name, x, 16, color);
            var mark = UiBuild.Text(UiBuild.Stretch(UiBuild.Node("Mark", image.RectTransform)), letter, 10);
            mark.Color = new Color(0.05f, 0.05f, 0.08f);
            return image;
        }
        row.flag_image = Icon("Flag", 206, 18, new Color(0.85f, 0.85f, 0.9f));
        row.attributes_image = Marked("Attributes", 232, new Color(0.9f, 0.5f, 0.2f), "A");
        row.fly_image = Marked("Fly", 252, new Color(0.4f, 0.7f, 1f), "F");
        row.techniques_image = Marked("Techniques", 272, new Color(0.9f, 0.3f, 0.8f), "T");
        row.lock_image = Marked("Lock", 296, new Color(1f, 0.85f, 0.2f), "P");
        // Measured from the right edge: the Watch button takes 4 to 48 and the count ends at 52,
        // leaving a gap of 4.
        row.count_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Count", rt), new Vector2(1, 0.5f), new Vector2(50, 26), new Vector2(-52, 0), new Vector2(1, 0.5f)), "", 12, TextAnchor.MiddleRight);
        var (watch, watchFace, _) = UiBuild.Button(UiBuild.At(UiBuild.Node("Watch", rt), new Vector2(1, 0.5f), new Vector2(44, 28), new Vector2(-4, 0), new Vector2(1, 0.5f)), "Watch", 10, UiBuild.ButtonColor);
        KelvornTheme.Skin(watchFace, theme.Button);
        row.spectator_button = watch;
        return rt.SceneObject;
    });

    protected override void Awake()
    {
        button?.OnClick.AddListener(() => { if (_room != null) _onClick?.Invoke(_room, _index); });
        spectator_button?.OnClick.AddListener(() => { if (_room != null) _onSpectate?.Invoke(_room, _index); });
    }

    public override void Setup(int placement, List<RoomObject> allData)
    {
        // Index and room are stored together because the tap handlers pass both; placement must be
        // a valid position in allData.
        _index = placement;
        var room = _room = allData[placement];
        if (name_text != null) name_text.Text = room.RoomName;
        if (count_text != null) count_text.Text = room.CurrentPlayer.ToString(CultureInfo.InvariantCulture) + "/" + room.MaxPlayer.ToString(CultureInfo.InvariantCulture);
        if (map_image != null && room.MapIcon != null) map_image.Sprite = room.MapIcon;
        var sprites = StaticComponents.Instance?.Lua.spriteDatabase;
        // The flag's key is built from the country's number, so country 2 asks for "server_2"; the
        // invariant culture keeps the key independent of system settings.
        var flag = sprites?.GetSprite("server_" + room.NodeRoom.server.countryId.ToString(CultureInfo.InvariantCulture));
        if (flag_image != null && flag != null) flag_image.Sprite = flag;
        Fade(attributes_image, room.ignoreAttributes);
        Fade(fly_image, room.canFly);
        Fade(techniques_image, room.canUseTechniques);
        Fade(lock_image, room.IsLocked);
        // Uses the same "g_m_t_" keys as the game-mode list, so a mode has one title in both.
        if (mode_text != null) mode_text.Text = TranslateHandler.GetMessage("g_m_t_" + ((int)room.GameMode).ToString(CultureInfo.InvariantCulture), room.GameMode.ToString());
        // MatchKindText tests the team flag first, so a team room on a battle-royale map is shown
        // as a team match.
        if (match_text != null)
            match_text.Text = MatchKindText(room);
    }

    /// <summary>What kind of match the room holds: team, battle royale, or every fighter alone.</summary>
    public static string MatchKindText(RoomObject room) =>
        room.IsTeamMode ? "<color=green>" + TranslateHandler.GetMessage("a212", "Team") + "</color>"
        : room.Map is { battleRoyale: true } ? "<color=orange>" + TranslateHandler.GetMessage("battle_royale", "Battle royale") + "</color>"
        : TranslateHandler.GetMessage("a211", "Solo");

    private static void Fade(Image? image, bool on)
    {
        // Replaces only the alpha, with a fixed value, so repeated calls do not add up and the
        // colour itself stays.
        if (image != null) image.Color = image.Color with { A = on ? On : Off };
    }

    public override void SetupEvents(Action<RoomObject, int>? onClickEvent) => _onClick = onClickEvent;

    public override void InsertSpectatorEvent(Action<RoomObject, int>? onSpectate) => _onSpectate = onSpectate;

    /// <summary>
    /// Acts on the row's button only; the Watch button is left as it is.
    /// </summary>
    public override void SetInteractable(bool arg)
    {
        if (button != null) button.Interactable = arg;
    }
}
