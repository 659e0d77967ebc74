using Kelvorn.Engine.Ads;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Ads;

/// <summary>One native ad panel: shows an ad's icon, AdChoices mark, headline, body and call to action, and registers them with the ad.</summary>
public class NativeAdUI : Behaviour
{
    public RectTransform? rectTransform;
    public RawImage? adChoicesIconImage;
    public RawImage? iconImage;
    public Label? tittleText;
    public Label? descriptionText;
    public Label? actionText;
    public float height;

    public RectTransform? RectTransform => rectTransform;

    public float Height => height;

    /// <summary>The ad this panel shows, if any.</summary>
    public NativeAd? Ad { get; private set; }

    /// <summary>The call-to-action button: reports the tap to the ad shown, if any.</summary>
    public void InputCallToAction()
    {
        if (Ad != null && actionText != null && Ad.PerformClick(actionText.SceneObject)) Log.Write($"Native ad {Ad.UnitId} opened: {Ad.Headline}");
    }

    public void SetParent(Transform target) => SceneObject.Transform.SetParent(target, false);

    public void DisplayNativeAds(NativeAd nativeAd)
    {
        Ad = nativeAd;
        if (iconImage != null) iconImage.Texture = nativeAd.IconTexture;
        if (adChoicesIconImage != null) adChoicesIconImage.Texture = nativeAd.AdChoicesLogoTexture;
        if (tittleText != null) tittleText.Text = nativeAd.Headline;
        if (descriptionText != null) descriptionText.Text = nativeAd.Body;
        if (actionText != null) actionText.Text = nativeAd.CallToAction;

        if (!nativeAd.RegisterAdChoicesLogoObject(adChoicesIconImage?.SceneObject)) Log.Write("Error registre icon");
        if (!nativeAd.RegisterIconImageObject(iconImage?.SceneObject)) Log.Write("Error registre icon");
        if (!nativeAd.RegisterHeadlineTextObject(tittleText?.SceneObject)) Log.Write("Error registre icon");
        if (!nativeAd.RegisterBodyTextObject(descriptionText?.SceneObject)) Log.Write("Error registre icon");
        if (!nativeAd.RegisterCallToActionObject(actionText?.SceneObject)) Log.Write("Error registre callToActionObject");
    }
}
