using Kelvorn.Engine.Storage;

namespace Kelvorn.Engine.Ads;

/// <summary>
/// The player's privacy choices for advertising, kept in the preferences: consent status and whether
/// ads may be personalised. Without consent obtained, ads are served unpersonalised.
/// </summary>
public sealed class AdPrivacy
{
    private const string ConsentKey = "ads.consentStatus";
    private const string PersonalizedKey = "ads.personalized";

    private readonly Func<Preferences> _prefs;

    internal AdPrivacy(Func<Preferences> prefs) => _prefs = prefs;

    /// <summary>The stored consent status (Unknown until asked).</summary>
    public ConsentStatus Status => (ConsentStatus)Math.Clamp(_prefs().GetInt(ConsentKey, (int)ConsentStatus.Unknown), 0, 3);

    /// <summary>True when the player has been asked and agreed to personalised ads.</summary>
    public bool PersonalizedAllowed => Status == ConsentStatus.Obtained && _prefs().GetBool(PersonalizedKey, false);

    /// <summary>Whether the game should offer a privacy-options entry (consent applies to this player).</summary>
    public bool PrivacyOptionsRequired => Status is ConsentStatus.Required or ConsentStatus.Obtained;

    /// <summary>Records that consent applies to this player but has not been given yet.</summary>
    public void RequireConsent()
    {
        if (Status == ConsentStatus.Obtained) return;
        _prefs().SetInt(ConsentKey, (int)ConsentStatus.Required);
    }

    /// <summary>Stores the player's answer from the privacy options.</summary>
    public void SetChoice(bool personalized)
    {
        var prefs = _prefs();
        prefs.SetInt(ConsentKey, (int)ConsentStatus.Obtained);
        prefs.SetBool(PersonalizedKey, personalized);
    }

    /// <summary>Forgets every answer: the player is asked again.</summary>
    public void Reset()
    {
        var prefs = _prefs();
        prefs.DeleteKey(ConsentKey);
        prefs.DeleteKey(PersonalizedKey);
    }
}
