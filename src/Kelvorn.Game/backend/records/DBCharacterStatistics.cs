namespace Kelvorn.Game.Backend;

/// <summary>Statistics of one character.</summary>
public sealed class DBCharacterStatistics : DBStatisticsBase { }
