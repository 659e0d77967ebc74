/*
 * Numbers the game modes; casts elsewhere rely on these values.
 */
namespace Kelvorn.Game.Net;

public enum GameMode
{
    None = 0,
    Beginners = 1,
    Intermediary = 2,
    Advanced = 3,
    Unlimited = 4,
}
