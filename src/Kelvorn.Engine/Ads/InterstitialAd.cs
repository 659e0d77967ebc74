namespace Kelvorn.Engine.Ads;

/// <summary>A full-screen ad that can be closed once its countdown has run.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdProvider provider, string unitId, int serial, bool personalized)
        : base(provider, unitId, serial, personalized)
    {
    }

    /// <summary>Always interstitial.</summary>
    public override AdFormat Format => AdFormat.Interstitial;

    /// <summary>Shows the ad; returns the session, or null when the ad could not be shown.</summary>
    public AdSession? Show() => BeginShow(null);
}
