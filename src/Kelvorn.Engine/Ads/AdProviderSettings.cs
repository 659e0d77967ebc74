namespace Kelvorn.Engine.Ads;

/// <summary>How the local provider behaves: answer delays, viewing times and forced failures.</summary>
public sealed class AdProviderSettings
{
    /// <summary>Every load fails with no fill, to exercise the failure paths.</summary>
    public bool FailLoads { get; set; }

    /// <summary>Acts as if a network filter blocked the ad server: every load fails with a network error.</summary>
    public bool SimulateAdBlock { get; set; }

    /// <summary>Unit ids whose loads fail while the others succeed.</summary>
    public HashSet<string> FailingUnits { get; } = new(StringComparer.Ordinal);

    /// <summary>Unscaled seconds before a load or the initialisation answers.</summary>
    public float AnswerDelay { get; set; } = 0.25f;

    /// <summary>Seconds a rewarded ad must stay on screen before it grants its reward.</summary>
    public float RewardedViewTime { get; set; } = 5f;

    /// <summary>Seconds before an interstitial may be closed.</summary>
    public float InterstitialCloseAfter { get; set; } = 3f;

    /// <summary>Unscaled seconds after loading during which an ad can still be shown.</summary>
    public float AdLifetime { get; set; } = 3600f;

    /// <summary>What a watched rewarded ad grants.</summary>
    public AdReward Reward { get; set; } = new("coins", 1);

    /// <summary>The value reported with each impression.</summary>
    public AdValue ImpressionValue { get; set; } = new(1500, "USD");
}
