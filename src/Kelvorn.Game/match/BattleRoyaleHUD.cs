using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Net;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using Kelvorn.Protocol.Game;

namespace Kelvorn.Game.Match;

/// <summary>
/// The battle royale's strip under the top of the screen: how long until the storm's circle next closes
/// in (or until it stops, while it closes), and how many fighters still stand. Each time the circle
/// starts to close, the banner warns the player.
/// </summary>
public class BattleRoyaleHUD : Behaviour
{
    public Label? storm_text, alive_text;
    private StormTimeline? _storm;
    private Room? _room;
    private int _shownSeconds = -1, _shownAlive = -1;
    private StormTimeline.Phase _shownPhase = (StormTimeline.Phase)(-1);

    public string StormText => storm_text?.Text ?? "";
    public string AliveText => alive_text?.Text ?? "";

    /// <summary>Follows the storm's timeline; its shrinking phases raise the warning.</summary>
    public void Follow(StormTimeline storm)
    {
        if (_storm == storm) return;
        if (_storm != null) _storm.Entered -= OnPhase;
        _storm = storm;
        storm.Entered += OnPhase;
    }

    private void OnPhase(StormTimeline.Phase phase)
    {
        if (phase is not (StormTimeline.Phase.FirstAdvance or StormTimeline.Phase.Advancing)) return;
        var registry = SceneObject.GetComponent<GameplayComponents>() ?? Host.Scenes.FindFirstActive<GameplayComponents>();
        registry?.GameplayAnnouncer?.GameplayMessage?.RequestWindow(TranslateHandler.GetMessage("br_storm_warning", "The storm is closing in!"));
    }

    /// <summary>The storm's line for a timeline: "Storm in m:ss" while it waits, the time left while it closes, nothing before it starts.</summary>
    public static string StormLine(StormTimeline storm)
    {
        string time = Clock(storm.SecondsToChange);
        return storm.Current switch
        {
            StormTimeline.Phase.Idle => "",
            StormTimeline.Phase.Ended => TranslateHandler.GetMessage("br_storm_still", "The storm has stopped"),
            _ when storm.Closing => "<color=red>" + string.Format(CultureInfo.InvariantCulture, TranslateHandler.GetMessage("br_storm_closing", "Storm closing: {0}"), time) + "</color>",
            _ => string.Format(CultureInfo.InvariantCulture, TranslateHandler.GetMessage("br_storm_in", "Storm in {0}"), time),
        };
    }

    /// <summary>Whole seconds as m:ss, rounded up so that 0:00 shows only when the time is out.</summary>
    public static string Clock(float seconds)
    {
        int s = (int)MathF.Ceiling(Math.Max(0f, seconds));
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (_storm != null)
        {
            int seconds = (int)MathF.Ceiling(_storm.SecondsToChange);
            if (seconds != _shownSeconds || _storm.Current != _shownPhase)
            {
                _shownSeconds = seconds;
                _shownPhase = _storm.Current;
                if (storm_text != null) storm_text.Text = StormLine(_storm);
            }
        }
        if (_room == null || _room.IsDestroyed) _room = Host.Scenes.FindFirstActive<Room>();
        int alive = _room?.NetworkPlayerData.Count ?? 0;
        if (alive != _shownAlive)
        {
            _shownAlive = alive;
            if (alive_text != null) alive_text.Text = string.Format(CultureInfo.InvariantCulture, TranslateHandler.GetMessage("br_alive", "Alive: {0}"), alive);
        }
    }

    protected override void OnDestroy()
    {
        if (_storm != null) _storm.Entered -= OnPhase;
    }

    /// <summary>The strip at the top middle of the HUD: the storm's line over the alive count.</summary>
    public static BattleRoyaleHUD Build(RectTransform hud)
    {
        var rt = UiBuild.At(UiBuild.Node("Battle royale HUD", hud), new Vector2(0.5f, 1), new Vector2(260, 48), new Vector2(0, -70));
        KelvornTheme.Skin(UiBuild.Panel(rt, new Color(0.1f, 0.06f, 0.16f, 0.8f)), KelvornTheme.Shared.Row);
        var ui = rt.SceneObject.AddComponent<BattleRoyaleHUD>();
        ui.storm_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Storm", rt), new Vector2(0.5f, 1), new Vector2(250, 24), new Vector2(0, -2), new Vector2(0.5f, 1)), "", 16);
        ui.storm_text.Bold = true;
        ui.alive_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Alive", rt), new Vector2(0.5f, 0), new Vector2(250, 20), new Vector2(0, 2), new Vector2(0.5f, 0)), "", 13);
        ui.alive_text.Color = ThemeArt.Gold;
        return ui;
    }
}
