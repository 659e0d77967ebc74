/*
 * Decides whether contents wrap round or stop at both ends.
 */
namespace Kelvorn.Game.UI.Circular;

public enum ListType
{
    Circular = 0,
    Linear = 1,
}
