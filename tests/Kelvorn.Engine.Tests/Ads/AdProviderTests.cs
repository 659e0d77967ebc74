/*
 * Drives the ad provider on a host whose frames are stepped by hand, covering loading, showing,
 * expiry, failures, banners, consent and start-up. The usual path is to create a host, take its
 * provider with AdProvider.Of, request an ad, step until the answer arrives, then act on the ad
 * and compare what its events recorded. Loads and the first initialisation answer on a later
 * frame, so a test must step the host before it reads a result. Tests that need a host make their
 * own, so no ad, setting or session carries over.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Ads;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tests.Ads;

public class AdProviderTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Turns the callback pair of a load into a plain return value: start receives the success and
    /// failure callbacks, and the host is stepped until one of them has run.
    /// </summary>
    private static T Load<T>(EngineHost host, Action<Action<T>, Action<AdError>> start) where T : class
    {
        T? ad = null;
        AdError? error = null;
        start(a => ad = a, e => error = e);
        // The wait ends on an error as well as on an ad, so a refused load reaches the next
        // assertion at once instead of using up the limit.
        Assert.True(host.StepUntil(() => ad != null || error != null, 120));
        Assert.Null(error);
        return ad!;
    }

    /// <summary>
    /// The last two rows bracket the countdown: 4.9 s is 294 frames and earns nothing, 5.1 s is 306
    /// frames and earns the reward.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false)] // closed while the countdown runs: nothing earned
    [InlineData(4.9f, false)]
    [InlineData(5.1f, true)]
    public void ARewardedAdPaysOnlyWhenWatchedToTheEnd(float watchSeconds, bool earned)
    {
        using var host = new EngineHost();
        var ads = AdProvider.Of(host);
        var ad = Load<RewardedAd>(host, (ok, fail) => ads.LoadRewarded("r1", ok, fail));
        var events = new List<string>();
        // Handlers go on before Show, so the list holds the whole sequence from the opening
        // onwards.
        ad.FullScreenOpened += () => events.Add("opened");
        ad.ImpressionRecorded += () => events.Add("impression");
        ad.Paid += v => events.Add("paid " + v.ValueMicros);
        ad.FullScreenClosed += () => events.Add("closed");

        var session = ad.Show(r => events.Add($"earned {r.Type} {r.Amount}"))!;
        Assert.Same(session, ads.CurrentSession);
        // Rounded rather than cut, because the float quotient can land just under a whole number
        // and lose a frame.
        host.StepFrames((int)MathF.Round(watchSeconds / Frame), Frame);
        // Closing succeeds in all three rows: a rewarded ad may be left early, at the price of the
        // reward.
        Assert.True(session.Close());

        // The comparison is order-sensitive: the reward has to arrive after the payment and before
        // the close.
        var expected = new List<string> { "opened", "impression", "paid 1500" };
        if (earned) expected.Add("earned coins 1");
        expected.Add("closed");
        Assert.Equal(expected, events);
        Assert.Equal(earned, session.RewardEarned);
        Assert.Null(ads.CurrentSession);
    }

    /// <summary>
    /// 60 frames, 1 s, are too few to close; 125 more make 185, about 3.1 s, which is enough.
    /// </summary>
    [Fact]
    public void AnInterstitialClosesOnlyAfterItsCountdownAndAnAdShowsOnce()
    {
        using var host = new EngineHost();
        var ads = AdProvider.Of(host);
        var ad = Load<InterstitialAd>(host, (ok, fail) => ads.LoadInterstitial("i1", ok, fail));
        var other = Load<InterstitialAd>(host, (ok, fail) => ads.LoadInterstitial("i2", ok, fail));
        var failures = new List<int>();
        ad.FullScreenFailed += e => failures.Add(e.Code);
        other.FullScreenFailed += e => failures.Add(e.Code);

        var session = ad.Show()!;
        Assert.Null(other.Show()); // one full-screen ad at a time
        host.StepFrames(60, Frame);
        Assert.False(session.Close());
        host.StepFrames(125, Frame);
        Assert.True(session.Close());
        // Having been shown once, the ad is spent even though its session has ended.
        Assert.False(ad.CanShowAd());
        Assert.Null(ad.Show());
        // The order tells which call failed how: the second ad was refused while the first was up,
        // then the first was refused a repeat. The refusal did not use up the second ad, as the
        // next line checks.
        Assert.Equal(new[] { AdError.AlreadyShowing, AdError.AdNotReady }, failures);
        Assert.True(other.CanShowAd());
    }

    /// <summary>
    /// The lifetime is cut to 1 s so that 70 frames, about 1.17 s, outlast it. The destroyed ad is
    /// checked before those frames run, so its refusal cannot be put down to age.
    /// </summary>
    [Fact]
    public void AdsExpireAndDestroyedAdsCannotShow()
    {
        using var host = new EngineHost();
        var ads = AdProvider.Of(host);
        ads.Settings.AdLifetime = 1f;
        var stale = Load<RewardedAd>(host, (ok, fail) => ads.LoadRewarded("r1", ok, fail));
        var dropped = Load<RewardedAd>(host, (ok, fail) => ads.LoadRewarded("r1", ok, fail));
        dropped.Destroy();
        Assert.False(dropped.CanShowAd());
        host.StepFrames(70, Frame);
        Assert.False(stale.CanShowAd());
        Assert.Null(stale.Show(null));
    }

    /// <summary>
    /// The success callbacks record -1, so that value in the last row means the native ad loaded.
    /// The interstitial request ends in InvalidRequest in all three rows, whatever the failure
    /// settings say.
    /// </summary>
    [Theory]
    [InlineData(true, "", AdError.NoFill)]
    [InlineData(false, "bad", AdError.NoFill)]
    [InlineData(false, "", -1)]
    public void TheFailureSettingMakesLoadsFail(bool failAll, string failingUnit, int expectedCode)
    {
        using var host = new EngineHost();
        var ads = AdProvider.Of(host);
        ads.Settings.FailLoads = failAll;
        if (failingUnit != "") ads.Settings.FailingUnits.Add(failingUnit);
        var codes = new List<int>();
        ads.LoadNative("bad", _ => codes.Add(-1), e => codes.Add(e.Code));
        ads.LoadInterstitial("", _ => codes.Add(-1), e => codes.Add(e.Code));
        Assert.Empty(codes); // answers come later, on a frame
        host.StepFrames(30, Frame);
        Assert.Equal(new[] { expectedCode, AdError.InvalidRequest }, codes);
        // A request is counted whether it was filled or refused.
        Assert.Equal(1, ads.RequestsFor("bad"));
    }

    /// <summary>
    /// No frame is stepped once the ad has loaded, so the single impression comes from the calls
    /// made here, although two objects are registered. A click counts only on a registered object.
    /// </summary>
    [Fact]
    public void NativeAdsCountOneImpressionAndRefuseRegistrationOnceDestroyed()
    {
        using var host = new EngineHost();
        var ads = AdProvider.Of(host);
        var ad = Load<NativeAd>(host, (ok, fail) => ads.LoadNative("n1", ok, fail));
        Assert.NotEmpty(ad.Headline);
        Assert.NotEmpty(ad.CallToAction);
        Assert.Equal(64, ad.IconTexture.Width);
        int impressions = 0;
        ad.ImpressionRecorded += () => impressions++;
        var icon = new SceneObject("icon");
        Assert.True(ad.RegisterIconImageObject(icon));
        Assert.True(ad.RegisterHeadlineTextObject(new SceneObject("title")));
        Assert.False(ad.RegisterBodyTextObject(null));
        Assert.True(ad.PerformClick(icon));
        Assert.False(ad.PerformClick(new SceneObject("elsewhere")));
        ad.Destroy();
        Assert.False(ad.RegisterCallToActionObject(new SceneObject("cta")));
        // The ad owns its icon texture: destroying the ad disposes it, so nothing may go on
        // drawing it afterwards.
        Assert.True(ad.IconTexture.IsDisposed);
        Assert.Equal(1, impressions);
    }

    [Fact]
    public void BannersSpanTheScreenAndADestroyedBannerIgnoresALateAnswer()
    {
        using var host = new EngineHost();
        var ads = AdProvider.Of(host);
        var banner = ads.CreateBanner("b1", BannerPosition.Top);
        Assert.Equal(1280, banner.Width);
        Assert.Equal(90, banner.HeightInPixels);
        int loaded = 0;
        banner.Loaded += () => loaded++;
        banner.Load();
        var late = ads.CreateBanner("b2", BannerPosition.Top);
        // Adds 10 where the other banner adds 1, so an answer reaching the destroyed banner would
        // show as 11 instead of 1.
        late.Loaded += () => loaded += 10;
        late.Load();
        late.Destroy();
        host.StepFrames(30, Frame);
        Assert.Equal(1, loaded);
        Assert.True(banner.IsVisible);
        Assert.Equal(new[] { banner }, ads.Banners);
    }

    /// <summary>
    /// The height is a static function of the window size, so no host is needed. The 1280 by 720
    /// row gives the same 90 that the created banner reports in the test above.
    /// </summary>
    [Theory]
    [InlineData(320, 480, 50)]  // phones in portrait get the smallest strip
    [InlineData(600, 800, 75)]
    [InlineData(1280, 720, 90)] // wide screens stop at 90 px
    [InlineData(400, 200, 32)]  // a very low window keeps the strip within 15% of its height
    public void AdaptiveBannersScaleWithTheWidthWithinLimits(float width, float height, float expected) =>
        Assert.Equal(expected, AdProvider.AdaptiveBannerHeight(width, height));

    [Fact]
    public void PrivacyChoicesPersistAndDecidePersonalisation()
    {
        using var host = new EngineHost();
        var ads = AdProvider.Of(host);
        Assert.Equal(ConsentStatus.Unknown, ads.Privacy.Status);
        ads.Privacy.RequireConsent();
        Assert.True(ads.Privacy.PrivacyOptionsRequired);
        // Consent is required but not yet given, so the ad must come back without personalisation.
        Assert.False(Load<RewardedAd>(host, (ok, fail) => ads.LoadRewarded("r", ok, fail)).Personalized);

        ads.Privacy.SetChoice(personalized: true);
        ads.Privacy.RequireConsent(); // an answer given is not asked again
        Assert.Equal(ConsentStatus.Obtained, ads.Privacy.Status);
        // The choice is written to the host's preferences under this key; renaming the key would
        // lose stored answers.
        Assert.True(host.Preferences.GetBool("ads.personalized"));
        Assert.True(Load<RewardedAd>(host, (ok, fail) => ads.LoadRewarded("r", ok, fail)).Personalized);

        ads.Privacy.Reset();
        Assert.False(ads.Privacy.PersonalizedAllowed);
    }

    /// <summary>
    /// The first two callers wait for the frame loop and are both answered, taking the count from 0
    /// to 2. The third finds the provider ready and is answered inside its own call.
    /// </summary>
    [Fact]
    public void InitialisationAnswersOnAFrameAndLaterCallersAtOnce()
    {
        using var host = new EngineHost();
        var ads = AdProvider.Of(host);
        int calls = 0;
        ads.Initialize(() => calls++);
        ads.Initialize(() => calls++);
        Assert.Equal(0, calls);
        host.StepFrames(30, Frame);
        Assert.Equal(2, calls);
        ads.Initialize(() => calls++);
        Assert.Equal(3, calls);
        Assert.True(ads.IsInitialized);
    }
}
