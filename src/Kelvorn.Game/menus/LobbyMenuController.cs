/*
 * Fills the lobby screen from the signed-in state and keeps it current through events and two
 * one-second countdowns. OnAwake hooks the statistics and currency events and sets up the figure;
 * Start sets up the battle pass and the hourly reward; OnOpen follows the player count and may
 * show the news; OnDestroy unhooks the events. Each countdown works on its own copy of a received
 * time, less the time already passed since it came. SetAlpha and EnableInput are the fade and the
 * input block that the button actions also use.
 */
using System.Collections;
using System.Globalization;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.Look.Art;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.UI.BaseProjects;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Widgets;

namespace Kelvorn.Game.Menus;

/// <summary>
/// The main screen of the front end: the user block, the currencies, the battle-pass bar with the season
/// countdown, the hourly-reward button with its countdown, the connected-player count, the figure of
/// the equipped character and, once per run, the news. Its buttons are in the Actions part.
/// </summary>
public partial class LobbyMenuController : BaseMenuController, Kelvorn.Game.Core.Ads.ICurrencySlotSource
{
    /// <summary>The code the lobby's input is blocked and released by.</summary>
    public const string CanvasCode = "LobbyMenuController";
    public const string RewardReadyText = "Get\nReward";
    /// <summary>
    /// Used as the translation key of the news window's title, next to the text "News"; the
    /// window's width comes from NewsWidth alone.
    /// </summary>
    public const string NewsWidthKey = "a22";
    public const float NewsWidth = 390;

    public Action? openCharacterEvent;
    public Action? openPatcherEvent;
    public Action? openStoreEvent;
    public HUDUserInfo? _HUDUserInfo;
    public readonly List<CurrencySlot> currencySlots = new();
    public BattlePassSettings battlePassSettings = new();
    public HoursRewardsSettings hoursRewardsSettings = new();
    public Sprite? newsIcon;
    public Label? engineText;
    public LobbyFigure? figure;
    /// <summary>
    /// The running hourly-reward countdown. ConfigureHoursRewardEvent stops it before starting
    /// another, so at most one is left to enable the button.
    /// </summary>
    public Routine? updateHoursRewardEventRoutine;

    private CanvasGroupTween? _canvasGroupTween;
    private Routine? _battlePassRoutine;
    private DBTime _battlePassTime = new();
    private DBTime _hoursRewardTime = new();
    /// <summary>
    /// The road whose OnUserConnect is hooked. It is kept because LobbyRoad.Current may be another
    /// object by the time the handler has to be removed.
    /// </summary>
    private ILobbyRoad? _roadListened;

    public CanvasGroupTween? canvasGroupTween => _canvasGroupTween ??= GetComponent<CanvasGroupTween>();

    /// <summary>The season countdown's current value (a copy; the catalogue's stays as received).</summary>
    public DBTime BattlePassTime => _battlePassTime;

    /// <summary>The hourly-reward countdown's current value (a copy of the signed-in state's).</summary>
    public DBTime HoursRewardTime => _hoursRewardTime;

    private static DBAuth? Auth => DBAuth.Instance;

    private static StaticComponents? Holder => StaticComponents.Instance;

    /// <summary>
    /// The callbacks are read by position: character, patcher, store. A missing entry or one that
    /// is not an Action becomes null, and InputClose and InputStore then invoke nothing.
    /// </summary>
    public override void Initialize(object[] data)
    {
        openCharacterEvent = data.Length > 0 ? data[0] as Action : null;
        openPatcherEvent = data.Length > 1 ? data[1] as Action : null;
        openStoreEvent = data.Length > 2 ? data[2] as Action : null;
    }

    public void Initialize(Action? openCharacterEvent, Action? openPatcherEvent, Action? openStoreEvent)
        => Initialize(new object?[] { openCharacterEvent, openPatcherEvent, openStoreEvent }!);

    /// <summary>
    /// The HUD is filled once by hand here, since the event only reports later changes. OnDestroy
    /// removes both handlers.
    /// </summary>
    public override void OnAwake()
    {
        var auth = Auth;
        if (auth != null) auth.OnUpdateStatistics += UpdateHUD;
        UpdateHUD(auth?.UserStatistics);
        ConfigureFigure();
        var events = MenuEvents.Instance;
        if (events != null) events.OnUpdateCurrency += OnUpdateCurrency;
    }

    /// <summary>Makes the equipped character the current loadout and shows it in the lobby.</summary>
    private void ConfigureFigure()
    {
        // Without a signed-in state the id is -1. If the settings have no character for the id,
        // the method logs and leaves the face, the loadout and the figure as they were.
        int id = Auth?.EquippedCharacterId ?? -1;
        var character = Holder?.Lua.GetCharacterById(id);
        var record = KelvornController.Instance?.Inventory.GetCharacter(id);
        if (character == null)
        {
            Kelvorn.Engine.App.Log.Write("The lobby has no figure: the equipped character is not in the settings.");
            return;
        }
        var face = Holder?.Lua.spriteDatabase.GetSprite(character.characterFaceset);
        if (face != null) _HUDUserInfo?.UpdateFaceset(face);
        GameController.Instance?.ConfigureCharacter(character, record);
        if (record != null) CharacterManager.Instance?.ConfigureCharacterTransformation(record);
        // Comes last because Show draws the first outfit the loadout holds at that moment, so the
        // character and its transformation are configured before it.
        figure?.Show();
    }

    protected override void Start()
    {
        // A banner a match asked for (at a death, or for the room's loading) does not follow the player back here.
        Kelvorn.Game.Core.Ads.AdmobHandler.Instance?.DestroyBanner(false);
        // Returns at once on the first lobby start of a run. On later starts it asks the backend
        // for fresh data, and the answer redraws the HUD, the currencies and the figure after
        // Start has already drawn the known values.
        RefreshOnReturn();
        MenuEvents.Instance?.UpdateCurrency();
        Holder?.SetTimeFromStartUp();
        var auth = Auth;
        var pass = KelvornController.Instance?.Patcher.DBBattlePassData;
        // With no pass the whole battle-pass object is hidden and its progress event is not
        // hooked.
        if (pass?.DBBattlePass != null)
        {
            ConfigureBattlePass();
            battlePassSettings.Configure(auth?.GetBattlePassProgress, pass.DBBattlePass);
            if (auth != null) auth.OnUpdateBattlePassEvent += OnUpdateBattlePassEvent;
        }
        else battlePassSettings.battlePassObject?.SetActive(false);

        if (auth != null) auth.OnUpdateHoursRewardDataEvent += OnUpdateHoursRewardDataEvent;
        var hours = auth?.HoursRewardData;
        // No reward time, or one that has run out, means the reward can be claimed now, so no
        // countdown is started.
        if (hours == null || hours.Reseted)
        {
            SetRewardReady();
        }
        else
        {
            SetRewardButton(false);
            ConfigureHoursRewardEvent(true);
        }
    }

    protected override void OnDestroy()
    {
        var auth = Auth;
        // A missing or already destroyed DBAuth is skipped. Removing a handler that Start did not
        // add, as happens without a battle pass, does nothing.
        if (auth is { IsDestroyed: false })
        {
            auth.OnUpdateStatistics -= UpdateHUD;
            auth.OnUpdateBattlePassEvent -= OnUpdateBattlePassEvent;
            auth.OnUpdateHoursRewardDataEvent -= OnUpdateHoursRewardDataEvent;
        }
        var events = MenuEvents.Instance;
        if (events is { IsDestroyed: false }) events.OnUpdateCurrency -= OnUpdateCurrency;
        if (_roadListened != null) _roadListened.OnUserConnect -= UpdateEngineInfo;
    }

    public override void OnOpen()
    {
        var road = LobbyRoad.Current;
        // Hooks a road only when it differs from the one already hooked, so opening the lobby
        // again does not make one change call UpdateEngineInfo twice.
        if (road != null && road != _roadListened)
        {
            if (_roadListened != null) _roadListened.OnUserConnect -= UpdateEngineInfo;
            road.OnUserConnect += UpdateEngineInfo;
            _roadListened = road;
        }
        UpdateEngineInfo(road?.ConnectedPlayers ?? 0);

        var holder = Holder;
        // The flag lives on StaticComponents and not on this screen, so a lobby built again does
        // not repeat the news. The lobby is blocked and faded out first; closing the news fades it
        // in and only then gives the input back.
        if (holder != null && holder.Lua.showNews && !holder.AlreadyShownNews)
        {
            EnableInput(false);
            SetAlpha(null);
            News(() => SetAlpha(() => EnableInput(true)));
            holder.AlreadyShownNews = true;
        }
    }

    /// <summary>
    /// The argument is not read: the values come from Auth, with 0 or an empty nickname where
    /// something is missing. RefreshOnReturn and OnAwake can therefore call it with null.
    /// </summary>
    public void UpdateHUD(DBUserStatistics? statistics)
    {
        var auth = Auth;
        _HUDUserInfo?.Configure(auth?.User?.id ?? 0, auth?.User?.nickname ?? "", auth?.UserStatistics?.experience ?? 0, auth?.UserStatistics?.level ?? 0);
    }

    /// <summary>
    /// Zero is shown as "-", which is also what OnOpen gives when there is no road; 12 is shown as
    /// "12".
    /// </summary>
    public static string ConnectedPlayersText(int connectPlayers)
        => "Connected Players: <color=green>" + (connectPlayers == 0 ? "-" : connectPlayers.ToString(CultureInfo.InvariantCulture)) + " </color>";

    public void UpdateEngineInfo(int connectPlayers)
    {
        if (engineText != null) engineText.Text = ConnectedPlayersText(connectPlayers);
    }

    public void OnUpdateCurrency() => CurrencyDisplay.Show(currencySlots, CurrencyDisplay.OwnedCoins);

    /// <summary>Where a reward fly-in for a currency lands: its slot's pivot.</summary>
    public RectTransform? GetCurrencySlot(int coinId) => currencySlots.Find(s => s.type == coinId)?.pivot;

    public void OnUpdateBattlePassEvent(DBUsersBattlePassProgress? progress)
        => battlePassSettings.Configure(progress, KelvornController.Instance?.Patcher.GetBattlePass());

    /// <summary>
    /// The new time is taken from Auth.HoursRewardData, not from the argument. Passing false makes
    /// the countdown start at the full value.
    /// </summary>
    public void OnUpdateHoursRewardDataEvent(DBTime? time)
    {
        ConfigureHoursRewardEvent(false);
        SetRewardButton(false);
    }

    /// <summary>
    /// A time of 3 days, 4 hours, 5 minutes and 6 seconds gives "3d 4h 5m 6s" under the title,
    /// without leading zeros.
    /// </summary>
    public static string SeasonText(DBTime t) => string.Format(CultureInfo.InvariantCulture,
        "<color=yellow>Varnok pass</color>\n<size=10>{0}<size=8><color=yellow>d</color></size> {1}<size=8><color=yellow>h</color></size> {2}<size=8><color=yellow>m</color></size> {3}<size=8><color=yellow>s</color></size></size>",
        t.days, t.hours, t.minutes, t.seconds);

    public static string HoursRewardText(DBTime t) => string.Format(CultureInfo.InvariantCulture,
        "Reward In\n{0}<size=8><color=yellow>m</color></size> {1}<size=8><color=yellow>s</color></size>", t.minutes, t.seconds);

    public void ConfigureBattlePass()
    {
        var left = KelvornController.Instance?.Patcher.DBBattlePassData?.TimeLeft;
        // Countdown changes its time every second, so it gets a copy. If the catalogue's own time
        // were counted down, a lobby built again 300 seconds later would take those seconds off
        // twice: once by the ticks and once by Elapsed.
        _battlePassTime = left != null ? new DBTime(left) : new DBTime();
        // Counted from when the catalogue's time came, not from this screen's start: the lobby is built again after every match.
        if (left != null) _battlePassTime.Configure(DBTimeReceipts.Elapsed(left, Host.Time.RealtimeSinceStartup));
        WriteSeason();
        if (_battlePassRoutine != null) StopRoutine(_battlePassRoutine);
        // No end action is given: at zero the last redraw stays on screen and the routine ends.
        _battlePassRoutine = _battlePassTime.Reseted ? null : StartRoutine(Countdown(_battlePassTime, WriteSeason, null));
    }

    public void ConfigureHoursRewardEvent(bool useRealtime)
    {
        // A countdown left running would still reach zero on its old copy and call SetRewardReady,
        // enabling the button before the new time is over.
        if (updateHoursRewardEventRoutine != null) StopRoutine(updateHoursRewardEventRoutine);
        updateHoursRewardEventRoutine = null;
        var source = Auth?.HoursRewardData;
        _hoursRewardTime = source != null ? new DBTime(source) : new DBTime();
        // A new time (a claim) counts from now; at the screen's start the time since it came is taken off.
        if (source != null)
        {
            if (useRealtime) _hoursRewardTime.Configure(DBTimeReceipts.Elapsed(source, Host.Time.RealtimeSinceStartup));
            else DBTimeReceipts.Received(source, Host.Time.RealtimeSinceStartup);
        }
        // Written before the first tick, as Countdown waits a full second before its first redraw.
        WriteHoursReward();
        if (_hoursRewardTime.Reseted) return;
        updateHoursRewardEventRoutine = StartRoutine(Countdown(_hoursRewardTime, WriteHoursReward, SetRewardReady));
    }

    /// <summary>One second off every second, redrawn each time; at zero the end action runs and the routine stops.</summary>
    private static IEnumerator Countdown(DBTime time, Action redraw, Action? atZero)
    {
        // From 2 seconds it waits, shows 1, waits, shows 0, then runs the end action. That action
        // must follow the last redraw, or the time text would overwrite the "Get Reward" text.
        // Both callers check Reseted first, so a time already at zero never starts a routine.
        while (!time.Reseted)
        {
            yield return Wait.Seconds(1f);
            time.DecreaseSecond();
            redraw();
        }
        atZero?.Invoke();
    }

    private void WriteSeason()
    {
        if (battlePassSettings.descriptionText != null) battlePassSettings.descriptionText.Text = SeasonText(_battlePassTime);
    }

    private void WriteHoursReward()
    {
        if (hoursRewardsSettings.timeText != null) hoursRewardsSettings.timeText.Text = HoursRewardText(_hoursRewardTime);
    }

    private void SetRewardReady()
    {
        SetRewardButton(true);
        if (hoursRewardsSettings.timeText != null) hoursRewardsSettings.timeText.Text = RewardReadyText;
    }

    private void SetRewardButton(bool on)
    {
        if (hoursRewardsSettings.rewardButton != null) hoursRewardsSettings.rewardButton.Interactable = on;
    }

    public void News(Action? onCloseEvent)
    {
        // This window comes from StartupNotices, so it is cleared before the news is put in.
        var window = Kelvorn.Game.Core.Startup.StartupNotices.Window;
        window.Clear();
        window.BackgroundHeightPadding = -30;
        window.ConfigureTittle(TranslateHandler.GetMessage(NewsWidthKey, "News"));
        window.RequestElement<FlexibleText, FlexibleTextSettings>(new FlexibleTextSettings(TranslateHandler.GetMessage("i_a_p_t", "")));
        window.RequestElement<FlexibleImage, FlexibleImageData>(new FlexibleImageData("", newsIcon));
        window.ConfigureFlexibleButton(new List<FlexibleButtonData> { new("Youtube", () => OpenSocial("youtube"), true) });
        window.Configure(NewsWidth);
        // The caller's action runs only through this close. OnOpen relies on it to show the lobby
        // again and release its input.
        window.ConfigureCloseButton(() => window.Close(onCloseEvent));
        window.ExternalOpen(() => { });
    }

    /// <summary>The lobby fade: each run toggles between shown and hidden; onComplete runs at its end.</summary>
    public void SetAlpha(Action? onComplete)
    {
        // Since a run toggles, calls must come in pairs, one to hide and one to show; an extra
        // call leaves the lobby in the opposite state.
        var tween = canvasGroupTween;
        if (tween != null) tween.MaxAlpha = 0;
        UI.UiFade.Run(tween, onComplete);
    }

    /// <summary>Whether the lobby takes touches (through its canvas code).</summary>
    public static void EnableInput(bool on) => CanvasManager.Instance?.EnableRaycast(CanvasCode, on);
}
