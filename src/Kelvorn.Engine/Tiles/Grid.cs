using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tiles;

/// <summary>
/// A grid of cells of CellSize world units, its cell (0,0) starting at the object's origin. Tile maps
/// are children of a grid and share its layout.
/// </summary>
public sealed class Grid : Component
{
    private Vector2 _cellSize = Vector2.One;

    public Vector2 CellSize
    {
        get => _cellSize;
        set
        {
            if (value.X <= 0 || value.Y <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Cell size must be positive.");
            _cellSize = value;
        }
    }

    /// <summary>The cell's lower-left corner in world space.</summary>
    public Vector2 CellToWorld(CellPosition cell) => Transform.TransformPoint(CellToLocal(cell));

    public Vector2 CellToLocal(CellPosition cell) => new(cell.X * _cellSize.X, cell.Y * _cellSize.Y);

    /// <summary>The cell's centre in world space.</summary>
    public Vector2 GetCellCenterWorld(CellPosition cell) => Transform.TransformPoint(CellToLocal(cell) + _cellSize * 0.5f);

    /// <summary>The cell holding a world point; points on a border belong to the cell above and to the right.</summary>
    public CellPosition WorldToCell(Vector2 world) => LocalToCell(Transform.InverseTransformPoint(world));

    public CellPosition LocalToCell(Vector2 local)
    {
        // A small nudge keeps points computed exactly on a border (from CellToWorld) in their own cell.
        const float Nudge = 1e-4f;
        return new CellPosition((int)MathF.Floor(local.X / _cellSize.X + Nudge), (int)MathF.Floor(local.Y / _cellSize.Y + Nudge));
    }
}
