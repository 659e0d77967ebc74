namespace Kelvorn.Game.Backend.Records;

/// <summary>Statistics of the account.</summary>
public sealed class DBUserStatistics : DBStatisticsBase { }
