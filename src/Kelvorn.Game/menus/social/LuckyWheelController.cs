/*
 * Runs the prize wheel from opening to closing. BaseLuckyWheelMenu creates the controller, has it
 * build its window once and fetches the wheels; the answer goes to Configure, which fills the
 * sector slots, sets the buttons and starts the countdown. A press goes through StartSpin, which
 * locks the buttons, to RequestSpin; the answer's index is handed to the SpinWheel motor, and
 * AfterSpin applies the rest when the turn has ended. These steps share the time record, the
 * pending Tick routine and _spinning: the routine must be stopped before a new time is set, and
 * _spinning must be cleared before UpdateTimer can unlock the free button.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.UI.Theme;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.SocialMenus;

/// <summary>One sector of the wheel: the prize's icon, title and chance.</summary>
public class LuckyWheelSlot
{
    public Image? icon;
    public Label? tittleText;
    public Label? percentText;

    public void Show(DBLuckyWheelReward reward)
    {
        // The sprite database is asked first by the icon's hash; a missing database or sprite
        // falls back to an icon made from the same hash.
        if (icon != null)
        {
            icon.Sprite = StaticComponents.Instance?.Lua.spriteDatabase.GetSprite(reward.icon_hash) ?? ThemeIcons.Make(reward.icon_hash);
            // Undoes the zero alpha that Clear leaves; without it a slot filled again after being
            // emptied would keep an invisible icon.
            icon.Color = Color.White;
        }
        if (tittleText != null) tittleText.Text = LuckyWheelController.SectorTitle(reward);
        // The stored number is printed unscaled, so a probability of 25 reads "25%".
        if (percentText != null) percentText.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", reward.probability);
    }

    public void Clear()
    {
        // The sprite stays assigned and is merely made transparent; Show replaces it and restores
        // the colour.
        if (icon != null) icon.Color = icon.Color with { A = 0 };
        if (tittleText != null) tittleText.Text = "";
        if (percentText != null) percentText.Text = "";
    }
}

/// <summary>
/// The lucky wheel window: the shown wheel's sectors, the free spin with its countdown, the spin after a
/// rewarded advertisement and the change to the next wheel. The backend draws the prize; the wheel then
/// turns onto it.
/// </summary>
public class LuckyWheelController : SlideWindow
{
    public const string CanvasCode = "LuckyWheelMenu";
    public const string TimerTag = "UpdateSpinTimer";
    /// <summary>
    /// Keys of the entries in the button list. Get finds a button by them, and the configuring
    /// loops choose each button's rule by them.
    /// </summary>
    public const string Change = "change", SpinFirst = "spin_first", SpinSecond = "spin_second", Close = "close";
    /// <summary>
    /// Sets the disc art, the motor's prize entries and the number of slots together, so a reward
    /// at position 8 or later has no slot to be shown in.
    /// </summary>
    public const int Sectors = 8;
    public const float WheelSize = 330;

    /// <summary>
    /// Ties a key to its button and label. The close entry has no label, so Label returns an empty
    /// text for it.
    /// </summary>
    public sealed class CustomButton
    {
        public string hash = "";
        public Button? button;
        public Label? buttonText;
    }

    public readonly List<CustomButton> buttons = new();
    public SpinWheel? spinWheelMotor;
    public readonly List<LuckyWheelSlot> luckyWheelSlots = new();
    public List<DBLuckyWheel> luckyWheels = new();
    public int luckyWheelIndex;
    /// <summary>
    /// The wait until the next free spin. Tick counts this record down in place, so it is the very
    /// object that was given to UpdateTimer.
    /// </summary>
    public DBTime timer = new();

    /// <summary>Runs when the user presses close, before the slide.</summary>
    public Action? OnCloseRequest;

    /// <summary>Runs when the closing slide has ended.</summary>
    public Action? OnClosed;

    private RectTransform? _disc;
    private readonly List<RectTransform> _sectorNodes = new();
    /// <summary>
    /// The one-second wait now pending, or null when the countdown is at rest.
    /// </summary>
    private Routine? _timerRoutine;
    /// <summary>
    /// The wheel being spun, set from the press until AfterSpin or Restore. It keeps the countdown
    /// from unlocking the free button while an advertisement, a request or the turn is under way.
    /// </summary>
    private DBLuckyWheel? _spinning;

    /// <summary>
    /// Null for an empty list or an index outside it, which callers take as nothing to show or
    /// spin.
    /// </summary>
    public DBLuckyWheel? ShownWheel => luckyWheelIndex >= 0 && luckyWheelIndex < luckyWheels.Count ? luckyWheels[luckyWheelIndex] : null;

    public CustomButton? Get(string hash) => buttons.Find(b => b.hash == hash);

    public bool IsInteractable(string hash) => Get(hash)?.button?.Interactable ?? false;

    public string Label(string hash) => Get(hash)?.buttonText?.Text ?? "";

    /// <summary>The sector's title: the amount on its own line when there are two or more, then the name.</summary>
    public static string SectorTitle(DBLuckyWheelReward reward)
        => (reward.amount >= 2 ? reward.amount.ToString(CultureInfo.InvariantCulture) + "\n" : "") + reward.name;

    /// <summary>
    /// The free-spin button's label: the bare text when the spin is ready, else the minutes and seconds left, with
    /// the hours in front while there are any (a day's wait would otherwise read as less than an hour).
    /// </summary>
    public static string FreeSpinLabel(string text, DBTime time)
    {
        if (Ready(time)) return text;
        // Days are folded into hours: 1 day, 2 hours, 5 minutes and 7 seconds give 1 * 24 + 2 = 26
        // and the text "26:5:7". The parts are not padded with zeros.
        int hours = time.days * 24 + time.hours;
        string left = hours > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", hours, time.minutes, time.seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1}", time.minutes, time.seconds);
        return text + "\n<color=yellow><size=12>" + left;
    }

    public static bool Ready(DBTime time) => time.days == 0 && time.hours == 0 && time.minutes == 0 && time.seconds == 0;

    /// <summary>Builds the window once.</summary>
    public bool Initialize()
    {
        // A window that already has its root is kept; building again would add the buttons and
        // slots to their lists a second time.
        if (root != null) return true;
        if (!BuildFrame(CanvasCode, new Vector2(700, 470))) return false;
        tittleText!.Text = T("a207", "Lucky Wheel");
        BuildWheel();
        var side = At(Node("Buttons", body!), new Vector2(1, 0.5f), new Vector2(230, 300), new Vector2(-10, 0), new Vector2(1, 0.5f));
        AddButton(side, SpinFirst, new Vector2(0, 100), KelvornTheme.Shared.GoldButton, () => StartSpin(true));
        AddButton(side, SpinSecond, new Vector2(0, 20), null, () => StartSpin(false));
        AddButton(side, Change, new Vector2(0, -60), null, ChangeSpin);
        // The frame's own close button joins the list so that the loops that lock the buttons for
        // a spin or a fetch reach it too.
        buttons.Add(new CustomButton { hash = Close, button = closeButton });
        // These two labels are fixed here, while the free-spin label is written by UpdateTimer
        // because it carries the countdown.
        Get(SpinSecond)!.buttonText!.Text = T("a208", "Watch an ad\nto spin");
        Get(Change)!.buttonText!.Text = T("a210", "Next wheel");
        return true;
    }

    /// <summary>
    /// Creates the button and registers it under its key; without the entry, the lookups and the
    /// locking loops would pass it by.
    /// </summary>
    private void AddButton(RectTransform parent, string hash, Vector2 position, Sprite? face, Action click)
    {
        var (button, label) = MakeButton(parent, hash, "", new Vector2(0.5f, 0.5f), new Vector2(210, 64), position, face, 15);
        button.OnClick.AddListener(click);
        buttons.Add(new CustomButton { hash = hash, button = button, buttonText = label });
    }

    /// <summary>
    /// Sectors and icons are children of the disc, which carries the motor, while the pointer and
    /// the hub hang on the holder and so do not belong to the turning part.
    /// </summary>
    private void BuildWheel()
    {
        var holder = At(Node("Wheel", body!), new Vector2(0, 0.5f), new Vector2(WheelSize, WheelSize), new Vector2(40, -6), new Vector2(0, 0.5f));
        _disc = Stretch(Node("Disc", holder));
        var face = Panel(_disc, Color.White);
        face.Sprite = WheelArt.Disc(Sectors, (int)WheelSize);
        face.RaycastTarget = false;
        spinWheelMotor = _disc.SceneObject.AddComponent<SpinWheel>();
        // Entry i holds i, so prize entries, slots and a wheel's rewards share one numbering.
        for (int i = 0; i < Sectors; i++) spinWheelMotor.prize.Add(i);
        float angle = SpinWheel.AnglePerItem(Sectors);
        for (int i = 0; i < Sectors; i++)
        {
            // Turns the direction (0, 1) by the sector's angle. At 45 degrees per item, sector 0
            // stays at (0, 1) and sector 2, turned by 90 degrees, lies at (-1, 0).
            var place = Vector2.Transform(new Vector2(0, 1), Matrix3x2.CreateRotation(i * angle * MathF.PI / 180));
            // The icon sits near the rim and the texts nearer the hub, each on the sector's own radius: one box
            // holding both put a sector's icon over its neighbour's label.
            var sector = At(Node("Sector " + i, _disc), new Vector2(0.5f, 0.5f), new Vector2(58, 44), place * (WheelSize * 0.24f));
            // With a wheel size of 330 the icon's centre is 330 * 0.40 = 132 from the middle,
            // against 79.2 for the text box.
            var iconNode = At(Node("Sector icon " + i, _disc), new Vector2(0.5f, 0.5f), new Vector2(30, 30), place * (WheelSize * 0.40f));
            var slot = new LuckyWheelSlot
            {
                icon = Panel(iconNode, Color.White),
                tittleText = Text(At(Node("Title", sector), new Vector2(0.5f, 1), new Vector2(58, 28), Vector2.Zero, new Vector2(0.5f, 1)), "", 11),
                percentText = Text(At(Node("Percent", sector), new Vector2(0.5f, 0), new Vector2(58, 14), Vector2.Zero, new Vector2(0.5f, 0)), "", 10),
            };
            slot.icon.RaycastTarget = false;
            slot.tittleText.Bold = true;
            slot.percentText.Color = ThemeArt.Gold;
            luckyWheelSlots.Add(slot);
            _sectorNodes.Add(sector);
        }
        var pointer = At(Node("Pointer", holder), new Vector2(0.5f, 1), new Vector2(34, 40), new Vector2(0, 14), new Vector2(0.5f, 1));
        var arrow = Panel(pointer, Color.White);
        arrow.Sprite = WheelArt.Pointer();
        arrow.RaycastTarget = false;
        var hub = At(Node("Hub", holder), new Vector2(0.5f, 0.5f), new Vector2(54, 54), Vector2.Zero);
        var cap = Panel(hub, Color.White);
        cap.Sprite = WheelArt.Hub();
        cap.RaycastTarget = false;
    }

    /// <summary>Shows the wheels and the free-spin time; without wheels only "close" stays usable.</summary>
    public void Configure(DBTime time, List<DBLuckyWheel>? wheels)
    {
        // Null and an empty list are treated alike and fall through to the branch that leaves the
        // window without wheels.
        if (wheels is { Count: > 0 })
        {
            luckyWheels = wheels;
            // UpdateTimer starts a new Tick and overwrites the handle, so an old one left running
            // would count the time down twice as fast.
            StopTimer();
            UpdateTimer(time);
            // Passes over the free-spin button, whose state the preceding UpdateTimer has set from
            // the time.
            ConfigureSpinWheelButtons();
            luckyWheelIndex = 0;
            ConfigureWheel();
            return;
        }
        // A new list is assigned instead of clearing the old one, because the field may hold the
        // list a caller passed in.
        luckyWheels = new List<DBLuckyWheel>();
        StopTimer();
        foreach (var b in buttons)
            if (b.button != null) b.button.Interactable = b.hash == Close;
        foreach (var slot in luckyWheelSlots) slot.Clear();
    }

    /// <summary>
    /// Takes over a time, refreshes the free-spin button and label, and schedules the next second
    /// while time is left. Callers that bring a new time stop the pending routine first.
    /// </summary>
    public void UpdateTimer(DBTime time)
    {
        timer = time;
        bool ready = Ready(time);
        var free = Get(SpinFirst);
        bool turning = spinWheelMotor?.spinning ?? false;
        // During a spin the button stays as it is even when the countdown reaches zero; AfterSpin
        // or Restore brings its state up to date later. The label keeps running meanwhile.
        if (free?.button != null && !turning && _spinning == null) free.button.Interactable = ready;
        if (free?.buttonText != null) free.buttonText.Text = FreeSpinLabel(T("a209", "Free spin"), time);
        if (!ready) _timerRoutine = StartRoutine(Tick());
    }

    /// <summary>
    /// Waits a single second and ends; the countdown goes on because UpdateTimer starts the next
    /// Tick until the time is zero.
    /// </summary>
    private IEnumerator Tick()
    {
        yield return Wait.Seconds(1f);
        // Cleared before UpdateTimer, which may store the handle of the next routine; clearing
        // afterwards would lose that handle and StopTimer could not reach it.
        _timerRoutine = null;
        timer.DecreaseSecondFrom60();
        UpdateTimer(timer);
    }

    public bool TimerRunning => _timerRoutine != null;

    private void StopTimer()
    {
        if (_timerRoutine != null) StopRoutine(_timerRoutine);
        _timerRoutine = null;
    }

    /// <summary>
    /// The advertisement button needs a loaded rewarded video, the change button at least two
    /// wheels, and close is enabled. The free-spin button is left to the timer's methods.
    /// </summary>
    public void ConfigureSpinWheelButtons()
    {
        foreach (var b in buttons)
        {
            if (b.button == null) continue;
            if (b.hash == SpinSecond) b.button.Interactable = AdmobHandler.Instance?.IsRewardedLoaded ?? false;
            else if (b.hash == Change) b.button.Interactable = luckyWheels.Count > 1;
            else if (b.hash != SpinFirst) b.button.Interactable = true;
        }
    }

    public void ConfigureWheel()
    {
        var wheel = ShownWheel;
        // Slots beyond the wheel's rewards are cleared: with 6 rewards, slots 0 to 5 are filled
        // and 6 and 7 emptied, so nothing remains from the wheel shown before.
        for (int i = 0; i < luckyWheelSlots.Count; i++)
        {
            if (wheel != null && i < wheel.rewards.Count) luckyWheelSlots[i].Show(wheel.rewards[i]);
            else luckyWheelSlots[i].Clear();
        }
    }

    public void ChangeSpin()
    {
        ButtonSound();
        if (luckyWheels.Count == 0) return;
        // Wraps around: with 3 wheels, index 2 goes to (2 + 1) % 3 = 0.
        luckyWheelIndex = (luckyWheelIndex + 1) % luckyWheels.Count;
        ConfigureWheel();
    }

    public void StartSpin(bool free)
    {
        ButtonSound();
        var wheel = ShownWheel;
        if (wheel == null) return;
        // Locks close and change as well, so the shown wheel stays the one being spun and a second
        // press cannot send another request.
        foreach (var b in buttons)
            if (b.button != null) b.button.Interactable = false;
        _spinning = wheel;
        if (free)
        {
            RequestSpin(wheel, "freeSpin");
            return;
        }
        var ads = AdmobHandler.Instance;
        // The button's state dates from the last configuring, so the advertisement is checked
        // again at the press.
        if (ads == null || !ads.IsRewardedLoaded)
        {
            Restore();
            return;
        }
        ads.ShowRewardedVideo(() =>
        {
            // The window may have been destroyed while the advertisement was showing.
            if (IsDestroyed) return;
            // The same focus rule as the coin window's rewarded ads.
            bool focused = SceneObject.FindFirstActive<IAppFocus>()?.InFocus ?? Kelvorn.Engine.EngineHost.Current.Focused;
            if (focused) RequestSpin(wheel, "ads");
            else Restore();
        });
    }

    /// <summary>A spin that did not happen: the buttons as before it.</summary>
    private void Restore()
    {
        _spinning = null;
        ConfigureSpinWheelButtons();
        // Needed separately because ConfigureSpinWheelButtons does not touch the free-spin button,
        // which StartSpin has locked.
        UpdateFreeButton();
    }

    private void UpdateFreeButton()
    {
        var free = Get(SpinFirst);
        if (free?.button != null) free.button.Interactable = Ready(timer);
    }

    private void RequestSpin(DBLuckyWheel wheel, string hash)
    {
        var events = Requests<DBEventsController>();
        Busy(true);
        events.RequestStartLuckyWheels(wheel.id, hash, (time, reward, update, type) =>
        {
            if (IsDestroyed) return;
            Busy(false);
            if (spinWheelMotor == null)
            {
                AfterSpin(time, update, type);
                return;
            }
            // The drawn index must be set before the motor starts, since it names the sector to
            // stop on.
            spinWheelMotor.itemNumber = reward.index;
            // The outcome waits for the motor's callback, so currency and buttons do not give the
            // prize away during the turn.
            spinWheelMotor.StartWheel(_ => AfterSpin(time, update, type));
        }, error =>
        {
            if (IsDestroyed) return;
            Busy(false);
            Restore();
            StartupNoticesShow("The wheel could not be spun (" + error.code.ToString(CultureInfo.InvariantCulture) + "). Please try again later.");
        });
    }

    private void AfterSpin(DBTime time, bool update, int type)
    {
        // Cleared first, because UpdateTimer leaves the free-spin button locked while this is set.
        _spinning = null;
        if (type == DBEventsController.RewardTypeCoins) MenuEvents.Instance?.UpdateCurrency();
        // When the wheels are to be fetched again, that answer brings its own time, so the one
        // received here is not applied.
        if (update)
        {
            UpdateSpinWheel();
            return;
        }
        StopTimer();
        UpdateTimer(time);
        ConfigureSpinWheelButtons();
    }

    /// <summary>Fetches the wheels again and shows them; a failure leaves "close" usable.</summary>
    public void UpdateSpinWheel(Action? onDone = null)
    {
        // Locked until the answer arrives; Configure then sets the buttons again on success and on
        // failure.
        foreach (var b in buttons)
            if (b.button != null) b.button.Interactable = false;
        var events = Requests<DBEventsController>();
        GenericsManager().EnableLoading(true);
        events.RequestLuckyWheels((time, wheels) =>
        {
            if (IsDestroyed) return;
            GenericsManager().EnableLoading(false);
            Configure(time, wheels);
            onDone?.Invoke();
        }, error =>
        {
            if (IsDestroyed) return;
            GenericsManager().EnableLoading(false);
            // With null wheels the time is not read. The completion callback still runs, so the
            // caller can go on and show a window that can be closed.
            Configure(new DBTime(), null);
            StartupNoticesShow("The wheels could not be loaded (" + error.code.ToString(CultureInfo.InvariantCulture) + "). Please try again later.");
            onDone?.Invoke();
        });
    }

    private static Kelvorn.Game.Core.Screens.GenericsManager GenericsManager()
        => Kelvorn.Game.Core.Screens.GenericsManager.Instance ?? new SceneObject("Generics").AddComponent<Kelvorn.Game.Core.Screens.GenericsManager>();

    private static void StartupNoticesShow(string message)
        => Kelvorn.Game.Core.Startup.StartupNotices.Get().OnNotice("Error", message, onClose: () => { });

    public void OpenWindow(Action? onOpened) => SlideIn(onOpened);

    public override void InputClose()
    {
        // Closing is refused while the wheel turns.
        if (spinWheelMotor is { spinning: true }) return;
        ButtonSound();
        var request = OnCloseRequest;
        // Taken out before the call, so it runs once and a handler assigned during the call is
        // kept.
        OnCloseRequest = null;
        request?.Invoke();
        SlideOut(() =>
        {
            StopTimer();
            var closed = OnClosed;
            OnClosed = null;
            closed?.Invoke();
        });
    }
}

/// <summary>The lobby's and the match's way into the wheel: builds the window once and fetches the wheels on every opening.</summary>
public class BaseLuckyWheelMenu : Singleton<BaseLuckyWheelMenu>
{
    public LuckyWheelController? controller;

    protected virtual void OnOpen() { }

    protected virtual void OnClose() { }

    /// <summary>Builds the window if needed, fetches the wheels and shows them; onComplete runs when they are shown.</summary>
    public void Initialize(Action? onComplete, Action? onCloseRequest)
    {
        OnOpen();
        // A destroyed controller is replaced, otherwise the same window is used again.
        if (controller == null || controller.IsDestroyed) controller = SceneObject.AddComponent<LuckyWheelController>();
        if (!controller.Initialize())
        {
            // If the window cannot be built, both closing steps run at once, so the caller and the
            // OnOpen above are not left waiting for a window.
            onCloseRequest?.Invoke();
            OnClose();
            return;
        }
        // Set on every opening, because closing clears both callbacks.
        controller.OnCloseRequest = onCloseRequest;
        controller.OnClosed = OnClose;
        controller.UpdateSpinWheel(onComplete);
    }

    public void Open(Action? onOpened) => controller?.OpenWindow(onOpened);
}
