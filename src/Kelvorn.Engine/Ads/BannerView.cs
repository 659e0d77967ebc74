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

    public string UnitId { get; }

    public BannerPosition Position { get; }

    /// <summary>Width in pixels: the screen width when the view was made.</summary>
    public float Width { get; }

    /// <summary>Height in pixels, fixed when the view is made.</summary>
    public float HeightInPixels { get; }

    public bool IsLoaded { get; private set; }

    public bool IsVisible { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The running number of the banner's current ad.</summary>
    public int Serial { get; private set; }

    public event Action? Loaded;

    public event Action<AdError>? LoadFailed;

    public event Action? ImpressionRecorded;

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

    public void Hide()
    {
        if (!IsVisible) return;
        IsVisible = false;
        _provider.Presenter?.HideBanner(this);
    }

    public void Show()
    {
        if (IsVisible || !IsLoaded || IsDestroyed) return;
        IsVisible = true;
        _provider.Presenter?.ShowBanner(this);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        Hide();
        IsDestroyed = true;
        _provider.Forget(this);
    }
}
