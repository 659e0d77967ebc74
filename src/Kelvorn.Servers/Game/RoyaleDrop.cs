using System.Numerics;

namespace Kelvorn.Servers.Game;

/// <summary>Where the battle royale's drop vehicle lets a contestant off: the same for everyone, whatever a client names.</summary>
public static class RoyaleDrop
{
    /// <summary>The vehicle's stop over the island (its crossing ends there on every client).</summary>
    public static readonly Vector2 Point = new(4, 5);
}
