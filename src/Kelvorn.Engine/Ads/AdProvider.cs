using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Hosting;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.UI;

namespace Kelvorn.Engine.Ads;

/// <summary>
/// The local ad provider: initialisation, rewarded, interstitial, native and banner ads served by unit
/// id from generated content, one full-screen ad at a time. Answers arrive on the main thread after a
/// short unscaled delay, like a network round trip. One per host, made on first use.
/// </summary>
public sealed class AdProvider : IEngineSystem
{
    private static readonly string[] Headlines =
    {
        "Forge Legends", "Sky Harbour", "Pocket Garden", "Rune Racers", "Tiny Kingdoms", "Deep Miner",
    };

    private static readonly string[] Bodies =
    {
        "Build your fleet and sail the clouds.", "Grow, trade and decorate your own island.",
        "Race through glowing tracks with friends.", "Dig deeper and find rare gems every day.",
    };

    private static readonly string[] CallsToAction = { "Install", "Play now", "Open", "Learn more" };

    private readonly EngineHost _host;
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    private readonly List<BannerView> _banners = new();
    private readonly Dictionary<string, int> _requests = new(StringComparer.Ordinal);
    private Action? _onInitialized;
    private double _initAt = -1;
    private int _serial;

    private AdProvider(EngineHost host)
    {
        _host = host;
        Privacy = new AdPrivacy(() => _host.Preferences);
    }

    /// <summary>The host's ad provider, added to the host the first time it is asked for.</summary>
    public static AdProvider Of(EngineHost host)
    {
        var ads = host.GetSystem<AdProvider>();
        if (ads != null) return ads;
        ads = new AdProvider(host);
        host.AddSystem(ads);
        return ads;
    }

    /// <summary>Delays, viewing times and forced failures; change them at any time.</summary>
    public AdProviderSettings Settings { get; } = new();

    /// <summary>Draws ads; headless when null (sessions still run and can be closed in code).</summary>
    public IAdPresenter? Presenter { get; set; }

    /// <summary>The player's privacy choices, kept in the host's preferences.</summary>
    public AdPrivacy Privacy { get; }

    /// <summary>Whether Initialize has completed.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdSession? CurrentSession { get; private set; }

    /// <summary>Banners made and not yet destroyed.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    internal double Now => _host.Time.RealtimeSinceStartup;

    /// <summary>Starts the provider; onComplete runs once it is ready. Later calls only add a listener.</summary>
    public void Initialize(Action? onComplete)
    {
        if (IsInitialized)
        {
            Raise(onComplete, "initialised");
            return;
        }
        _onInitialized += onComplete;
        if (_initAt < 0) _initAt = Now + Settings.AnswerDelay;
    }

    /// <summary>How many loads were asked for this unit id.</summary>
    public int RequestsFor(string unitId) => _requests.TryGetValue(unitId, out var n) ? n : 0;

    /// <summary>Asks for a rewarded ad; one of the two callbacks runs on a later frame.</summary>
    public void LoadRewarded(string unitId, Action<RewardedAd> onLoaded, Action<AdError> onFailed) =>
        Request(AdFormat.Rewarded, unitId, serial => onLoaded(new RewardedAd(this, unitId, serial, Privacy.PersonalizedAllowed)), onFailed);

    /// <summary>Asks for an interstitial ad; one of the two callbacks runs on a later frame.</summary>
    public void LoadInterstitial(string unitId, Action<InterstitialAd> onLoaded, Action<AdError> onFailed) =>
        Request(AdFormat.Interstitial, unitId, serial => onLoaded(new InterstitialAd(this, unitId, serial, Privacy.PersonalizedAllowed)), onFailed);

    /// <summary>Asks for a native ad; one of the two callbacks runs on a later frame.</summary>
    public void LoadNative(string unitId, Action<NativeAd> onLoaded, Action<AdError> onFailed) =>
        Request(AdFormat.Native, unitId, serial => onLoaded(MakeNative(unitId, serial)), onFailed);

    /// <summary>A banner view at full screen width with the adaptive height for the current screen; call Load to fill it.</summary>
    public BannerView CreateBanner(string unitId, BannerPosition position)
    {
        var screen = ScreenSize;
        var banner = new BannerView(this, unitId, position, screen.X, AdaptiveBannerHeight(screen.X, screen.Y));
        _banners.Add(banner);
        return banner;
    }

    /// <summary>
    /// The height of an adaptive banner: an eighth of the width, kept between 50 and 90 px and within
    /// 15% of the screen height (but never below 32 px on tiny screens).
    /// </summary>
    public static float AdaptiveBannerHeight(float width, float screenHeight)
    {
        float max = MathF.Max(32, MathF.Min(90, MathF.Floor(screenHeight * 0.15f)));
        return MathF.Min(MathF.Max(50, MathF.Round(width / 8f)), max);
    }

    private Vector2 ScreenSize => _host.GetSystem<UiSystem>()?.ScreenSize ?? new Vector2(1280, 720);

    internal void Request(AdFormat format, string unitId, Action<int> onLoaded, Action<AdError> onFailed)
    {
        _requests[unitId ?? ""] = RequestsFor(unitId ?? "") + 1;
        AdError? error = null;
        if (string.IsNullOrEmpty(unitId)) error = new AdError(AdError.InvalidRequest, "The ad unit id is empty.");
        else if (Settings.SimulateAdBlock) error = new AdError(AdError.NetworkError, "The ad server could not be reached.");
        else if (Settings.FailLoads || Settings.FailingUnits.Contains(unitId)) error = new AdError(AdError.NoFill, $"No {format} ad to serve for '{unitId}'.");
        int serial = ++_serial;
        _pending.Add(new Pending(Now + Settings.AnswerDelay, error == null ? () => onLoaded(serial) : () => onFailed(error)));
    }

    internal AdSession Open(FullScreenAd ad, Action<AdReward>? onEarned)
    {
        float countdown = ad.Format == AdFormat.Rewarded ? Settings.RewardedViewTime : Settings.InterstitialCloseAfter;
        var session = new AdSession(ad, countdown, onEarned);
        CurrentSession = session;
        Presenter?.Present(session);
        ad.RaiseOpened();
        return session;
    }

    internal void EndSession(AdSession session)
    {
        if (CurrentSession == session) CurrentSession = null;
        Presenter?.Dismiss(session);
        session.Ad.RaiseClosed();
    }

    internal void Forget(BannerView banner) => _banners.Remove(banner);

    void IEngineSystem.AfterUpdate(float dt)
    {
        double now = Now;
        if (_initAt >= 0 && now >= _initAt)
        {
            _initAt = -1;
            IsInitialized = true;
            var done = _onInitialized;
            _onInitialized = null;
            Raise(done, "initialised");
        }

        if (_pending.Count > 0)
        {
            for (int i = _pending.Count - 1; i >= 0; i--)
            {
                if (_pending[i].At > now) continue;
                _due.Add(_pending[i]);
                _pending.RemoveAt(i);
            }
            // Answers go out in the order they were asked for.
            for (int i = _due.Count - 1; i >= 0; i--) Raise(_due[i].Deliver, "load answer");
            _due.Clear();
        }

        CurrentSession?.Advance(_host.Time.UnscaledDeltaTime);
    }

    private NativeAd MakeNative(string unitId, int serial)
    {
        var tint = Hue(serial);
        var icon = new ImageBuilder(64, 64).Clear(tint)
            .FillCircle(32, 30, 18, Color.White)
            .FillPolygon(new Vector2[] { new(20, 50), new(44, 50), new(32, 34) }, Color.Lerp(tint, Color.Black, 0.4f))
            .ToTexture($"ads/native/{serial}/icon");
        var choices = new ImageBuilder(16, 16).Clear(Color.Clear)
            .FillPolygon(new Vector2[] { new(2, 2), new(14, 8), new(2, 14) }, new Color(0.2f, 0.6f, 0.9f))
            .ToTexture($"ads/native/{serial}/choices");
        return new NativeAd(unitId, serial, Privacy.PersonalizedAllowed, icon, choices,
            Headlines[serial % Headlines.Length], Bodies[serial % Bodies.Length], CallsToAction[serial % CallsToAction.Length],
            Settings.ImpressionValue);
    }

    private static Color Hue(int serial)
    {
        float h = serial * 0.618034f % 1f * 6f;
        float x = 1 - MathF.Abs(h % 2 - 1);
        var (r, g, b) = (int)h switch { 0 => (1f, x, 0f), 1 => (x, 1f, 0f), 2 => (0f, 1f, x), 3 => (0f, x, 1f), 4 => (x, 0f, 1f), _ => (1f, 0f, x) };
        return new Color(0.25f + r * 0.6f, 0.25f + g * 0.6f, 0.25f + b * 0.6f);
    }

    // Game code runs inside these notifications: a fault there is logged and does not break the frame.
    internal static void Raise(Action? action, string what)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception ex) { Log.Exception($"Ad notification '{what}'", ex); }
    }

    internal static void Raise<T>(Action<T>? action, T value, string what)
    {
        if (action == null) return;
        try { action(value); }
        catch (Exception ex) { Log.Exception($"Ad notification '{what}'", ex); }
    }

    private readonly record struct Pending(double At, Action Deliver);
}
