namespace Kelvorn.Engine.UI;

/// <summary>What text does at the right edge of its box.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }
