namespace Kelvorn.Game.Menus.Economy;

/// <summary>The state of a chest slot entry.</summary>
public enum DBChestProgress
{
    Waiting = 1,
    Initialized = 2,
    Finished = 3,
}
