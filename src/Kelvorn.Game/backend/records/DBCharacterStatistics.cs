namespace Kelvorn.Game.Backend.Records;

/// <summary>Statistics of one character.</summary>
public sealed class DBCharacterStatistics : DBStatisticsBase { }
