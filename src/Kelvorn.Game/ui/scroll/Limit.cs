namespace Kelvorn.Game.UI.Scroll;

/// <summary>How the scroll window caps its content size: not at all, at a size, or at a number of items.</summary>
public enum Limit
{
    None = 0,
    Size = 1,
    ElementCount = 2,
}
