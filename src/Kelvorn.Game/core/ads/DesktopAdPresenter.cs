/*
 * Draws full-screen and banner ads as ordinary UI under one canvas. Install makes that canvas and
 * registers the presenter with the host's ad provider; Present builds the panel for a session,
 * Update refreshes it each frame, and Dismiss removes it. The timing belongs to the session: the
 * code here reads its remaining time, reward state and permission to close, and acts on it only by
 * calling Close. One full-screen panel is held at a time, while banner strips are tracked
 * separately, so clearing the panel leaves them in place.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Ads;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Ads;

/// <summary>
/// The desktop's placeholder ads, drawn on a canvas above everything: a full-screen panel with a
/// countdown and a close button for interstitial and rewarded ads, and a strip for the banner.
/// </summary>
public class DesktopAdPresenter : Behaviour, IAdPresenter
{
    public const int CanvasOrder = 5000;

    /// <summary>
    /// Keyed by object identity, so two banners sharing a unit id still get a strip each.
    /// </summary>
    private readonly Dictionary<BannerView, SceneObject> _banners = new(ReferenceEqualityComparer.Instance);
    private AdSession? _session;
    private SceneObject? _panel;
    private Texture? _art;
    private Label? _countdown;
    private Button? _close;
    /// <summary>
    /// The whole second last written to the countdown. Present resets it to -1, which no count of
    /// zero or more equals, so the first Refresh writes the text.
    /// </summary>
    private int _shownSeconds = -1;
    private bool _shownEarned;

    public Canvas? canvas;

    /// <summary>The full-screen panel on screen, if any.</summary>
    public SceneObject? Panel => _panel;

    public Label? CountdownLabel => _countdown;

    public Button? CloseButton => _close;

    /// <summary>The strip drawn for a banner, if it is on screen.</summary>
    public SceneObject? BannerStrip(BannerView banner) => _banners.TryGetValue(banner, out var o) ? o : null;

    /// <summary>The height in screen pixels the top banners cover, so that interfaces can stay clear of them.</summary>
    public float TopBannerPixels
    {
        get
        {
            // Top strips are all pinned to the same edge and overlap, so the tallest one counts,
            // not the sum: heights of 50 and 90 give 90.
            float h = 0;
            foreach (var banner in _banners.Keys)
                if (banner.Position == BannerPosition.Top) h = MathF.Max(h, banner.HeightInPixels);
            return h;
        }
    }

    /// <summary>The top banners' height for the host's presenter; 0 without one.</summary>
    public static float TopBannerPixelsOf(EngineHost host) =>
        AdProvider.Of(host).Presenter is DesktopAdPresenter { IsDestroyed: false } p ? p.TopBannerPixels : 0;

    /// <summary>Puts a presenter on its own canvas, kept across scene loads, and hands it to the host's ad provider.</summary>
    public static DesktopAdPresenter Install(EngineHost host)
    {
        var provider = AdProvider.Of(host);
        // Calling again returns the live presenter, so its panel and banners survive; a destroyed
        // presenter or one of another type is replaced.
        if (provider.Presenter is DesktopAdPresenter { IsDestroyed: false } existing) return existing;
        var root = new SceneObject("Ad Presenter", new RectTransform(), host);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder;
        var presenter = root.AddComponent<DesktopAdPresenter>();
        presenter.canvas = canvas;
        SceneObject.KeepAcrossLoads(root);
        provider.Presenter = presenter;
        return presenter;
    }

    protected override void OnDestroy()
    {
        var provider = AdProvider.Of(Host);
        // Clears the provider only if this presenter is still the registered one, so a later
        // replacement stays registered.
        if (provider.Presenter == this) provider.Presenter = null;
        _art?.Dispose();
    }

    public void Present(AdSession session)
    {
        if (canvas == null) return;
        // Must run before the session is stored, because it also clears _session; the other way
        // round Update would find no session and the countdown would stand still.
        ClearPanel();
        _session = session;
        var root = AdUi.Stretch("Full-screen ad", canvas.RectTransform);
        _panel = root.SceneObject;
        AdUi.Panel(root, new Color(0.04f, 0.04f, 0.07f, 0.94f)); // also stops clicks reaching the game

        var half = new Vector2(0.5f, 0.5f);
        var card = AdUi.Rect("Card", root, half, half, Vector2.Zero, new Vector2(560, 380));
        AdUi.Panel(card, new Color(0.13f, 0.14f, 0.2f));
        _art = MakeArt(session.Ad.Serial);
        var art = AdUi.Rect("Art", card, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(520, 230), new Vector2(0.5f, 1));
        art.SceneObject.AddComponent<RawImage>().Texture = _art;

        string kind = session.Format == AdFormat.Rewarded ? "Rewarded ad" : "Advertisement";
        var title = AdUi.Rect("Title", card, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 92), new Vector2(-40, 30), new Vector2(0.5f, 0));
        AdUi.Text(title, $"{kind} · {session.Ad.UnitId}", 20, Color.White);
        var countdown = AdUi.Rect("Countdown", card, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 40), new Vector2(-40, 30), new Vector2(0.5f, 0));
        _countdown = AdUi.Text(countdown, "", 18, new Color(1f, 0.85f, 0.35f));

        var close = AdUi.Rect("Close", root, Vector2.One, Vector2.One, new Vector2(-16, -16), new Vector2(44, 44), Vector2.One);
        _close = AdUi.ButtonWithText(close, "X", 22, new Color(0.85f, 0.25f, 0.25f), Color.White);
        // The click only asks the session to close; the panel itself is removed by Dismiss.
        _close.OnClick.AddListener(() => _session?.Close());
        _shownSeconds = -1;
        Refresh();
    }

    public void Dismiss(AdSession session)
    {
        // A dismissal for a session that has since been replaced must not take down the newer ad's
        // panel.
        if (_session != session) return;
        ClearPanel();
    }

    public void ShowBanner(BannerView banner)
    {
        if (canvas == null || _banners.ContainsKey(banner)) return;
        // The banner's height is in screen pixels but the strip is sized in canvas units, so it is
        // divided by the scale: 100 pixels at scale 2 make 50 units. A scale of zero falls back to
        // 1 to keep the division valid.
        float scale = canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        bool top = banner.Position == BannerPosition.Top;
        // Serves as both anchor and pivot: 1 hangs the strip down from the top edge, 0 stands it
        // on the bottom edge.
        var y = top ? 1f : 0f;
        var strip = AdUi.Rect("Banner " + banner.UnitId, canvas.RectTransform, new Vector2(0, y), new Vector2(1, y), Vector2.Zero,
            new Vector2(0, banner.HeightInPixels / scale), new Vector2(0.5f, y));
        AdUi.Panel(strip, new Color(0.98f, 0.93f, 0.55f));
        var text = AdUi.Stretch("Text", strip);
        AdUi.Text(text, $"<b>Ad</b>  Sample banner {banner.Serial} · {banner.UnitId}", 16, new Color(0.15f, 0.12f, 0.05f));
        _banners[banner] = strip.SceneObject;
    }

    public void HideBanner(BannerView banner)
    {
        if (_banners.Remove(banner, out var strip)) SceneObject.Destroy(strip);
    }

    protected override void Update()
    {
        if (_session != null) Refresh();
    }

    // Texts change only when the shown second or the reward state does, so a frame costs nothing.
    private void Refresh()
    {
        var s = _session!;
        // Rounded up, so 4.2 s left reads as 5 and zero appears only once the time has run out.
        int seconds = (int)MathF.Ceiling(s.Remaining);
        // Done ahead of the early return below, since CanClose may change while the shown second
        // and the reward state stay the same.
        if (_close != null && _close.SceneObject.ActiveSelf != s.CanClose) _close.SceneObject.SetActive(s.CanClose);
        if (seconds == _shownSeconds && s.RewardEarned == _shownEarned) return;
        _shownSeconds = seconds;
        _shownEarned = s.RewardEarned;
        if (_countdown == null) return;
        _countdown.Text = s.Format == AdFormat.Rewarded
            ? (s.RewardEarned ? "Reward earned: you may close the ad" : $"Reward in {seconds} s (closing now forfeits it)")
            : (seconds > 0 ? $"Close in {seconds} s" : "");
    }

    /// <summary>
    /// Safe to call with nothing shown. Clearing _session also stops Update from refreshing, and
    /// the art is disposed here because each Present makes a new texture.
    /// </summary>
    private void ClearPanel()
    {
        if (_panel != null) SceneObject.Destroy(_panel);
        _panel = null;
        _countdown = null;
        _close = null;
        _session = null;
        _art?.Dispose();
        _art = null;
    }

    /// <summary>
    /// The serial varies the sky: red steps through three values and blue through two, so colours
    /// repeat every six ads. Serial 5 gives red 0.25 + 2 × 0.2 = 0.65 and blue 0.85 - 0.3 = 0.55.
    /// </summary>
    private static Texture MakeArt(int serial)
    {
        var b = new ImageBuilder(130, 58);
        var sky = new Color(0.25f + serial % 3 * 0.2f, 0.45f, 0.85f - serial % 2 * 0.3f);
        b.Clear(sky);
        b.FillCircle(100, 14, 9, new Color(1f, 0.9f, 0.4f));
        b.FillPolygon(new Vector2[] { new(0, 58), new(40, 20), new(80, 58) }, new Color(0.3f, 0.55f, 0.3f));
        b.FillPolygon(new Vector2[] { new(50, 58), new(95, 28), new(130, 58) }, new Color(0.22f, 0.45f, 0.25f));
        var texture = b.ToTexture($"ads/art/{serial}");
        texture.PointFilter = false; // drawn large: smooth rather than blocky
        return texture;
    }
}
