/*
 * Shows missions held by the backend's mission controller and sends the start and complete
 * requests for them. BaseMissionMenu fetches the lists, creates the window when needed and slides
 * it in; ExternalOpen skips the fetch and shows a mission handed to it. Inside the window,
 * OnSelectTab copies a tab's list, ConfigureMissions picks the place in it, and Show fills the
 * texts and decides the action. After a successful request the tab is read again, with
 * notResetIndex carrying the place across that reload. Closing goes from InputClose through the
 * menu's CloseSequence to the slide and ends in Finish.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.UI.Theme;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.SocialMenus;

/// <summary>
/// The missions window: one mission at a time from the daily or the characters' tab, with its objectives (or
/// requirements), its rewards and one action that starts or completes it. A list has at most one started
/// mission: starting is offered only while none is.
/// </summary>
public class MissionController : SlideWindow
{
    public const string CanvasCode = "MissionWindow";
    public const string DailyTab = "r_1", CharactersTab = "r_2";

    public Label? tittle_text, description_text, actionButtonText, objectivesTitle, objectivesText, rewardsTitle, rewardsText;
    public Image? icon_image;
    public Button? actionButton, rightButton, leftButton;
    /// <summary>
    /// The position in this list is the tab index that OnSelectTab compares with, so tabs must be
    /// added in the order of their indices.
    /// </summary>
    public readonly List<(string Key, Button Button, Label Label)> tabs = new();

    /// <summary>
    /// The list the arrows move through. Show also searches it for a started mission before it
    /// offers the start action.
    /// </summary>
    public List<DBMissionData> currentMissions = new();
    public DBMissionData? selectedMissionData;
    public int missionIndex;
    /// <summary>
    /// The tab chosen last, read again after a mission has been started or completed.
    /// </summary>
    public int lastMenuIndex;
    /// <summary>
    /// A one-time request to keep missionIndex; ConfigureMissions clears it as it reads it.
    /// </summary>
    public bool notResetIndex;
    /// <summary>
    /// When set, these replace the window's own start and complete requests, and the handler takes
    /// over the whole action.
    /// </summary>
    public Action? OnInitializeRequest, OnCompleteRequest;

    private Action? _onClose;
    private Routine? _daily;
    /// <summary>
    /// The record being counted down; null leaves the daily tab with its bare title.
    /// </summary>
    private DBTime? _dailyTime;
    private RectTransform? _tabBar, _arrows;

    private static DBMissionController Missions => Requests<DBMissionController>();

    public bool Initialize(Action onClose)
    {
        // A later call returns here without storing its onClose, so the handler of the building
        // call stays in force.
        if (root != null) return true;
        if (!BuildFrame(CanvasCode, new Vector2(660, 470))) return false;
        _onClose = onClose;
        tittleText!.Text = T("a163", "Missions");
        var theme = KelvornTheme.Shared;

        _tabBar = At(Node("Tabs", body!), new Vector2(0.5f, 1), new Vector2(600, 40), new Vector2(0, -4), new Vector2(0.5f, 1));
        AddTab(DailyTab, T("missions_daily", "Daily"), new Vector2(-150, -20), 0);
        AddTab(CharactersTab, T("a181", "Characters"), new Vector2(150, -20), 1);

        var card = At(Node("Mission", body!), new Vector2(0.5f, 1), new Vector2(520, 84), new Vector2(0, -56), new Vector2(0.5f, 1));
        icon_image = Panel(At(Node("Icon", card), new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(4, 0), new Vector2(0, 0.5f)), Color.White);
        icon_image.RaycastTarget = false;
        tittle_text = Text(At(Node("Title", card), new Vector2(0, 1), new Vector2(430, 40), new Vector2(82, 0), new Vector2(0, 1)), "", 16, TextAnchor.MiddleLeft);
        tittle_text.Bold = true;
        description_text = Text(At(Node("Description", card), new Vector2(0, 0), new Vector2(430, 40), new Vector2(82, 2), new Vector2(0, 0)), "", 12, TextAnchor.UpperLeft);

        // The arrows share one parent so that SetSingleMode can hide them together.
        _arrows = Stretch(Node("Arrows", body!));
        (leftButton, _) = MakeButton(_arrows, "Left", "<", new Vector2(0, 0.5f), new Vector2(40, 60), new Vector2(22, 30), null, 22);
        (rightButton, _) = MakeButton(_arrows, "Right", ">", new Vector2(1, 0.5f), new Vector2(40, 60), new Vector2(-22, 30), null, 22);
        leftButton.OnClick.AddListener(() => ChangeMission(false));
        rightButton.OnClick.AddListener(() => ChangeMission(true));

        (objectivesTitle, objectivesText) = Box("Objectives", new Vector2(-135, -38));
        (rewardsTitle, rewardsText) = Box("Rewards", new Vector2(135, -38));

        (actionButton, actionButtonText) = MakeButton(body!, "Action", "", new Vector2(0.5f, 0), new Vector2(200, 46), new Vector2(0, 28), theme.GoldButton, 16);
        // Until a mission is shown, the action button is hidden and has no listener.
        SetAction("", null);
        return true;
    }

    /// <summary>
    /// Builds one titled well with a text area beneath the title; the objectives and rewards boxes
    /// differ in name and position.
    /// </summary>
    private (Label Title, Label Lines) Box(string name, Vector2 position)
    {
        var well = MakeWell(body!, name, new Vector2(0.5f, 0.5f), new Vector2(250, 150), position);
        var title = Text(At(Node("Title", well), new Vector2(0.5f, 1), new Vector2(230, 24), new Vector2(0, -4), new Vector2(0.5f, 1)), "", 14);
        title.Color = ThemeArt.Gold;
        title.Bold = true;
        var lines = Text(At(Node("Lines", well), new Vector2(0.5f, 1), new Vector2(230, 112), new Vector2(0, -30), new Vector2(0.5f, 1)), "", 12, TextAnchor.UpperLeft);
        lines.SpriteSheet = WheelArt.InlineSheet;
        return (title, lines);
    }

    private void AddTab(string key, string title, Vector2 position, int index)
    {
        // The callers pass a height of -20, which the added 20 cancels: (-150, -20) becomes (-150,
        // 0), the middle of the tab bar.
        var (button, label) = MakeButton(_tabBar!, key, title, new Vector2(0.5f, 0.5f), new Vector2(280, 36), position + new Vector2(0, 20), null, 13);
        button.OnClick.AddListener(() => OnSelectTab(index, true));
        tabs.Add((key, button, label));
    }

    /// <summary>
    /// For an unknown key, Find returns a default tuple whose label is null, which gives an empty
    /// text.
    /// </summary>
    public string TabTitle(string key) => tabs.Find(t => t.Key == key).Label?.Text ?? "";

    public bool ActionInteractable => actionButton?.Interactable ?? false;

    public string ActionLabel => actionButtonText?.Text ?? "";

    /// <summary>Shows the daily tab and starts its countdown from the mission list's expiry time.</summary>
    public void Configure()
    {
        // Opening by code, so no button sound is played.
        OnSelectTab(0, false);
        StartDailyCountdown(Missions.dailyMissionsExpireTime);
    }

    /// <summary>
    /// Highlights the tab and loads its missions from the backend controller's present lists, which
    /// is also how the window refreshes after a request.
    /// </summary>
    public void OnSelectTab(int index, bool byInput)
    {
        if (byInput) ButtonSound();
        lastMenuIndex = index;
        for (int i = 0; i < tabs.Count; i++)
            KelvornTheme.Skin(tabs[i].Button.TargetGraphic as Image, i == index ? KelvornTheme.Shared.GoldButton : KelvornTheme.Shared.Button);
        var wrapper = Missions;
        // Works on a copy, so the window's list does not change with the controller's; a list that
        // is still null counts as empty.
        if (index == 0) ConfigureMissions(new List<DBMissionData>(wrapper.dailyMissions ?? new()));
        else if (index == 1) ConfigureMissions(new List<DBMissionData>(wrapper.characterMissions ?? new()));
    }

    /// <summary>
    /// Makes the list current, settles the place in it and shows that mission, or empties the
    /// window when there is none.
    /// </summary>
    public void ConfigureMissions(List<DBMissionData> missions)
    {
        currentMissions = missions;
        if (notResetIndex) notResetIndex = false;
        else missionIndex = 0;
        // A kept place past the end of a shorter refreshed list falls back to its last mission.
        if (missionIndex >= missions.Count) missionIndex = Math.Max(0, missions.Count - 1);
        // With one mission or none the arrows lead nowhere and are disabled.
        bool several = missions.Count > 1;
        if (leftButton != null) leftButton.Interactable = several;
        if (rightButton != null) rightButton.Interactable = several;
        if (missions.Count > 0)
        {
            Show(missions[missionIndex]);
            return;
        }
        // Forgets the last mission, so that neither an action nor a failed request can refer to
        // one no longer listed.
        selectedMissionData = null;
        SetAction("", null);
        if (tittle_text != null) tittle_text.Text = "";
        if (description_text != null) description_text.Text = "";
        if (icon_image != null)
        {
            icon_image.Sprite = null;
            // Hides the empty image; Show sets the colour back to white.
            icon_image.Color = Color.White with { A = 0 };
        }
        FillBoxes("", new List<string>(), "", new List<string>());
    }

    public void ChangeMission(bool next)
    {
        ButtonSound();
        if (currentMissions.Count == 0) return;
        // Wraps at both ends. Going back from 0 among 3 missions gives (0 - 1 + 3) % 3 = 2; the
        // count is added because % would return -1 for a negative left side.
        missionIndex = next ? (missionIndex + 1) % currentMissions.Count : (missionIndex - 1 + currentMissions.Count) % currentMissions.Count;
        Show(currentMissions[missionIndex]);
    }

    /// <summary>Shows one mission; its action is start, complete or none.</summary>
    public void Show(DBMissionData mission)
    {
        selectedMissionData = mission;
        var data = mission.missionStepData;
        var step = mission.missionStep;
        bool complete = mission.IsComplete;
        // A mission without a step has no objectives or rewards to list, so both boxes get empty
        // lists.
        var objectives = step != null
            ? MissionsUtils.GetObjectivesPhrases(data, step, data.missionProgress, data.initialized, StaticComponents.Instance?.Lua.maps)
            : new List<string>();
        var rewards = step != null ? MissionsUtils.GetRewardsPhrases(mission.missionRewards) : new List<string>();
        // Name, description and icon come from the step when it is marked available and exists;
        // otherwise they come from the mission record, or are empty if that is missing too.
        bool fromStep = data.step_avaiable && step != null;
        string name = fromStep ? step!.name_hash : mission.mission?.name_hash ?? "";
        string description = fromStep ? step!.description_hash : mission.mission?.description_hash ?? "";
        string icon = fromStep ? step!.iconHash : mission.mission?.icon_hash ?? "";
        if (tittle_text != null) tittle_text.Text = T(name, name) + (complete ? "\n<color=yellow>Complete" : "");
        if (description_text != null) description_text.Text = T(description, description);
        if (icon_image != null)
        {
            icon_image.Sprite = Icon(icon);
            icon_image.Color = Color.White;
        }
        var requirements = data.requirements;
        // Requirements take the place of the objectives and rule out an action, so this branch
        // returns before completing or starting is considered.
        if (requirements != null)
        {
            var lines = MissionsUtils.GetRequirementsPhrases(requirements);
            Kelvorn.Engine.App.Log.Write("Mission requirements: " + lines.Count.ToString(CultureInfo.InvariantCulture));
            FillBoxes(T("a197", "Requirements"), lines, T("a182", "Rewards"), rewards);
            SetAction("", null);
            return;
        }
        FillBoxes(T("a184", "Objectives"), objectives, T("a182", "Rewards"), rewards);
        // Completing comes first and is left out for steps that are completed on an NPC. Starting
        // needs an available step, and no mission in the current list, this one included, may be
        // initialized; one started mission therefore hides the start action on all the others in
        // that list.
        if (data.mission_complete && step != null && !step.completeOnNPC) SetAction(T("a198", "Complete"), CompleteMission);
        else if (!data.initialized && step != null && data.step_avaiable && !currentMissions.Any(m => m.missionStepData.initialized))
            SetAction(T("a199", "Start"), StartMission);
        else SetAction("", null);
    }

    /// <summary>
    /// Writes both boxes, one phrase per line; empty lists leave them blank.
    /// </summary>
    private void FillBoxes(string objectivesTittle, List<string> objectives, string rewardsTittle, List<string> rewards)
    {
        if (objectivesTitle != null) objectivesTitle.Text = objectivesTittle;
        if (objectivesText != null) objectivesText.Text = string.Join("\n", objectives);
        if (rewardsTitle != null) rewardsTitle.Text = rewardsTittle;
        if (rewardsText != null) rewardsText.Text = string.Join("\n", rewards);
    }

    /// <summary>
    /// Sets label, visibility and click together; a null click hides and disables the button.
    /// </summary>
    private void SetAction(string label, Action? click)
    {
        if (actionButtonText != null) actionButtonText.Text = label;
        if (actionButton == null) return;
        // The button is shared by all missions and both actions, so an old listener left in place
        // would run along with the new one.
        actionButton.OnClick.RemoveAllListeners();
        actionButton.Interactable = click != null;
        actionButton.SceneObject.SetActive(click != null);
        if (click != null) actionButton.OnClick.AddListener(click);
    }

    /// <summary>
    /// Completes the selected mission, through the outside handler if there is one, else by a
    /// request that ends in a reload of the tab or in Failed.
    /// </summary>
    private void CompleteMission()
    {
        ButtonSound();
        if (OnCompleteRequest != null)
        {
            OnCompleteRequest();
            return;
        }
        var mission = selectedMissionData?.mission;
        if (mission == null) return;
        Busy(true);
        // Hides the action while the request runs, so it cannot be sent twice; Show brings it back
        // after the reload or after a failure.
        SetAction("", null);
        // For type 2 the reload goes back to the first mission, for other types it keeps the
        // place. With place 2 kept and a refreshed list of 2 missions, ConfigureMissions falls
        // back to index 1.
        notResetIndex = mission.missions_type != 2;
        Missions.CompleteMission(mission.id, (_, _) =>
        {
            if (IsDestroyed) return;
            MenuEvents.Instance?.UpdateCurrency();
            Busy(false);
            OnSelectTab(lastMenuIndex, false);
            // The countdown starts again from the expiry time the controller holds now.
            StartDailyCountdown(Missions.dailyMissionsExpireTime);
        }, Failed);
    }

    private void StartMission()
    {
        ButtonSound();
        if (OnInitializeRequest != null)
        {
            OnInitializeRequest();
            return;
        }
        var mission = selectedMissionData?.mission;
        if (mission == null) return;
        Busy(true);
        SetAction("", null);
        Missions.InitializeMission(mission.id, _ =>
        {
            if (IsDestroyed) return;
            Busy(false);
            // Set right before the reload that uses it up, so the started mission's place in the
            // list stays selected.
            notResetIndex = true;
            OnSelectTab(lastMenuIndex, false);
        }, Failed);
    }

    /// <summary>A refused request: the window is usable again, shows the mission as it was and says why.</summary>
    private void Failed(DBRequestError error)
    {
        if (IsDestroyed) return;
        Busy(false);
        // Showing the mission again rebuilds the action button that was hidden when the request
        // was sent.
        if (selectedMissionData != null) Show(selectedMissionData);
        Kelvorn.Game.Core.Startup.StartupNotices.Get().OnNotice("Error", "The mission could not be updated (" + error.code.ToString(CultureInfo.InvariantCulture) + ").", onClose: () => { });
    }

    /// <summary>
    /// Replaces the running countdown. The label is written at once, and a routine starts if time
    /// is left; null or a zero time needs none.
    /// </summary>
    public void StartDailyCountdown(DBTime? time)
    {
        if (_daily != null) StopRoutine(_daily);
        _daily = null;
        _dailyTime = time;
        WriteDaily();
        if (time != null && (time.hours > 0 || time.minutes > 0 || time.seconds > 0 || time.days > 0)) _daily = StartRoutine(Daily());
    }

    private void WriteDaily()
    {
        // Before the tabs are built the search gives -1 and there is no label to write.
        int i = tabs.FindIndex(t => t.Key == DailyTab);
        if (i < 0) return;
        var t = _dailyTime;
        tabs[i].Label.Text = T("missions_daily", "Daily") + (t == null ? "" : "\n<color=yellow>" + Nums(t) + "</color>");
    }

    /// <summary>
    /// Parts are not padded: 5 hours, 3 minutes and 9 seconds give "5:3:9".
    /// </summary>
    private static string Nums(DBTime t) => string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", t.hours, t.minutes, t.seconds);

    /// <summary>
    /// Counts the record down in place, one second per round, and rewrites the tab title. It ends
    /// when the time is used up, when the record is gone or when the decrease reports false.
    /// </summary>
    private IEnumerator Daily()
    {
        while (_dailyTime != null && (_dailyTime.hours > 0 || _dailyTime.minutes > 0 || _dailyTime.seconds > 0 || _dailyTime.days > 0))
        {
            yield return Wait.Seconds(1f);
            if (!_dailyTime.DecreaseSecondFrom60()) break;
            WriteDaily();
        }
        // Marks the countdown as ended, which DailyCountdownRunning reports; a routine stopped
        // from outside does not get here, so those callers clear the field themselves.
        _daily = null;
    }

    public bool DailyCountdownRunning => _daily != null;

    /// <summary>Shows one mission alone (the character list's), as the only one of its list.</summary>
    public void ShowSingle(DBMissionData mission)
    {
        // Being alone in the list, the mission is checked for starting against itself and not
        // against the missions of a tab.
        currentMissions = new List<DBMissionData> { mission };
        missionIndex = 0;
        Show(mission);
    }

    /// <summary>The character list's single mode: no tabs and no arrows.</summary>
    public void SetSingleMode(bool single)
    {
        // Before the window is built both parents are null and the call does nothing.
        _tabBar?.SceneObject.SetActive(!single);
        _arrows?.SceneObject.SetActive(!single);
    }

    public override void InputClose()
    {
        ButtonSound();
        // The handler given by BaseMissionMenu starts the slide out; the list is emptied after it,
        // while the texts stay as they are for the slide.
        _onClose?.Invoke();
        currentMissions = new List<DBMissionData>();
    }

    public void SlideWindowIn(Action? done) => SlideIn(done);

    /// <summary>
    /// The countdown and the action are dropped when the slide has ended, before the caller is
    /// told.
    /// </summary>
    public void SlideWindowOut(Action? done) => SlideOut(() =>
    {
        if (_daily != null) StopRoutine(_daily);
        _daily = null;
        SetAction("", null);
        done?.Invoke();
    });
}

/// <summary>The lobby's way into the missions window: fetches the general missions, then slides the window in.</summary>
public class BaseMissionMenu : Singleton<BaseMissionMenu>
{
    public MissionController? controller;
    /// <summary>
    /// Each is taken out of its field before it runs, so it fires once and must be set again for
    /// the next opening.
    /// </summary>
    public Action? OnOpenEvent, OnInputClose, OnCloseEvent;

    /// <summary>
    /// Returns a usable window, building a new one if there is none or it was destroyed. False
    /// means the frame could not be built, and both callers then run CloseSequence.
    /// </summary>
    private bool Ensure()
    {
        if (controller != null && !controller.IsDestroyed) return true;
        controller = SceneObject.AddComponent<MissionController>();
        return controller.Initialize(CloseSequence);
    }

    /// <summary>Fetches the general missions and opens the window; a failure gives the caller its close back.</summary>
    public void Open()
    {
        var open = OnOpenEvent;
        OnOpenEvent = null;
        open?.Invoke();
        // Kept in a local so that the answer switches the loading display off on the same instance
        // that switched it on.
        var generics = Kelvorn.Game.Core.Screens.GenericsManager.Instance;
        generics?.EnableLoading(true);
        SlideWindow.Requests<DBMissionController>().RequestGeneralMissions(_ =>
        {
            if (IsDestroyed) return;
            generics?.EnableLoading(false);
            if (!Ensure())
            {
                CloseSequence();
                return;
            }
            // The window is filled and put back into tab mode before it slides in, since an
            // earlier ExternalOpen may have hidden the tabs and arrows.
            controller!.Configure();
            controller.SetSingleMode(false);
            controller.SlideWindowIn(null);
        }, error =>
        {
            if (IsDestroyed) return;
            generics?.EnableLoading(false);
            // No window was opened here, so there is no slide to wait for: dismissing the notice
            // runs both closing callbacks directly.
            Kelvorn.Game.Core.Startup.StartupNotices.Get().OnNotice("Error", "The missions could not be loaded (" + error.code.ToString(CultureInfo.InvariantCulture) + ").",
                onClose: () => Finish(true));
        });
    }

    /// <summary>Opens the window on one mission alone; onOpened runs when the slide has ended.</summary>
    public void ExternalOpen(DBMissionData mission, Action? onOpened, Action? onClosed)
    {
        // Set before the window is ensured, so the caller is told of the closing even when
        // building fails.
        OnCloseEvent = onClosed;
        if (!Ensure())
        {
            CloseSequence();
            return;
        }
        controller!.SetSingleMode(true);
        controller.ShowSingle(mission);
        controller.SlideWindowIn(onOpened);
    }

    /// <summary>Shows a refreshed record of the mission in the open window.</summary>
    public void UpdateMission(DBMissionData mission) => controller?.ShowSingle(mission);

    /// <summary>
    /// OnInputClose runs at once and OnCloseEvent after the slide, or immediately when there is no
    /// window to slide.
    /// </summary>
    private void CloseSequence()
    {
        var input = OnInputClose;
        OnInputClose = null;
        input?.Invoke();
        if (controller == null) Finish(false);
        else controller.SlideWindowOut(() => Finish(false));
    }

    private void Finish(bool inputToo)
    {
        // True after a failed fetch, where OnInputClose has not run yet; CloseSequence has already
        // used it up and passes false.
        if (inputToo)
        {
            var input = OnInputClose;
            OnInputClose = null;
            input?.Invoke();
        }
        var closed = OnCloseEvent;
        OnCloseEvent = null;
        closed?.Invoke();
    }
}
