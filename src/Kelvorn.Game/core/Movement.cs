namespace Kelvorn.Game.Core;

/// <summary>A fighter's movement state as the HUD sees it.</summary>
public enum Movement
{
    Idle = 0,
    Energy = 1,
    Damage = 2,
}
