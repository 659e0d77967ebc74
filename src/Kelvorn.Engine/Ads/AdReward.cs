namespace Kelvorn.Engine.Ads;

/// <summary>What a rewarded ad grants once it has been watched long enough.</summary>
public sealed record AdReward(string Type, double Amount);
