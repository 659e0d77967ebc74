/*
 * Picks which axes of a stored vector an override replaces.
 */
namespace Kelvorn.Game.UI.Scroll;

public enum OverrideVector
{
    Both = 0,
    Y = 1,
    X = 2,
}
