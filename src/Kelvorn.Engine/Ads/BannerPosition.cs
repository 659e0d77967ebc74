namespace Kelvorn.Engine.Ads;

/// <summary>Where a banner is anchored on the screen.</summary>
public enum BannerPosition
{
    Top,
    Bottom,
}
