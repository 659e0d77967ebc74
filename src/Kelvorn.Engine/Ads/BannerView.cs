namespace Kelvorn.Engine.Ads;

/// <summary>
/// A banner strip at full screen width with an adaptive height. Load it to put it on screen; Destroy
/// takes it down for good.
/// </summary>
public sealed class BannerView
{
    private readonly AdProvider _provider;

    internal BannerView(AdProvider provider, string unitId, BannerPosition position, float width, float height)
    {
        _provider = provider;
        UnitId = unitId;
        Position = position;
        Width = width;
        HeightInPixels = height;
    }

    /// <summary>The unit the banner loads from.</summary>
    public string UnitId { get; }

    /// <summary>The screen edge the banner is anchored to.</summary>
    public BannerPosition Position { get; }

    /// <summary>Width in pixels: the screen width when the view was made.</summary>
    public float Width { get; }

    /// <summary>Height in pixels, fixed when the view is made.</summary>
    public float HeightInPixels { get; }

    /// <summary>Whether an ad has arrived.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Whether the banner is on screen.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>Whether Destroy was called; the view is then dead.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The running number of the banner's current ad.</summary>
    public int Serial { get; private set; }

    /// <summary>An ad arrived and the banner is on screen.</summary>
    public event Action? Loaded;

    /// <summary>The load failed; the banner stays empty.</summary>
    public event Action<AdError>? LoadFailed;

    /// <summary>The banner ad counted as seen.</summary>
    public event Action? ImpressionRecorded;

    /// <summary>The revenue estimate of the impression.</summary>
    public event Action<AdValue>? Paid;

    /// <summary>Asks for an ad; when it arrives the banner goes on screen.</summary>
    public void Load()
    {
        if (IsDestroyed) return;
        _provider.Request(AdFormat.Banner, UnitId, serial =>
        {
            if (IsDestroyed) return;
            Serial = serial;
            IsLoaded = true;
            IsVisible = true;
            _provider.Presenter?.ShowBanner(this);
            AdProvider.Raise(Loaded, "banner loaded");
            AdProvider.Raise(ImpressionRecorded, "banner impression");
            AdProvider.Raise(Paid, _provider.Settings.ImpressionValue, "banner paid");
        }, error =>
        {
            if (!IsDestroyed) AdProvider.Raise(LoadFailed, error, "banner failed");
        });
    }

    /// <summary>Takes the banner off screen, keeping its ad.</summary>
    public void Hide()
    {
        if (!IsVisible) return;
        IsVisible = false;
        _provider.Presenter?.HideBanner(this);
    }

    /// <summary>Puts a loaded, hidden banner back on screen.</summary>
    public void Show()
    {
        if (IsVisible || !IsLoaded || IsDestroyed) return;
        IsVisible = true;
        _provider.Presenter?.ShowBanner(this);
    }

    /// <summary>Takes the banner down for good.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        Hide();
        IsDestroyed = true;
        _provider.Forget(this);
    }
}
