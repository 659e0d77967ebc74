namespace Kelvorn.Engine.UI;

/// <summary>Which way a slider or scroll bar grows.</summary>
public enum SlideDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
