namespace Kelvorn.Engine.Ads;

/// <summary>A full-screen ad that grants a reward once it has been watched for the provider's viewing time.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdProvider provider, string unitId, int serial, bool personalized)
        : base(provider, unitId, serial, personalized)
    {
    }

    /// <summary>Always rewarded.</summary>
    public override AdFormat Format => AdFormat.Rewarded;

    /// <summary>What watching grants.</summary>
    public AdReward Reward => Provider.Settings.Reward;

    /// <summary>
    /// Shows the ad. onEarnedReward runs only when the ad stays on screen for the whole viewing time;
    /// closing it earlier grants nothing. Returns the session, or null when the ad could not be shown.
    /// </summary>
    public AdSession? Show(Action<AdReward>? onEarnedReward) => BeginShow(onEarnedReward ?? (_ => { }));
}
