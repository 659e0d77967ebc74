namespace Kelvorn.Engine.Ads;

/// <summary>Draws what the provider serves: full-screen ads while their session lasts, and banners.</summary>
public interface IAdPresenter
{
    /// <summary>A full-screen ad has opened; it stays up until the session closes.</summary>
    void Present(AdSession session);

    /// <summary>The session has closed; take its picture down.</summary>
    void Dismiss(AdSession session);

    /// <summary>A banner has loaded and should be on screen.</summary>
    void ShowBanner(BannerView banner);

    /// <summary>A banner was destroyed or hidden.</summary>
    void HideBanner(BannerView banner);
}
