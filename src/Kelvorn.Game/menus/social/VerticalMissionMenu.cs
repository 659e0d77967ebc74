/*
 * Shows one character's missions as rows of the shared scroll window and lets a mission be started
 * or completed from there. RequestCharacterMissions fetches the list into missions, and
 * CreateWindow opens the window with TemplateMission rows bound to it. A tapped row reaches
 * Select, which closes the list and opens BaseMissionMenu on that mission, with Start and Complete
 * hooked to its controller. Both requests end in Refreshed, which replaces missions, so the list
 * that CreateWindow rebuilds afterwards shows the new state. Start and Complete send the stored
 * characterId, so it has to be set before a row is used.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Scroll;
using Kelvorn.Game.UI.Theme;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.SocialMenus;

/// <summary>A row of the character's missions: title, description and how far the mission is.</summary>
public class TemplateMission : PooledScrollRectElement<DBMissionData>
{
    public static readonly Template Builder = new("TemplateMission", () =>
    {
        var rt = Node("TemplateMission");
        Layout(rt, 58);
        var (button, face, _) = Button(rt, "", 12, Color.White);
        KelvornTheme.Skin(face, KelvornTheme.Shared.Row);
        var row = rt.SceneObject.AddComponent<TemplateMission>();
        row.button = button;
        // Title and description share the 58 given to Layout: 4 + 24 from the top and 26 + 4 from
        // the bottom add up to exactly 58, so a taller box would make the two texts overlap.
        row.tittle_text = Text(At(Node("Title", rt), new Vector2(0, 1), new Vector2(190, 24), new Vector2(10, -4), new Vector2(0, 1)), "", 13, TextAnchor.MiddleLeft);
        row.tittle_text.Bold = true;
        row.description_text = Text(At(Node("Description", rt), new Vector2(0, 0), new Vector2(190, 26), new Vector2(10, 4), new Vector2(0, 0)), "", 10, TextAnchor.UpperLeft);
        row.progress_text = Text(At(Node("Progress", rt), new Vector2(1, 0.5f), new Vector2(90, 40), new Vector2(-8, 0), new Vector2(1, 0.5f)), "", 11, TextAnchor.MiddleRight);
        row.progress_text.Color = ThemeArt.Gold;
        return rt.SceneObject;
    });

    public Label? tittle_text, description_text, progress_text;
    public Button? button;
    public DBMissionData? data;
    public int placement;
    private Action<DBMissionData, int>? _onClick;

    /// <summary>
    /// The handler reads data and placement at the time of the click, so a pooled row that Setup
    /// has given another mission reports that one without a new listener.
    /// </summary>
    protected override void Awake() => button?.OnClick.AddListener(() => { if (data != null) _onClick?.Invoke(data, placement); });

    /// <summary>The progress text of a row.</summary>
    public static string Progress(DBMissionData mission)
    {
        // The cases are tried in order: an initialized step is ready or in progress, then an
        // available step shows its number, and a mission without a step record counts as complete
        // once step is above 0. Steps count from zero, so step 2 reads "Step 3 available". A step
        // record that is neither initialized nor available gives an empty text.
        var d = mission.missionStepData;
        if (mission.missionStep != null && d.initialized)
            return TranslateHandler.GetMessage(d.mission_complete ? "a224" : "a217", d.mission_complete ? "Ready" : "In progress") + (d.mission_complete ? "!" : "");
        if (d.step_avaiable)
            return string.Format(CultureInfo.InvariantCulture, "Step {0} {1}", d.step + 1, TranslateHandler.GetMessage("a218", "available"));
        if (mission.missionStep != null || d.step <= 0) return "";
        return TranslateHandler.GetMessage("a198", "Complete") + "!\n";
    }

    public override void Setup(int placement, List<DBMissionData> all)
    {
        this.placement = placement;
        data = all[placement];
        // The current step's texts win over the mission's own. The key doubles as the fallback
        // message, so an untranslated name shows its key.
        bool fromStep = data.missionStep != null;
        string name = fromStep ? data.missionStep!.name_hash : data.mission?.name_hash ?? "";
        string description = fromStep ? data.missionStep!.description_hash : data.mission?.description_hash ?? "";
        if (tittle_text != null) tittle_text.Text = TranslateHandler.GetMessage(name, name);
        if (description_text != null) description_text.Text = TranslateHandler.GetMessage(description, description);
        if (progress_text != null) progress_text.Text = Progress(data);
    }

    public override void SetupEvents(Action<DBMissionData, int>? onClickEvent) => _onClick = onClickEvent;

    public override void SetInteractable(bool arg)
    {
        if (button != null) button.Interactable = arg;
    }
}

public class TemplateMissionHandler : SimplePooledScrollRect<DBMissionData, TemplateMission>;

/// <summary>
/// One character's missions in the shared scroll window. A row opens the missions window on that mission alone,
/// whose action then starts or completes it as this character's.
/// </summary>
public class VerticalMissionMenu : Singleton<VerticalMissionMenu>
{
    public float targetWidth = 300;
    public Vector2 scrollOffset = new(0, -32);
    public Vector2 screenOffset;
    public List<DBMissionData> missions = new();
    public int characterId;
    /// <summary>
    /// Both run once at most: the back button clears each one before invoking it, so a handler may
    /// set a new one for the next opening.
    /// </summary>
    public Action? OnCloseEvent, OnInputCloseEvent;

    private static DynamicScrollWindow Window => DynamicScrollWindow.Instance ?? new SceneObject("Scroll window").AddComponent<DynamicScrollWindow>();

    private static DBMissionController Missions => SlideWindow.Requests<DBMissionController>();

    /// <summary>Fetches the character's missions; with none only notAvailable runs, else the list opens.</summary>
    public void RequestCharacterMissions(int character, Action? notAvailable, Action? downloaded, Action? onClose)
    {
        characterId = character;
        OnCloseEvent = onClose;
        var generics = GenericsManager.Instance;
        generics?.EnableLoading(true);
        Missions.RequestCharacterMissions(character, list =>
        {
            missions = list;
            generics?.EnableLoading(false);
            // An empty list ends like a failed request, with notAvailable and no window. The
            // loading overlay is taken off on both paths before any caller's code runs.
            if (list.Count == 0)
            {
                notAvailable?.Invoke();
                return;
            }
            downloaded?.Invoke();
            CreateWindow();
        }, _ =>
        {
            generics?.EnableLoading(false);
            notAvailable?.Invoke();
        });
    }

    public void CreateWindow()
    {
        var window = Window;
        // The window is shared and keeps its templates, so the row template is added only when it
        // is not there yet.
        if (window.GetTemplate<TemplateMission>() == null)
            window.templateData.Add(BaseScrollRectElement.MakeTemplate<TemplateMission>(TemplateMission.Builder));
        window.SetVertical();
        window.ExternalOpen(() =>
        {
            window.UI?.SetTittle(TranslateHandler.GetMessage("a219", "Missions"));
            window.OverrideOffset(screenOffset);
            window.RequestWindow(targetWidth, false);
            window.Window.OverrideScrollOffset(scrollOffset, OverrideVector.Y);
            window.ConfigureBackButton(() =>
            {
                // The input event runs before the window starts to close, the close event only
                // once ExternalClose calls back.
                var input = OnInputCloseEvent;
                OnInputCloseEvent = null;
                input?.Invoke();
                window.ExternalClose(() =>
                {
                    var closed = OnCloseEvent;
                    OnCloseEvent = null;
                    closed?.Invoke();
                });
            });
            window.OverrideLimit(Limit.ElementCount, 3);
            window.RequestWindow<TemplateMissionHandler, TemplateMission, DBMissionData>(missions, Select, true);
            window.Centralize();
        });
    }

    /// <summary>A row: the list steps aside for the mission alone, and comes back when the mission is closed.</summary>
    public void Select(DBMissionData mission, int placement)
    {
        StaticComponents.Instance?.SoundManager?.PlayButtonSound();
        // The id is taken now because the hooks below run later. A record without a mission gives
        // 0.
        int id = mission.mission?.id ?? 0;
        // This close passes its own callback, so OnCloseEvent stays pending until the player
        // leaves the returned list with the back button.
        Window.ExternalClose(() =>
        {
            var menu = BaseMissionMenu.Instance ?? new SceneObject("Missions").AddComponent<BaseMissionMenu>();
            menu.OnInputClose += CreateWindow;
            menu.ExternalOpen(mission, () =>
            {
                var c = menu.controller;
                if (c == null) return;
                // The controller's requests are redirected here so that they act for characterId;
                // the second callback clears them so the controller does not keep this character's
                // actions.
                c.OnInitializeRequest = () => Start(id);
                c.OnCompleteRequest = () => Complete(id);
            }, () =>
            {
                if (menu.controller == null) return;
                menu.controller.OnInitializeRequest = null;
                menu.controller.OnCompleteRequest = null;
            });
        });
    }

    private void Start(int missionId)
    {
        // The controller is held in a local so that a failure releases the same one that was made
        // busy. On success Refreshed releases it.
        var c = BaseMissionMenu.Instance?.controller;
        c?.Busy(true);
        Missions.InitializeCharacterMission(missionId, characterId, list => Refreshed(list, missionId, false), _ => c?.Busy(false));
    }

    private void Complete(int missionId)
    {
        var c = BaseMissionMenu.Instance?.controller;
        c?.Busy(true);
        Missions.CompleteCharacterMission(missionId, characterId, (_, _, list) => Refreshed(list, missionId, true), _ => c?.Busy(false));
    }

    private void Refreshed(List<DBMissionData> list, int missionId, bool completed)
    {
        missions = list;
        var menu = BaseMissionMenu.Instance;
        menu?.controller?.Busy(false);
        // A record without a mission never matches, not even id 0, since null does not equal a
        // number. If the mission is no longer in the list, the menu keeps showing what it had.
        var shown = list.Find(m => m.mission?.id == missionId);
        if (shown != null) menu?.UpdateMission(shown);
        // Starting a mission stops here; only a completion refreshes the currency and raises the
        // completion event.
        if (!completed) return;
        MenuEvents.Instance?.UpdateCurrency();
        MenuEvents.Instance?.OnCompleteCharacterMission();
    }
}
