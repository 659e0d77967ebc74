namespace Kelvorn.Engine.Ads;

/// <summary>The estimated revenue of one impression, in millionths of the currency.</summary>
public sealed record AdValue(long ValueMicros, string CurrencyCode);
