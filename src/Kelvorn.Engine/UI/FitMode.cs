namespace Kelvorn.Engine.UI;

/// <summary>What a content size fitter sizes an element to along an axis.</summary>
public enum FitMode { Unconstrained, MinSize, PreferredSize }
