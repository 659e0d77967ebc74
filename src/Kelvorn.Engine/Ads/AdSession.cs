namespace Kelvorn.Engine.Ads;

/// <summary>
/// A full-screen ad while it is on screen: its countdown, whether the reward was earned, and the close
/// the player asks for. Time runs unscaled, so a paused game does not stop the countdown.
/// </summary>
public sealed class AdSession
{
    private readonly Action<AdReward>? _onEarned;

    internal AdSession(FullScreenAd ad, float countdown, Action<AdReward>? onEarned)
    {
        Ad = ad;
        Countdown = countdown;
        _onEarned = onEarned;
    }

    /// <summary>The ad on screen.</summary>
    public FullScreenAd Ad { get; }

    /// <summary>Rewarded or interstitial.</summary>
    public AdFormat Format => Ad.Format;

    /// <summary>Seconds on screen before the reward (rewarded) or the close button (interstitial).</summary>
    public float Countdown { get; }

    /// <summary>Unscaled seconds on screen so far.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Seconds left of the countdown, never below zero.</summary>
    public float Remaining => MathF.Max(0, Countdown - Elapsed);

    /// <summary>Whether the viewing time was reached and the reward granted.</summary>
    public bool RewardEarned { get; private set; }

    /// <summary>Whether the player has closed the ad.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>A rewarded ad can be closed at any time (forfeiting the reward); an interstitial after its countdown.</summary>
    public bool CanClose => !IsClosed && (Format == AdFormat.Rewarded || Elapsed >= Countdown);

    /// <summary>Closes the ad when allowed; returns whether it closed.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        IsClosed = true;
        Ad.Provider.EndSession(this);
        return true;
    }

    internal void Advance(float dt)
    {
        if (IsClosed) return;
        Elapsed += dt;
        if (Format != AdFormat.Rewarded || RewardEarned || Elapsed < Countdown) return;
        RewardEarned = true;
        var reward = ((RewardedAd)Ad).Reward;
        AdProvider.Raise(_onEarned, reward, "earned reward");
    }
}
