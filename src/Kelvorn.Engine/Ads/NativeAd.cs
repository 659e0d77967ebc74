using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Ads;

/// <summary>
/// An ad drawn by the game's own UI: textures and texts to show, and the objects that show them
/// registered back so that the ad counts as seen. Destroy it when no panel shows it any more.
/// </summary>
public sealed class NativeAd
{
    private readonly List<SceneObject> _registered = new();
    private bool _impression;

    internal NativeAd(string unitId, int serial, bool personalized, Texture icon, Texture adChoices, string headline, string body, string callToAction, AdValue value)
    {
        UnitId = unitId;
        Serial = serial;
        Personalized = personalized;
        IconTexture = icon;
        AdChoicesLogoTexture = adChoices;
        Headline = headline;
        Body = body;
        CallToAction = callToAction;
        Value = value;
    }

    /// <summary>The unit the ad was loaded for.</summary>
    public string UnitId { get; }

    /// <summary>The provider's running number of this ad.</summary>
    public int Serial { get; }

    /// <summary>Whether the ad was chosen with the player's consent to personalisation.</summary>
    public bool Personalized { get; }

    /// <summary>The advertiser's icon.</summary>
    public Texture IconTexture { get; }

    /// <summary>The mark that leads to the ad-choices information.</summary>
    public Texture AdChoicesLogoTexture { get; }

    /// <summary>The title text.</summary>
    public string Headline { get; }

    /// <summary>The description text.</summary>
    public string Body { get; }

    /// <summary>The button's text.</summary>
    public string CallToAction { get; }

    private AdValue Value { get; }

    /// <summary>Whether Destroy was called.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Objects currently registered as showing this ad.</summary>
    public IReadOnlyList<SceneObject> RegisteredObjects => _registered;

    /// <summary>The ad counted as seen (on its first registered object).</summary>
    public event Action? ImpressionRecorded;

    /// <summary>The revenue estimate of the impression.</summary>
    public event Action<AdValue>? Paid;

    /// <summary>The player tapped one of the registered objects.</summary>
    public event Action? Clicked;

    /// <summary>Registers the object showing the icon; false when the ad is destroyed or the object missing.</summary>
    public bool RegisterIconImageObject(SceneObject? obj) => Register(obj);

    /// <summary>Registers the object showing the ad-choices mark; false when it cannot be.</summary>
    public bool RegisterAdChoicesLogoObject(SceneObject? obj) => Register(obj);

    /// <summary>Registers the object showing the headline; false when it cannot be.</summary>
    public bool RegisterHeadlineTextObject(SceneObject? obj) => Register(obj);

    /// <summary>Registers the object showing the body; false when it cannot be.</summary>
    public bool RegisterBodyTextObject(SceneObject? obj) => Register(obj);

    /// <summary>Registers the call-to-action object; false when it cannot be.</summary>
    public bool RegisterCallToActionObject(SceneObject? obj) => Register(obj);

    /// <summary>Reports a tap on a registered object; taps elsewhere or on a destroyed ad are ignored.</summary>
    public bool PerformClick(SceneObject obj)
    {
        if (IsDestroyed || !_registered.Contains(obj)) return false;
        AdProvider.Raise(Clicked, "clicked");
        return true;
    }

    /// <summary>Releases the ad and its textures; registrations fail afterwards.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _registered.Clear();
        IconTexture.Dispose();
        AdChoicesLogoTexture.Dispose();
    }

    private bool Register(SceneObject? obj)
    {
        if (IsDestroyed || obj == null || obj.IsDestroyRequested) return false;
        if (!_registered.Contains(obj)) _registered.Add(obj);
        if (!_impression)
        {
            _impression = true;
            AdProvider.Raise(ImpressionRecorded, "impression");
            AdProvider.Raise(Paid, Value, "paid");
        }
        return true;
    }
}
