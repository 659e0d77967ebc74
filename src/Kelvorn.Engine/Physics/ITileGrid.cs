using System.Numerics;

namespace Kelvorn.Engine.Physics;

/// <summary>
/// What the tile-map collider reads from a tile map: a grid of cells, which are solid, and when that
/// changes. Cell (x, y) spans CellOrigin + (x, y) * CellSize to the next corner, in the map's own space,
/// y growing upward.
/// </summary>
public interface ITileGrid
{
    Vector2 CellSize { get; }

    /// <summary>Lower-left corner of cell (0, 0) in the map object's space.</summary>
    Vector2 CellOrigin { get; }

    int Columns { get; }

    int Rows { get; }

    /// <summary>Whether the cell blocks; cells outside the grid never do.</summary>
    bool IsSolid(int x, int y);

    /// <summary>Raised after cells change.</summary>
    event Action? Changed;
}
