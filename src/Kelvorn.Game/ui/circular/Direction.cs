/*
 * Picks the axis, Y or X, along which the boxes slide.
 */
namespace Kelvorn.Game.UI.Circular;

public enum Direction
{
    Vertical = 0,
    Horizontal = 1,
}
