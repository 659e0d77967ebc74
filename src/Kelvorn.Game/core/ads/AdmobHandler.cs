using System.Collections;
using Kelvorn.Engine.Ads;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;

namespace Kelvorn.Game.Core.Ads;

/// <summary>
/// The game's one front to the ad provider: unit lists with load attempts and display limits, load
/// passes, interstitial pacing, rewarded ads that pay only when watched, native ads handed to panels,
/// and the one top banner. It stays across scene loads so its loaded ads and counters carry over.
/// </summary>
public class AdmobHandler : Singleton<AdmobHandler>
{
    /// <summary>One ad unit with its last ad, failed loads still allowed and displays still allowed.</summary>
    public class CustomAdUnit<T> where T : class
    {
        public string adUnitId = "";
        public T? ad;
        public int attemptsLeft = 2;
        public int maximumDisplays = 9999;
        public int loadAtIndex;
        public int loadAtIndexCount;

        public CustomAdUnit() { }

        public CustomAdUnit(string adUnitId, int loadAtIndex = 0)
        {
            this.adUnitId = adUnitId;
            this.loadAtIndex = loadAtIndex;
        }

        /// <summary>Still asked for by load passes.</summary>
        public bool IsRequestable => attemptsLeft > 0 && maximumDisplays > 0;
    }

    public const float NativePassDelay = 5f;
    public const float NativeReloadDelay = 1f;

    public List<CustomAdUnit<RewardedAd>> rewardedUnits = new();
    public List<CustomAdUnit<InterstitialAd>> interstitialUnits = new();
    public List<CustomAdUnit<NativeAd>> nativeAdUnits = new();

    public Action? onCloseInterstitialAds;
    public Action? onCompleteRewardedAds;
    public BannerView? bannerView;
    public int countForShowInterstitial = 1;
    public bool enableInterstitial = true;
    public bool loadingNativeAds;
    public Action? OnBannerShow;

    /// <summary>Settings to read; the holder's when not set.</summary>
    public Lua? settings;

    /// <summary>Keeps the handler's object across scene loads (a root object only).</summary>
    public bool keepAcrossLoads = true;

    /// <summary>Draws the desktop placeholder ads when the provider has no presenter yet.</summary>
    public bool usePlaceholderAds = true;

    private int _interstitialInterval = 1;
    private RewardShow? _rewardShow;
    private Lua? _fallbackSettings;

    public int InterstitialInterval
    {
        get => _interstitialInterval;
        set => _interstitialInterval = Math.Max(0, value);
    }

    /// <summary>
    /// The game's own ad-blocked flag, read by the features that refuse to start while it is set. It is
    /// set when a load fails because the ad server cannot be reached, and cleared by the next load that
    /// succeeds.
    /// </summary>
    public bool ADSBlocked { get; set; }

    /// <summary>Raised once the provider reports that it is ready.</summary>
    public Action? OnInitializeEvent { get; set; }

    public AdProvider Provider => AdProvider.Of(Host);

    private Lua Settings => settings ?? StaticComponents.instance?.lua ?? (_fallbackSettings ??= new Lua());

    /// <summary>A handler on its own root object, with the settings' units; kept across scene loads.</summary>
    public static AdmobHandler Create(Kelvorn.Engine.EngineHost host, Lua settings)
    {
        var handler = new SceneObject("Admob Handler", host: host).AddComponent<AdmobHandler>();
        handler.settings = settings;
        return handler;
    }

    protected override void Awake()
    {
        var other = _Instance;
        if (other != null && other != this && !other.IsDestroyRequested && other.Host == Host)
        {
            // The handler of an earlier scene is still alive and keeps its ads.
            SceneObject.Destroy(this);
            return;
        }
        _Instance = this;
    }

    protected override void Start()
    {
        if (keepAcrossLoads && SceneObject.Transform.Parent == null) SceneObject.KeepAcrossLoads(SceneObject);
        if (usePlaceholderAds && Provider.Presenter == null) DesktopAdPresenter.Install(Host);
        FillUnitsFromSettings(Settings.advertsing);
        if (Settings.advertsing.failLoads) Provider.Settings.FailLoads = true;
        if (Settings.initializeAds) Provider.Initialize(OnProviderInitialized);
    }

    protected override void OnDestroy()
    {
        DestroyBanner(false);
        if (_Instance == this) _Instance = null;
    }

    /// <summary>Takes the settings' unit ids when no unit lists were authored on the handler.</summary>
    public void FillUnitsFromSettings(Advertsing ads)
    {
        if (rewardedUnits.Count > 0 || interstitialUnits.Count > 0 || nativeAdUnits.Count > 0) return;
        foreach (var id in Ids(ads.rewardedUnitIds, ads.rewardedUnit)) rewardedUnits.Add(new(id));
        foreach (var id in Ids(ads.interstitialUnitIds, ads.interstitialUnit)) interstitialUnits.Add(new(id));
        foreach (var id in Ids(ads.nativeUnitIds, "")) nativeAdUnits.Add(new(id));
    }

    private static IEnumerable<string> Ids(List<string> list, string single)
    {
        if (list.Count > 0) return list.Where(id => !string.IsNullOrEmpty(id));
        return string.IsNullOrEmpty(single) ? Array.Empty<string>() : new[] { single };
    }

    private void OnProviderInitialized()
    {
        if (IsDestroyRequested) return;
        OnInitializeEvent?.Invoke();
        LoadRewardedAds();
        if (enableInterstitial) LoadInterstitialAds();
        Delay(NativePassDelay, () => LoadNativeAds(null));
    }

    // ---- load passes ----

    /// <summary>One rewarded load pass over the units allowed to load.</summary>
    public void LoadRewardedAds()
    {
        for (int i = 0; i < rewardedUnits.Count; i++)
        {
            var unit = rewardedUnits[i];
            if (!unit.IsRequestable || !TakesPass(unit)) continue;
            Provider.LoadRewarded(unit.adUnitId, ad =>
            {
                if (IsDestroyRequested) { ad.Destroy(); return; }
                ad.FullScreenClosed += () => OnRewardedClosed(ad);
                ad.ImpressionRecorded += () => { };
                ad.Paid += _ => { };
                unit.ad = ad;
                ADSBlocked = false;
            }, error => OnLoadFailed(unit, error));
        }
    }

    /// <summary>One interstitial load pass over the units allowed to load.</summary>
    public void LoadInterstitialAds()
    {
        for (int i = 0; i < interstitialUnits.Count; i++)
        {
            var unit = interstitialUnits[i];
            if (!unit.IsRequestable || !TakesPass(unit)) continue;
            Provider.LoadInterstitial(unit.adUnitId, ad =>
            {
                if (IsDestroyRequested) { ad.Destroy(); return; }
                ad.FullScreenClosed += OnInterstitialClosed;
                ad.FullScreenFailed += _ => Log.Write("Failed");
                unit.ad = ad;
                ADSBlocked = false;
            }, error => OnLoadFailed(unit, error));
        }
    }

    /// <summary>
    /// One native load pass; onLoadComplete runs once every unit asked has answered (at once when
    /// no unit could be asked).
    /// </summary>
    public void LoadNativeAds(Action? onLoadComplete)
    {
        int asked = 0, answered = 0;
        bool passDone = false;
        void Answer()
        {
            answered++;
            if (passDone && answered == asked) onLoadComplete?.Invoke();
        }

        for (int i = 0; i < nativeAdUnits.Count; i++)
        {
            var unit = nativeAdUnits[i];
            if (!unit.IsRequestable) continue;
            asked++;
            Provider.LoadNative(unit.adUnitId, ad =>
            {
                if (IsDestroyRequested) { ad.Destroy(); Answer(); return; }
                // An ad still waiting in the unit is on no panel: release it before replacing it.
                if (unit.ad != null && unit.ad != ad) unit.ad.Destroy();
                unit.ad = ad;
                ADSBlocked = false;
                Answer();
            }, error =>
            {
                OnLoadFailed(unit, error);
                Answer();
            });
        }
        passDone = true;
        if (answered == asked) onLoadComplete?.Invoke();
    }

    // A failure costs the unit an attempt; one that could not reach the ad server marks ads as blocked.
    private void OnLoadFailed<T>(CustomAdUnit<T> unit, AdError error) where T : class
    {
        unit.attemptsLeft--;
        if (error.Code == AdError.NetworkError && !IsDestroyRequested) ADSBlocked = true;
    }

    // Every (loadAtIndex + 1)-th pass asks for a rewarded or interstitial unit.
    private static bool TakesPass<T>(CustomAdUnit<T> unit) where T : class
    {
        if (unit.loadAtIndex <= 0) return true;
        if (unit.loadAtIndexCount < unit.loadAtIndex)
        {
            unit.loadAtIndexCount++;
            return false;
        }
        unit.loadAtIndexCount = 0;
        return true;
    }

    // ---- rewarded ----

    public bool IsRewardedLoaded => GetAvaiableRewardedVideo() != null;

    public CustomAdUnit<RewardedAd>? GetAvaiableRewardedVideo()
    {
        for (int i = 0; i < rewardedUnits.Count; i++)
            if (rewardedUnits[i].ad is { } ad && ad.CanShowAd()) return rewardedUnits[i];
        return null;
    }

    public CustomAdUnit<RewardedAd>? GetCustomAdUnit(string adUnitId) => rewardedUnits.Find(u => u.adUnitId == adUnitId);

    /// <summary>
    /// Shows the first showable rewarded ad. The callback runs once, after the ad has closed, and only
    /// when the ad reported that the reward was earned: an ad closed early pays nothing. With no ad to
    /// show nothing happens, the callback is only remembered.
    /// </summary>
    public void ShowRewardedVideo(Action? onCompleteRewardedAds)
    {
        this.onCompleteRewardedAds = onCompleteRewardedAds;
        var unit = GetAvaiableRewardedVideo();
        if (unit == null) return;
        unit.maximumDisplays--;
        var show = new RewardShow(unit.ad!, onCompleteRewardedAds);
        _rewardShow = show;
        if (unit.ad!.Show(_ => { show.Earned = true; TryPay(show); }) == null) _rewardShow = null;
    }

    private void OnRewardedClosed(RewardedAd ad)
    {
        if (IsDestroyRequested) return;
        if (_rewardShow is { } show && show.Ad == ad)
        {
            show.Closed = true;
            TryPay(show);
        }
        if (!IsRewardedLoaded) LoadRewardedAds();
    }

    // Pays when both the earned-reward and the close notifications have arrived, whatever their order.
    private void TryPay(RewardShow show)
    {
        if (!show.Earned || !show.Closed || show.Paid) return;
        show.Paid = true;
        if (_rewardShow == show) _rewardShow = null;
        if (onCompleteRewardedAds == show.Callback) onCompleteRewardedAds = null;
        show.Callback?.Invoke();
    }

    private sealed class RewardShow(RewardedAd ad, Action? callback)
    {
        public readonly RewardedAd Ad = ad;
        public readonly Action? Callback = callback;
        public bool Earned;
        public bool Closed;
        public bool Paid;
    }

    // ---- interstitial ----

    public bool IsInterstitialAdLoaded => GetAvaiableInterstitial() != null;

    public CustomAdUnit<InterstitialAd>? GetAvaiableInterstitial()
    {
        for (int i = 0; i < interstitialUnits.Count; i++)
            if (interstitialUnits[i].ad is { } ad && ad.CanShowAd()) return interstitialUnits[i];
        return null;
    }

    public CustomAdUnit<InterstitialAd>? GetCustomInterstitialAdUnit(string adUnitId) => interstitialUnits.Find(u => u.adUnitId == adUnitId);

    /// <summary>
    /// Shows an interstitial one request in InterstitialInterval + 1 (every time with forceShow, when
    /// one is loaded); onClose runs when it closes, or at once when nothing is shown.
    /// </summary>
    public void ShowInterstitialAd(Action? onCloseInterstitialAds, bool forceShow = false)
    {
        if (!enableInterstitial)
        {
            onCloseInterstitialAds?.Invoke();
            return;
        }
        this.onCloseInterstitialAds = onCloseInterstitialAds;
        if (!forceShow)
        {
            if (countForShowInterstitial > 0)
            {
                countForShowInterstitial--;
                CompleteInterstitial();
                return;
            }
            countForShowInterstitial = InterstitialInterval;
        }
        var unit = GetAvaiableInterstitial();
        if (unit == null)
        {
            CompleteInterstitial();
            return;
        }
        unit.maximumDisplays--;
        // A show the provider refuses completes at once, so a caller waiting on it is never stuck.
        if (unit.ad!.Show() == null) CompleteInterstitial();
    }

    private void OnInterstitialClosed()
    {
        if (IsDestroyRequested) return;
        CompleteInterstitial();
        if (!IsInterstitialAdLoaded) LoadInterstitialAds();
    }

    private void CompleteInterstitial()
    {
        var done = onCloseInterstitialAds;
        onCloseInterstitialAds = null;
        done?.Invoke();
    }

    // ---- native ----

    /// <summary>
    /// Hands over the ad of the last native unit holding one: the unit is emptied and its display
    /// counted. Nothing when no unit holds an ad.
    /// </summary>
    public (NativeAd? ad, string? adUnitId) GetAvaiableNativeAd()
    {
        for (int i = nativeAdUnits.Count - 1; i >= 0; i--)
        {
            var unit = nativeAdUnits[i];
            if (unit.ad == null) continue;
            var ad = unit.ad;
            unit.ad = null;
            if (ad.IsDestroyed) continue;
            unit.maximumDisplays--;
            return (ad, unit.adUnitId);
        }
        return (null, null);
    }

    public int GetAvaiableNativeAdCount()
    {
        int n = 0;
        for (int i = 0; i < nativeAdUnits.Count; i++)
            if (nativeAdUnits[i].ad is { IsDestroyed: false }) n++;
        return n;
    }

    public bool IsNativeAdsAvaiable => GetAvaiableNativeAdCount() != 0;

    public CustomAdUnit<NativeAd>? GetCustomNativeAdUnit(string adUnitId) => nativeAdUnits.Find(u => u.adUnitId == adUnitId);

    /// <summary>One native pass a second from now; calls while one is pending add nothing.</summary>
    public void ReloadNativeAds()
    {
        if (loadingNativeAds) return;
        loadingNativeAds = true;
        Delay(NativeReloadDelay, () =>
        {
            loadingNativeAds = false;
            LoadNativeAds(null);
        });
    }

    // ---- banner ----

    public void ShowBanner(bool show, Action? onBannerShow)
    {
        OnBannerShow = onBannerShow;
        if (show) RequestBanner(null);
        else DestroyBanner(false);
    }

    /// <summary>
    /// Replaces the banner on screen with one for the next id of the rotation, at the top and full
    /// width; the callback gets its height in pixels once it has loaded. No id configured: nothing.
    /// </summary>
    public void RequestBanner(Action<float>? OnBannerShow)
    {
        var id = Settings.advertsing.GetSequentialBanner();
        if (string.IsNullOrEmpty(id)) return;
        DestroyBanner(false);
        var view = Provider.CreateBanner(id, BannerPosition.Top);
        bannerView = view;
        if (OnBannerShow != null) view.Loaded += () => OnBannerShow(view.HeightInPixels);
        view.Load();
    }

    public void RequestAdaptativeBanner(Action<float>? OnBannerShow) => RequestBanner(OnBannerShow);

    public void DestroyBanner(bool debug)
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    // Delays run on the holder when there is one, so they outlive the scene that asked.
    private void Delay(float seconds, Action action)
    {
        void Guarded()
        {
            if (!IsDestroyRequested) action();
        }
        var holder = StaticComponents.instance;
        if (holder != null && !holder.IsDestroyRequested && holder.Host == Host) holder.RequestCooldown(seconds, Guarded);
        else Host.Routines.Start("AdmobHandler", DelayRoutine(seconds, Guarded));
    }

    private static IEnumerator DelayRoutine(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
