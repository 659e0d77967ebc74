/*
 * Covers three parts of the reward display: the height chosen for a picker, the bursts of coins
 * run by UIFXController, and the hourly reward window that uses both a grid menu and those bursts.
 * The window test walks one claim through in order: the server pays, the coins fly while the back
 * button is hidden, an advertisement doubles the claim, and a further request is refused. Waits on
 * the backend use Until, while animations are passed by stepping a fixed time.
 */
using System.Numerics;
using Kelvorn.Engine.Ads;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Menus.Economy;
using Kelvorn.Game.Tests.Backend.Requests;
using Kelvorn.Game.UI.Select;

namespace Kelvorn.Game.Tests.Menus.Economy;

/// <summary>The coin fly-in, the grid pickers' heights and the hourly reward window with its one advertisement re-claim.</summary>
public sealed class RewardWindowTests : IClassFixture<RequestBackend>
{
    private readonly RequestBackend _backend;

    public RewardWindowTests(RequestBackend backend) => _backend = backend;

    /// <summary>
    /// The cases 14 and 15 sit on either side of the limit: 14 items still get the Double height
    /// and 15 get Max.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(14, false)]
    [InlineData(15, true)]
    [InlineData(30, true)]
    public void PickersOpenAtTheirTallestFromFifteenItems(int items, bool tallest)
        => Assert.Equal(tallest ? PickerWindows.Max : PickerWindows.Double, PickerWindows.Settings(items).maxSettings);

    [Fact]
    public void EachBurstCompletesOnceWhenItsLastIconLandsEvenWhenAnotherStartsMidFlight()
    {
        using var f = new LobbyFixture();
        f.OpenLobby();
        var fx = UIFXController.Instance!;
        int first = 0, second = 0, empty = 0;
        // The completion event is set before the burst is requested, and the burst then owns it:
        // setting another for the second burst must not replace the one that the first is still
        // waiting to run.
        fx.SetCompleteEvent(() => first++);
        var a = fx.RequestFX(5, Vector2.Zero, new Vector2(300, 200), null)!;
        f.StepSeconds(0.3f);
        fx.SetCompleteEvent(() => second++);
        var b = fx.RequestFX(5, new Vector2(-100, 0), new Vector2(300, 200), null)!;
        Assert.Equal(5, b.Icons.Count);
        // The first burst is now 0.75 seconds old and the second 0.45, which separates them: one
        // has landed and the other is still flying. Another 0.4 seconds brings the second to 0.85
        // and ends it.
        f.StepSeconds(0.45f);
        Assert.Equal((1, 0), (first, second));
        Assert.True(a.IsDestroyRequested || a.IsDestroyed);
        f.StepSeconds(0.4f);
        Assert.Equal((1, 1), (first, second));
        Assert.Empty(fx.bursts);
        Assert.Null(SceneObject.FindFirstActive<CoinFlyIn>());

        // No icons: the completion runs at once, so whatever waits for it is not left waiting.
        fx.SetCompleteEvent(() => empty++);
        fx.RequestFX(0, Vector2.Zero, Vector2.One, null);
        Assert.Equal(1, empty);
    }

    [Fact]
    public void TheHourlyRewardFliesItsCoinsInOffersOneAdvertisementAndTheServerPaysTheReClaimOnce()
    {
        using var e = new EconomyLobby(_backend);
        var lobby = e.F.OpenLobby();
        var ads = e.F.Ads();
        ads.usePlaceholderAds = false;
        // A rewarded unit must be listed and loaded before the claim, as the window's offer of an
        // advertisement is checked further down.
        ads.rewardedUnits.Add(new("rewarded-1"));
        ads.LoadRewardedAds();
        Assert.True(e.F.StepUntil(() => ads.IsRewardedLoaded, 60));
        int updates = 0;
        MenuEvents.Instance!.OnUpdateCurrency += () => updates++;

        // The backend runs on a test clock, so the hour is skipped without waiting.
        _backend.Clock.Advance(TimeSpan.FromHours(1));
        int gold = e.Coin(1);
        lobby.InputHoursReward();
        var menu = SelectElementMenu.Instance!;
        e.Until(() => menu.Openned && e.Coin(1) > gold, "the reward window did not open");
        // The amount is measured and not written as a number, so the later checks hold whatever
        // the server pays for the hour.
        int paid = e.Coin(1) - gold;
        Assert.True(paid > 0);
        e.F.StepSeconds(0.3f);
        // The player cannot leave during the fly-in: the back button is inactive while the coins
        // are in the air and returns once they have landed.
        Assert.False(menu.Grid!.backButton!.SceneObject.ActiveSelf);
        Assert.Equal(1, menu.Grid.poolComponents.Count(c => c.Initialized));
        Assert.NotNull(SceneObject.FindFirstActive<CoinFlyIn>());
        e.F.StepSeconds(1.0f);
        Assert.True(updates >= 1); // the gold slot of the lobby's bar took the coins
        e.F.StepSeconds(1.0f);
        Assert.True(menu.Grid.backButton.SceneObject.ActiveSelf);
        var window = RewardWindow.Instance!;
        Assert.True(window.OffersAdvertisement);
        Assert.Single(menu.Grid.injectedButtons);

        window.OnAdvertisement();
        var session = AdProvider.Of(e.F.Host).CurrentSession!;
        e.F.StepSeconds(6f);
        session.Close();
        // The re-claim pays the same amount again, so the total is twice the first payment above
        // the starting gold. The loading object must also be gone before the window is examined.
        e.Until(() => e.Coin(1) == gold + 2 * paid && !GenericsManager.Instance!.loadingObject!.ActiveSelf, "the re-claim was not paid");
        Assert.False(window.OffersAdvertisement);
        e.F.StepSeconds(2.1f);
        Assert.True(menu.Grid.backButton.SceneObject.ActiveSelf);
        // The advertisement button may stay in the list after use, so what counts is that none of
        // the injected buttons is active.
        Assert.DoesNotContain(menu.Grid.injectedButtons, b => b.SceneObject.ActiveSelf);
        Assert.True(CanvasManager.Instance!.GetCanvas(SelectElementMenu.CanvasCode)!.group!.BlocksRaycasts);

        // The server would not pay it a second time for the same claim.
        window.NetworkRequest(null);
        e.Until(() => e.F.Notices.IsOpen, "no refusal");
        Assert.Equal(gold + 2 * paid, e.Coin(1));

        // The refusal notice lies over the menu and is closed first; then the back button can
        // close the menu and give the lobby its input and full alpha back.
        Kelvorn.Game.UI.Flexible.FlexibleWindow.Instance!.UI!.CloseButton!.OnClick.Invoke();
        e.F.StepSeconds(0.6f);
        menu.Grid.backButton.OnClick.Invoke();
        e.F.StepSeconds(0.8f);
        Assert.False(menu.Openned);
        Assert.True(e.F.LobbyTakesInput);
        Assert.Equal(1f, e.F.LobbyAlpha, 3);
    }
}
