/*
 * Tests the placeholder panels and banner strips DesktopAdPresenter draws for ads from the local
 * AdProvider. Each test loads an ad, shows it and steps the host so that the presenter builds or
 * updates its canvas objects, then reads labels and buttons. Closing or destroying an ad takes its
 * picture away without another step.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Ads;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Ads;

namespace Kelvorn.Game.Tests.Ads;

/// <summary>The desktop placeholder pictures, driven headless: what is on the canvas at each moment.</summary>
public sealed class DesktopAdPresenterTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly EngineHost _host = new();
    private readonly AdProvider _ads;
    private readonly DesktopAdPresenter _presenter;

    public DesktopAdPresenterTests()
    {
        _ads = AdProvider.Of(_host);
        _presenter = DesktopAdPresenter.Install(_host);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Turns the callback-style load into a direct result by stepping the host until the ad
    /// arrives. Failures are ignored here, so a failed load ends in the assertion below.
    /// </summary>
    private T Load<T>(Action<Action<T>, Action<AdError>> start) where T : class
    {
        T? ad = null;
        start(a => ad = a, _ => { });
        Assert.True(_host.StepUntil(() => ad != null, 60));
        return ad!;
    }

    [Fact]
    public void AnInterstitialPanelCountsDownBeforeItsCloseButtonAppears()
    {
        var ad = Load<InterstitialAd>((ok, fail) => _ads.LoadInterstitial("i1", ok, fail));
        var session = ad.Show()!;
        _host.Step(Frame);
        Assert.NotNull(_presenter.Panel);
        Assert.Equal("Close in 3 s", _presenter.CountdownLabel!.Text);
        Assert.False(_presenter.CloseButton!.SceneObject.ActiveSelf);

        // With the frame above this makes 186 frames, 3.1 s, just past the countdown.
        _host.StepFrames(185, Frame);
        Assert.True(_presenter.CloseButton.SceneObject.ActiveSelf);
        _presenter.CloseButton.OnClick.Invoke();
        Assert.True(session.IsClosed);
        Assert.Null(_presenter.Panel);
        Assert.Same(_presenter, DesktopAdPresenter.Install(_host)); // one presenter per host
    }

    [Fact]
    public void ARewardedPanelCanBeClosedAtOnceAndSaysWhenTheRewardIsEarned()
    {
        var ad = Load<RewardedAd>((ok, fail) => _ads.LoadRewarded("r1", ok, fail));
        ad.Show(null);
        _host.Step(Frame);
        Assert.True(_presenter.CloseButton!.SceneObject.ActiveSelf);
        Assert.StartsWith("Reward in 5 s", _presenter.CountdownLabel!.Text);
        // 310 frames are about 5.2 s, past the five-second reward countdown.
        _host.StepFrames(310, Frame);
        Assert.StartsWith("Reward earned", _presenter.CountdownLabel.Text);
        _presenter.CloseButton.OnClick.Invoke();
        Assert.Null(_ads.CurrentSession);
    }

    [Fact]
    public void ABannerStripTakesTheBannerHeightAtTheTopUntilDestroyed()
    {
        var banner = _ads.CreateBanner("b1", BannerPosition.Top);
        banner.Load();
        _host.StepFrames(30, Frame);
        var strip = (RectTransform)_presenter.BannerStrip(banner)!.Transform;
        Assert.Equal(banner.HeightInPixels, strip.SizeDelta.Y);
        // An anchor at Y = 1 ties the strip to the top edge of its parent.
        Assert.Equal(1f, strip.AnchorMin.Y);
        banner.Destroy();
        Assert.Null(_presenter.BannerStrip(banner));
    }
}
