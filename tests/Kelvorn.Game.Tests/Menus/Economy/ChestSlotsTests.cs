/*
 * Covers the chest slots at two levels. The first tests build bare slots and call the formatting,
 * locking and ticking code directly, with no backend. The last one signs in through EconomyLobby
 * and takes one chest from purchase through start, early refusal and waiting to the reveal,
 * comparing the slot's texts with what the server reports. Two clocks are in play there: the
 * fixture's drives the countdown on screen, and the backend's decides whether a chest may be
 * opened.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Menus.Economy;
using Kelvorn.Game.Tests.Backend.Requests;

namespace Kelvorn.Game.Tests.Menus.Economy;

/// <summary>The chest slots: their time texts and countdown, and the window against the backend from a bought chest to its reveal.</summary>
public sealed class ChestSlotsTests : IClassFixture<RequestBackend>
{
    /// <summary>
    /// One backend serves the whole class, so a clock advance stays in force for later tests. Each
    /// EconomyLobby signs in as a new user, which keeps the chests of one test out of another.
    /// </summary>
    private readonly RequestBackend _backend;

    public ChestSlotsTests(RequestBackend backend) => _backend = backend;

    /// <summary>
    /// Minutes are split into hours and minutes, so 95 becomes 1 and 35. Seconds are not carried
    /// over: 60 is shown as 60, which the countdown relies on just after it borrows a minute. The
    /// hour and minute parts bring their own trailing space, hence "1H " with nothing after it.
    /// </summary>
    [Theory]
    [InlineData(95, 7, "1<size=9>H</size> 35<size=9>M</size> 7<size=9>S</size>")]
    [InlineData(60, 0, "1<size=9>H</size> ")]
    [InlineData(0, 45, "45<size=9>S</size>")]
    [InlineData(30, 60, "30<size=9>M</size> 60<size=9>S</size>")]
    [InlineData(120, 5, "2<size=9>H</size> 5<size=9>S</size>")]
    [InlineData(0, 0, "")]
    public void TheTimeTextLeavesOutZeroParts(int minutes, int seconds, string text)
        => Assert.Equal(text, ChestSelectSlot.FormatTime(ChestSelectSlot.CalculeTime(minutes, seconds)));

    /// <summary>
    /// Builds a slot with its two labels only. Tests that look at fading add the background and
    /// icon images themselves before calling Initialize.
    /// </summary>
    private static ChestSelectSlot Slot()
    {
        var obj = new SceneObject("slot", new RectTransform());
        var slot = obj.AddComponent<ChestSelectSlot>();
        slot.topperText_text = new SceneObject("upper", new RectTransform()).AddComponent<Label>();
        slot.lowerText_text = new SceneObject("lower", new RectTransform()).AddComponent<Label>();
        return slot;
    }

    /// <summary>
    /// Stands in for the window as the slot's owner: four empty sprite places and a click that does
    /// nothing, which is all that Configure needs here.
    /// </summary>
    private sealed class Owner : IChestSelect
    {
        public Kelvorn.Engine.Graphics.Sprite?[] SpriteResource { get; } = new Kelvorn.Engine.Graphics.Sprite?[4];

        public void OnClick(DBChestProgressData entry) { }
    }

    [Fact]
    public void ASlotLockedByLicenceIsFadedAndSilentWhileEmptyAndAgainOnceEmptied()
    {
        using var host = new EngineHost();
        var (locked, open) = (Slot(), Slot());
        foreach (var slot in new[] { locked, open })
        {
            slot.background_image = slot.SceneObject.AddComponent<Image>();
            slot.icon_image = new SceneObject("icon", new RectTransform()).AddComponent<Image>();
        }
        // Set before Initialize, which draws the empty state: faded with no texts for the locked
        // slot, EmptyText at full opacity for the open one.
        locked.requireLicense = true;
        locked.Initialize();
        open.Initialize();
        Assert.Equal(("", ""), (locked.TopperText, locked.LowerText));
        Assert.Equal(ChestSelectSlot.Faded, locked.background_image!.Color);
        Assert.Equal(ChestSelectSlot.EmptyText, open.LowerText);
        Assert.Equal(1f, open.background_image!.Color.A);

        locked.Configure(new DBChestProgressData { chest_id = 1, time_left = 60, progress = 1 }, null, new Owner());
        Assert.True(locked.Initialized);
        Assert.Equal(1f, locked.icon_image!.Color.A);
        // Emptying the slot must bring back the locked look and not the ordinary empty one, so the
        // licence flag has to outlive the chest.
        locked.Dispose(null, null);
        Assert.False(locked.Initialized);
        Assert.Equal(("", ""), (locked.TopperText, locked.LowerText));
        Assert.Equal(ChestSelectSlot.Faded, locked.icon_image.Color);
    }

    [Fact]
    public void ATickBorrowsAMinuteAsSixtySecondsSwitchesToOpenNowAtThirtyAndReadiesAnExpiredChest()
    {
        using var host = new EngineHost();
        // The first chest starts just above the half hour and the third is already at zero, so one
        // tick exercises both the borrow and the expiry.
        var first = new DBChestProgressData { time_left = 31, seconds = 0, progress = 2 };
        var third = new DBChestProgressData { time_left = 0, seconds = 0, progress = 2 };
        var (slot1, slot3) = (Slot(), Slot());
        slot1.SetTopperTextMessage(ChestSelectSlot.Boost);
        var pairs = new List<(DBChestProgressData, ChestSelectSlot)> { (first, slot1), (third, slot3) };

        ChestSelectManager.Tick(pairs);
        // A tick at zero seconds only turns a minute into 60 seconds: 31:00 becomes 30:60, the
        // same total.
        Assert.Equal((30, 60), (first.time_left, first.seconds));
        Assert.Equal("30<size=9>M</size> 60<size=9>S</size>", slot1.LowerText);
        Assert.Equal(ChestSelectSlot.Boost, slot1.TopperText); // still above half an hour in all
        Assert.Equal(3, third.progress);
        Assert.Equal(ChestSelectSlot.ReadyText, slot3.LowerText);
        // Tick takes the expired pair out of the list it is given, so a ready chest is not counted
        // down again.
        Assert.Single(pairs);

        // Sixty ticks use up the borrowed seconds, from 30:60 to 30:00. The next tick borrows
        // again and gives 29:60, where the upper text changes to OpenNow.
        for (int i = 0; i < 60; i++) ChestSelectManager.Tick(pairs);
        Assert.Equal((30, 0), (first.time_left, first.seconds));
        ChestSelectManager.Tick(pairs);
        Assert.Equal((29, 60), (first.time_left, first.seconds));
        Assert.Equal(ChestSelectSlot.OpenNow, slot1.TopperText);
    }

    private static ChestSelectWindow Window => ChestSelectManager.Instance!.Window!;

    /// <summary>
    /// The loading overlay is up while the window waits for a reply, so the waits below also
    /// require it to be gone before they read a slot.
    /// </summary>
    private static bool Loading => GenericsManager.Instance!.loadingObject!.ActiveSelf;

    /// <summary>
    /// Asks the chest manager for the list and steps the lobby until the callback delivers it. The
    /// test reads the server's view this way, since it changes the slot's own record by hand.
    /// </summary>
    private static List<DBChestProgressData> Slots(EconomyLobby e)
    {
        List<DBChestProgressData>? list = null;
        DBChestManager.Instance!.GetChests(l => list = l);
        e.Until(() => list != null, "no chest list");
        return list!;
    }

    [Fact]
    public void ABoughtChestIsStartedCountsDownIsRefusedEarlyByTheServerAndOpensIntoTheRevealWhenReady()
    {
        using var e = new EconomyLobby(_backend);
        var lobby = e.F.OpenLobby();
        bool bought = false;
        // Bought before the window opens, so that the window's first list already holds the chest.
        // A refusal fails the test at once instead of running into the wait's limit.
        DBChestManager.Instance!.PurchaseChest(1, 1, () => bought = true, err => Assert.Fail(err.message));
        e.Until(() => bought, "the chest was not bought");

        lobby.InputChests();
        e.Until(() => ChestSelectManager.Instance!.IsOpen && !Loading, "the chest slots did not open");
        e.F.StepSeconds(0.5f);
        Assert.False(e.F.LobbyTakesInput);
        var slot = Window.slots[0];
        Assert.Equal(ChestSelectSlot.WaitingText, slot.TopperText);
        Assert.Equal("30<size=9>M</size> ", slot.LowerText);
        Assert.All(Window.slots.Skip(1), s => Assert.Equal(ChestSelectSlot.EmptyText, s.LowerText));
        Assert.True(Window.rewardButton!.Interactable);

        slot.OnClick();
        e.Until(() => slot.DBElement?.progress == 2 && !Loading, "the chest did not start");
        // A fresh start has exactly 30 minutes left, which is no longer above the half hour, so
        // OpenNow shows without a tick.
        Assert.Equal(ChestSelectSlot.OpenNow, slot.TopperText);
        e.F.StepSeconds(2.02f);
        // Two ticks fit into the 2.02 seconds: the first turns 30:00 into 29:60 and the second
        // gives 29:59.
        Assert.Equal("29<size=9>M</size> 59<size=9>S</size>", slot.LowerText);

        // Tapping an unlocking chest with no advertisement ready changes nothing.
        slot.OnClick();
        e.F.StepSeconds(0.2f);
        Assert.False(Loading);
        Assert.Equal(2, slot.DBElement!.progress);

        // A client whose countdown ran ahead asks too early: the server says no and the chest stays.
        slot.DBElement.progress = 3;
        // Read before the early attempt, this amount serves twice: it must be unchanged after the
        // refusal and exceeded once the chest really opens.
        int gold = e.Coin(1);
        slot.OnClick();
        e.Until(() => e.F.Notices.IsOpen, "no refusal notice");
        Assert.False(Loading);
        Assert.Equal(gold, e.Coin(1));
        // The server still has the chest as unlocking, although the slot's record was set to ready
        // by hand.
        Assert.Equal(2, Slots(e).Single().progress);
        FlexibleCloseOf(e);

        // Half an hour later on the server: the reopened window shows it ready and opens it.
        Window.OnClick();
        e.Until(() => !ChestSelectManager.Instance!.IsOpen && e.F.LobbyTakesInput, "the window did not close");
        // Moves only the backend's clock, and while the window is closed. Reopening fetches the
        // list again, and that is how the slot learns that the chest is ready.
        _backend.Clock.Advance(TimeSpan.FromMinutes(30));
        lobby.InputChests();
        e.Until(() => ChestSelectManager.Instance!.IsOpen && !Loading, "the chest slots did not reopen");
        Assert.Equal(ChestSelectSlot.ReadyText, Window.slots[0].LowerText);
        Window.slots[0].OnClick();
        var reveal = ChestController.Instance!;
        e.Until(() => reveal.IsPlaying, "the reveal did not start");
        Assert.False(ChestSelectManager.Instance!.IsOpen);
        Assert.True(e.Coin(1) > gold); // the wrapper took the reply's totals before the reveal
        var totals = new List<string>();
        e.Until(() =>
        {
            var text = reveal.Motor?.Card?.TotalText;
            // Keeps each new total the card shows. The list is gathered while waiting for the end
            // because the card's text is replaced as the counting goes on.
            if (text != null && (totals.Count == 0 || totals[^1] != text)) totals.Add(text);
            return !reveal.IsPlaying;
        }, "the reveal did not end");
        Assert.Contains(e.Coin(1).ToString(System.Globalization.CultureInfo.InvariantCulture), totals); // the gold counted up to what is owned
        // Opening uses the chest up: the server's list is empty afterwards.
        Assert.Empty(Slots(e));
        e.F.StepSeconds(0.8f);
        Assert.True(e.F.LobbyTakesInput);
        Assert.Equal(1f, e.F.LobbyAlpha, 3);
    }

    /// <summary>
    /// Closes the notice through its own button, lets it go for 0.6 seconds and checks that the
    /// chest window's canvas takes clicks again, which the next step of the test depends on.
    /// </summary>
    private static void FlexibleCloseOf(EconomyLobby e)
    {
        Kelvorn.Game.UI.Flexible.FlexibleWindow.Instance!.UI!.CloseButton!.OnClick.Invoke();
        e.F.StepSeconds(0.6f);
        Assert.True(CanvasManager.Instance!.GetCanvas(ChestSelectManager.CanvasCode)!.group!.BlocksRaycasts);
    }
}
