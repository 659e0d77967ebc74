using System.Numerics;

namespace Kelvorn.Protocol.Game;

/// <summary>
/// The hunting grounds as both ends know them: the map's id, the height of its ground per column (the
/// client builds its tiles from it, the server keeps its mobs on it) and where the mobs live.
/// </summary>
public static class HuntLayout
{
    /// <summary>The map id of the hunting grounds.</summary>
    public const int MapId = 5;

    /// <summary>Side of one ground cell in world units.</summary>
    public const float CellSize = 0.5f;

    /// <summary>Columns run from -HalfWidth to HalfWidth - 1.</summary>
    public const int HalfWidth = 64;

    /// <summary>Where a fighter appears when the client names no place.</summary>
    public static readonly Vector2 Spawn = new(0, 2);

    /// <summary>
    /// Surface height of a column in cells: a flat clearing around the spawn, terraces climbing to the east,
    /// a sunken hollow to the west, and banks at both ends.
    /// </summary>
    public static int Surface(int column) => column switch
    {
        < -60 => 8,
        < -44 => 1,
        < -28 => -2,
        < -12 => 0,
        < 12 => 0,
        < 26 => 1,
        < 40 => 2,
        < 60 => 3,
        _ => 8,
    };

    /// <summary>The height of the ground's top at a world x.</summary>
    public static float GroundY(float x)
    {
        int column = (int)MathF.Floor(x / CellSize);
        return Surface(Math.Clamp(column, -HalfWidth, HalfWidth - 1)) * CellSize;
    }

    /// <summary>One mob's home: its definition and the x it wanders around.</summary>
    public readonly record struct MobSpawn(int DefinitionId, float X);

    /// <summary>The mobs of a hunt room, away from the clearing where players arrive.</summary>
    public static readonly IReadOnlyList<MobSpawn> Mobs =
    [
        new(1, -24f), new(1, -17f), new(2, -10f),
        new(1, 8f), new(2, 15f), new(1, 23f),
    ];

    /// <summary>Farthest a mob strays from its home.</summary>
    public const float WanderRange = 2.5f;
}
