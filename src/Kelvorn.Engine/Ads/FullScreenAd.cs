namespace Kelvorn.Engine.Ads;

/// <summary>
/// A loaded interstitial or rewarded ad. It can be shown once, before it expires; its notifications
/// arrive on the main thread.
/// </summary>
public abstract class FullScreenAd
{
    private readonly double _expiresAt;

    private protected FullScreenAd(AdProvider provider, string unitId, int serial, bool personalized)
    {
        Provider = provider;
        UnitId = unitId;
        Serial = serial;
        Personalized = personalized;
        _expiresAt = provider.Now + provider.Settings.AdLifetime;
    }

    internal AdProvider Provider { get; }

    /// <summary>The unit the ad was loaded for.</summary>
    public string UnitId { get; }

    /// <summary>The provider's running number of this ad, for telling ads apart.</summary>
    public int Serial { get; }

    /// <summary>Whether the ad was chosen with the player's consent to personalisation.</summary>
    public bool Personalized { get; }

    /// <summary>Rewarded or interstitial.</summary>
    public abstract AdFormat Format { get; }

    /// <summary>Whether the ad has been put on screen (it shows once).</summary>
    public bool WasShown { get; private set; }

    /// <summary>Whether Destroy was called.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The full-screen content opened.</summary>
    public event Action? FullScreenOpened;

    /// <summary>The full-screen content was closed by the player.</summary>
    public event Action? FullScreenClosed;

    /// <summary>Showing failed; the ad was not on screen.</summary>
    public event Action<AdError>? FullScreenFailed;

    /// <summary>The ad counted as seen.</summary>
    public event Action? ImpressionRecorded;

    /// <summary>The revenue estimate of the impression.</summary>
    public event Action<AdValue>? Paid;

    /// <summary>Not shown yet, not destroyed and not expired.</summary>
    public bool CanShowAd() => !WasShown && !IsDestroyed && Provider.Now < _expiresAt;

    /// <summary>Releases the ad; it can no longer be shown.</summary>
    public void Destroy() => IsDestroyed = true;

    private protected AdSession? BeginShow(Action<AdReward>? onEarned)
    {
        if (!CanShowAd())
        {
            RaiseFailed(new AdError(AdError.AdNotReady, IsDestroyed ? "The ad was destroyed." : WasShown ? "The ad was shown already." : "The ad has expired."));
            return null;
        }
        if (Provider.CurrentSession != null)
        {
            RaiseFailed(new AdError(AdError.AlreadyShowing, "Another ad is on screen."));
            return null;
        }
        WasShown = true;
        return Provider.Open(this, onEarned);
    }

    internal void RaiseOpened()
    {
        AdProvider.Raise(FullScreenOpened, "opened");
        AdProvider.Raise(ImpressionRecorded, "impression");
        AdProvider.Raise(Paid, Provider.Settings.ImpressionValue, "paid");
    }

    internal void RaiseClosed() => AdProvider.Raise(FullScreenClosed, "closed");

    internal void RaiseFailed(AdError error) => AdProvider.Raise(FullScreenFailed, error, "show failed");
}
