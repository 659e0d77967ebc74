namespace Kelvorn.Engine.Ads;

/// <summary>Where the player stands on personalised advertising.</summary>
public enum ConsentStatus
{
    Unknown,
    Required,
    NotRequired,
    Obtained,
}
