/*
 * Tests how AdmobHandler loads, paces, shows and reloads rewarded, interstitial, native and banner
 * ads. Each test gets a fresh EngineHost and its AdProvider, makes a handler, adds units and asks
 * for a load. Answers, delays and countdowns pass only as Seconds or StepUntil steps the host, so
 * a load must be stepped before its ad can be shown. Results are read from the handler's state and
 * from the provider, whose RequestsFor counts show which units were asked.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Ads;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;

namespace Kelvorn.Game.Tests.Ads;

/// <summary>The ad handler on the local provider, stepped on the host's fixed clock.</summary>
public sealed class AdmobHandlerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly EngineHost _host = new();
    private readonly AdProvider _ads;

    public AdmobHandlerTests() => _ads = AdProvider.Of(_host);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Automatic loading is off by default, so a test decides when each request is made. The
    /// handler starts on a later host step, not inside AddComponent, so tests may still add units
    /// and change fields after this returns.
    /// </summary>
    private AdmobHandler Handler(bool initializeAds = false, params string[] bannerIds)
    {
        var lua = new Lua { initializeAds = initializeAds };
        lua.advertsing.bannerUnitIds.AddRange(bannerIds);
        var handler = new SceneObject("ads").AddComponent<AdmobHandler>();
        handler.settings = lua;
        handler.usePlaceholderAds = false;
        return handler;
    }

    /// <summary>
    /// Rounds to whole frames, since the float division can land just under a whole number and a
    /// plain cast would drop a frame. For example, 0.5 s is 30 frames.
    /// </summary>
    private void Seconds(float s) => _host.StepFrames((int)MathF.Round(s / Frame), Frame);

    /// <summary>
    /// In the request string n is a normal request and f a forced one; in the result + is shown and
    /// - skipped. The first normal request is skipped even at interval 0, and after a paced show
    /// the next interval requests are skipped: interval 2 gives one skip, a show, two skips, a
    /// show. In "nfnn" the third request shows because the forced one did not reset the count.
    /// </summary>
    [Theory]
    [InlineData(1, true, "nnnn", "-+-+")]    // the first request is skipped, then every other one shows
    [InlineData(0, true, "nnn", "-++")]
    [InlineData(2, true, "nnnnnn", "-+--+-")]
    [InlineData(1, true, "nfnn", "-++-")]    // a forced show leaves the skip counter alone
    [InlineData(1, false, "nnf", "---")]     // interstitials switched off: every request completes at once
    public void InterstitialsArePacedByTheInterval(int interval, bool enabled, string requests, string shown)
    {
        var handler = Handler();
        handler.enableInterstitial = enabled;
        handler.InterstitialInterval = interval;
        handler.interstitialUnits.Add(new("i1"));
        handler.LoadInterstitialAds();
        Assert.True(_host.StepUntil(() => handler.IsInterstitialAdLoaded, 60));

        var outcome = "";
        foreach (char r in requests)
        {
            int completions = 0;
            handler.ShowInterstitialAd(() => completions++, r == 'f');
            var session = _ads.CurrentSession;
            outcome += session != null ? '+' : '-';
            if (session == null)
            {
                // A skipped request must still run its callback, or the game flow waiting on it
                // would hang.
                Assert.Equal(1, completions);
                continue;
            }
            Assert.Equal(0, completions); // runs when the ad closes
            // Gets past the three-second countdown of an interstitial, after which Close reports
            // success.
            Seconds(3.1f);
            Assert.True(session.Close());
            Assert.Equal(1, completions);
            // The next request needs a loaded ad, or a skip for lack of one would look like a skip
            // by pacing.
            Assert.True(_host.StepUntil(() => handler.IsInterstitialAdLoaded, 60)); // reloaded once used up
        }
        Assert.Equal(shown, outcome);
    }

    /// <summary>
    /// Each digit is the number of requests one pass made for the unit. A unit with loadAtIndex n
    /// is asked on every (n + 1)th pass; native units ignore the setting and are asked each time.
    /// </summary>
    [Theory]
    [InlineData(0, "111111")]
    [InlineData(1, "010101")]
    [InlineData(2, "001001")] // skipped on two passes, asked on the third, then every third
    public void LoadPassesHonourLoadAtIndexExceptForNativeUnits(int loadAtIndex, string rewardedAndInterstitial)
    {
        var handler = Handler();
        handler.rewardedUnits.Add(new("r1", loadAtIndex));
        handler.interstitialUnits.Add(new("i1", loadAtIndex));
        handler.nativeAdUnits.Add(new("n1", loadAtIndex));
        string rewarded = "", interstitial = "", native = "";
        for (int pass = 0; pass < 6; pass++)
        {
            // Counts are taken before the pass so that the difference covers this pass alone; a
            // double request would appear as 2 and fail the comparison.
            int r = _ads.RequestsFor("r1"), i = _ads.RequestsFor("i1"), n = _ads.RequestsFor("n1");
            handler.LoadRewardedAds();
            handler.LoadInterstitialAds();
            handler.LoadNativeAds(null);
            rewarded += _ads.RequestsFor("r1") - r;
            interstitial += _ads.RequestsFor("i1") - i;
            native += _ads.RequestsFor("n1") - n;
            Seconds(0.5f); // the answers arrive: units that hold an ad are still asked again
        }
        Assert.Equal(rewardedAndInterstitial, rewarded);
        Assert.Equal(rewardedAndInterstitial, interstitial);
        Assert.Equal("111111", native);
    }

    /// <summary>
    /// A unit starts with two attempts and each failed load spends one, so the failing units are
    /// asked on the first two of four passes only. A unit with no displays left is not asked even
    /// once, though its attempts are untouched.
    /// </summary>
    [Fact]
    public void UnitsOutOfAttemptsOrDisplaysAreNeverAskedAgain()
    {
        var handler = Handler();
        handler.rewardedUnits.Add(new("failing"));
        handler.rewardedUnits.Add(new("spent") { maximumDisplays = 0 });
        handler.nativeAdUnits.Add(new("native-failing"));
        _ads.Settings.FailingUnits.Add("failing");
        _ads.Settings.FailingUnits.Add("native-failing");
        int completions = 0;
        for (int pass = 0; pass < 4; pass++)
        {
            handler.LoadRewardedAds();
            handler.LoadNativeAds(() => completions++);
            Seconds(0.5f);
        }
        // Four passes, two requests: the attempts ran out after the second.
        Assert.Equal(2, _ads.RequestsFor("failing"));
        Assert.Equal(0, handler.rewardedUnits[0].attemptsLeft);
        Assert.Equal(0, _ads.RequestsFor("spent"));
        Assert.Equal(2, _ads.RequestsFor("native-failing"));
        // The first two passes complete when the failure arrives, the last two without any
        // request.
        Assert.Equal(4, completions); // a pass with nothing left to ask completes at once
        Assert.False(handler.IsRewardedLoaded);
    }

    /// <summary>
    /// The native pass runs at about 5.25 s, 0.25 s for initialising plus the five-second delay, so
    /// the checks at 5 s and 6 s lie on either side of it. Switching interstitials off leaves the
    /// rewarded and native loads alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, 1)]
    [InlineData(true, false, 1, 0)]
    [InlineData(false, true, 0, 0)] // the provider is not started and nothing is loaded
    public void StartingLoadsRewardedAndInterstitialAtOnceAndNativeFiveSecondsLater(bool initializeAds, bool interstitials, int rewardedAsked, int interstitialAsked)
    {
        var handler = Handler(initializeAds);
        handler.enableInterstitial = interstitials;
        handler.rewardedUnits.Add(new("r1"));
        handler.interstitialUnits.Add(new("i1"));
        handler.nativeAdUnits.Add(new("n1"));
        int raised = 0;
        // Subscribed before the first step, because initialising happens while the host is
        // stepped.
        handler.OnInitializeEvent += () => raised++;

        Seconds(5f); // initialised after 0.25 s: the native pass is still 0.25 s away
        Assert.Equal(rewardedAsked, _ads.RequestsFor("r1"));
        Assert.Equal(interstitialAsked, _ads.RequestsFor("i1"));
        Assert.Equal(0, _ads.RequestsFor("n1"));
        Seconds(1f);
        // The native unit shares the rewarded expectation, as both depend only on whether ads are
        // initialised.
        Assert.Equal(rewardedAsked, _ads.RequestsFor("n1"));
        Assert.Equal(initializeAds ? 1 : 0, raised);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the settings' failure switch: every unit spends an attempt and holds nothing
    public void UnitsComeFromTheSettingsWhenNoneAreAuthored(bool failLoads)
    {
        var handler = Handler(initializeAds: true);
        var ads = handler.settings!.advertsing;
        // The single id is a fallback: with a list present it must not appear among the units.
        // Interstitials below have only the single id, so it is used.
        ads.rewardedUnit = "only-if-no-list";
        ads.rewardedUnitIds.AddRange(new[] { "r1", "r2" });
        ads.interstitialUnit = "i1";
        ads.nativeUnitIds.Add("n1");
        ads.failLoads = failLoads;
        // Covers initialising, the five-second native delay and the native answer.
        Seconds(6f);
        Assert.Equal(new[] { "r1", "r2" }, handler.rewardedUnits.Select(u => u.adUnitId));
        Assert.Equal("i1", handler.interstitialUnits.Single().adUnitId);
        Assert.Equal(1, _ads.RequestsFor("n1"));
        Assert.Equal(!failLoads, handler.IsRewardedLoaded);
        Assert.Equal(!failLoads, handler.IsInterstitialAdLoaded);
        Assert.Equal(!failLoads, handler.IsNativeAdsAvaiable);
        // One failed load takes the count from two to one; a successful load costs no attempt.
        Assert.Equal(failLoads ? 1 : 2, handler.rewardedUnits[0].attemptsLeft);
    }

    /// <summary>
    /// The reward countdown lasts five seconds, so 4.5 s falls short and 6 s is past it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]  // closed while the countdown still ran: no reward
    [InlineData(4.5f, 0)]
    [InlineData(6f, 1)]  // watched to the end: paid once, after the close
    public void TheRewardIsPaidOnlyForAnAdWatchedToTheEnd(float watched, int paid)
    {
        var handler = Handler();
        handler.rewardedUnits.Add(new("r1"));
        handler.LoadRewardedAds();
        Assert.True(_host.StepUntil(() => handler.IsRewardedLoaded, 60));

        int calls = 0;
        handler.ShowRewardedVideo(() => calls++);
        var session = _ads.CurrentSession!;
        Seconds(watched);
        Assert.Equal(0, calls); // never before the close
        session.Close();
        Assert.Equal(paid, calls);
        // Showing the ad uses one display even when no reward is paid.
        Assert.Equal(9998, handler.rewardedUnits[0].maximumDisplays);
        Assert.Equal(2, _ads.RequestsFor("r1")); // the used-up unit is asked again
        // The extra time would reveal a late or repeated payment.
        Seconds(10f);
        Assert.Equal(paid, calls);
    }

    /// <summary>
    /// A request with no ad loaded still stores its callback. The second request overwrites it, so
    /// closing the ad pays "second" alone and "first" never runs.
    /// </summary>
    [Fact]
    public void WithNoRewardedAdNothingShowsAndTheNextRequestReplacesTheCallback()
    {
        var handler = Handler();
        handler.rewardedUnits.Add(new("r1"));
        var calls = new List<string>();
        handler.ShowRewardedVideo(() => calls.Add("first"));
        Assert.Null(_ads.CurrentSession);
        Assert.NotNull(handler.onCompleteRewardedAds);

        handler.LoadRewardedAds();
        Assert.True(_host.StepUntil(() => handler.IsRewardedLoaded, 60));
        handler.ShowRewardedVideo(() => calls.Add("second"));
        Seconds(6f);
        _ads.CurrentSession!.Close();
        Assert.Equal(new[] { "second" }, calls);
    }

    /// <summary>
    /// The search runs from the end of the unit list, so n3 is handed out before n2 and n1. Handing
    /// an ad over empties its unit and spends one display, and with nothing left both parts of the
    /// result are null.
    /// </summary>
    [Fact]
    public void NativeAdsAreHandedOverFromTheLastUnitAndLeaveIt()
    {
        var handler = Handler();
        foreach (var id in new[] { "n1", "n2", "n3" }) handler.nativeAdUnits.Add(new(id));
        handler.LoadNativeAds(null);
        Seconds(0.5f);
        Assert.Equal(3, handler.GetAvaiableNativeAdCount());

        var (ad, unit) = handler.GetAvaiableNativeAd();
        Assert.Equal(("n3", "n3"), (ad!.UnitId, unit));
        Assert.Equal(2, handler.GetAvaiableNativeAdCount());
        Assert.Equal(9998, handler.nativeAdUnits[2].maximumDisplays);
        Assert.Equal("n2", handler.GetAvaiableNativeAd().adUnitId);
        Assert.Equal("n1", handler.GetAvaiableNativeAd().adUnitId);
        Assert.False(handler.IsNativeAdsAvaiable);
        Assert.Equal((null, null), handler.GetAvaiableNativeAd());
    }

    /// <summary>
    /// The first call sets a pass for one second later, and calls made while it waits are absorbed.
    /// At 1.1 s the request is already made, so the call at 0.5 s did not restart the wait; 1.5 s
    /// later there is still one, so it did not queue a second pass either.
    /// </summary>
    [Fact]
    public void NativeReloadsWithinASecondMakeOnePass()
    {
        var handler = Handler();
        handler.nativeAdUnits.Add(new("n1"));
        handler.ReloadNativeAds();
        Seconds(0.5f);
        handler.ReloadNativeAds();
        Assert.Equal(0, _ads.RequestsFor("n1"));
        Seconds(0.6f);
        Assert.Equal(1, _ads.RequestsFor("n1"));
        Seconds(1.5f);
        Assert.Equal(1, _ads.RequestsFor("n1"));
        handler.ReloadNativeAds();
        Seconds(1.1f);
        Assert.Equal(2, _ads.RequestsFor("n1"));
    }

    /// <summary>
    /// The index moves on before it is used, so rotation starts at the second unit and wraps: b2,
    /// b3, b1, b2. Requesting a banner replaces the one on screen, which leaves a single banner
    /// after four requests, and each load reports its height.
    /// </summary>
    [Fact]
    public void BannersRotateThroughTheUnitsOneOnScreenAtATime()
    {
        var handler = Handler(false, "b1", "b2", "b3");
        var heights = new List<float>();
        var ids = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            handler.RequestBanner(heights.Add);
            ids.Add(handler.bannerView!.UnitId);
            Seconds(0.5f);
        }
        Assert.Equal(new[] { "b2", "b3", "b1", "b2" }, ids);
        Assert.Single(_ads.Banners);
        Assert.Equal(4, heights.Count);
        Assert.All(heights, h => Assert.Equal(handler.bannerView!.HeightInPixels, h));

        handler.ShowBanner(false, null);
        Assert.Null(handler.bannerView);
        Assert.Empty(_ads.Banners);
    }

    [Theory]
    [InlineData(true, false, true)]   // the ad server cannot be reached: ads count as blocked
    [InlineData(false, true, false)]  // no fill is an ordinary failure
    [InlineData(false, false, false)]
    public void AnUnreachableAdServerMarksAdsBlockedUntilALoadSucceeds(bool blocked, bool noFill, bool expected)
    {
        var handler = Handler();
        handler.nativeAdUnits.Add(new("n1"));
        handler.rewardedUnits.Add(new("r1"));
        _ads.Settings.SimulateAdBlock = blocked;
        _ads.Settings.FailLoads = noFill;
        handler.LoadNativeAds(null);
        Seconds(0.5f);
        Assert.Equal(expected, handler.ADSBlocked);

        // Either switch would make the next load fail; with both off, a rewarded load succeeds and
        // clears a flag that a native load had set.
        _ads.Settings.SimulateAdBlock = false;
        _ads.Settings.FailLoads = false;
        handler.LoadRewardedAds();
        Seconds(0.5f);
        Assert.False(handler.ADSBlocked);
    }

    /// <summary>
    /// The newcomer destroys itself once the host steps, and Instance keeps pointing at the first
    /// handler, so the ad already loaded stays usable.
    /// </summary>
    [Fact]
    public void ALaterHandlerGivesWayToTheOneThatHoldsTheAds()
    {
        var first = Handler();
        first.rewardedUnits.Add(new("r1"));
        first.LoadRewardedAds();
        Seconds(0.5f);
        var second = Handler();
        Seconds(0.1f);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, AdmobHandler.Instance);
        Assert.True(AdmobHandler.Instance!.IsRewardedLoaded);
    }

    [Fact]
    public void ABannerRequestWithNoUnitsDoesNothing()
    {
        var handler = Handler();
        handler.ShowBanner(true, null);
        // The throwing callback turns an unexpected banner load into a test failure.
        handler.RequestAdaptativeBanner(_ => throw new InvalidOperationException("no banner should load"));
        Seconds(0.5f);
        Assert.Null(handler.bannerView);
        Assert.Empty(_ads.Banners);
    }
}
