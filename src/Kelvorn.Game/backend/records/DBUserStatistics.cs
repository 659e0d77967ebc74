namespace Kelvorn.Game.Backend;

/// <summary>Statistics of the account.</summary>
public sealed class DBUserStatistics : DBStatisticsBase { }
