namespace Kelvorn.Engine.Ads;

/// <summary>The kinds of ad the provider serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    Native,
}
