namespace Kelvorn.Engine.UI;

/// <summary>What text does past the bottom of its box.</summary>
public enum VerticalWrapMode { Truncate, Overflow }
