using System.Numerics;
using Kelvorn.Engine.Tiles;

namespace Kelvorn.Engine.Physics;

/// <summary>
/// Presents a tile map to the tile-map collider: every cell holding a tile is solid. The grid spans the
/// map's occupied bounds, found again whenever tiles change. The collider should sit on the object of
/// the map's grid, whose space the cell positions are in.
/// </summary>
public sealed class TileMapGrid : ITileGrid, IDisposable
{
    private readonly TileMap _map;
    private CellBounds _bounds;

    public TileMapGrid(TileMap map)
    {
        _map = map;
        _bounds = map.CellBounds;
        _map.Changed += OnCellChanged;
        _map.Cleared += OnCleared;
    }

    public Vector2 CellSize => _map.Grid.CellSize;

    public Vector2 CellOrigin => _bounds.IsEmpty ? Vector2.Zero : _map.Grid.CellToLocal(_bounds.Min);

    public int Columns => _bounds.Width;

    public int Rows => _bounds.Height;

    public event Action? Changed;

    public bool IsSolid(int x, int y)
    {
        if (_bounds.IsEmpty || x < 0 || y < 0 || x >= _bounds.Width || y >= _bounds.Height) return false;
        return _map.HasTile(new CellPosition(_bounds.Min.X + x, _bounds.Min.Y + y));
    }

    private void OnCellChanged(TileMap map, CellPosition cell)
    {
        _bounds = map.CellBounds;
        Changed?.Invoke();
    }

    private void OnCleared(TileMap map)
    {
        _bounds = CellBounds.Empty;
        Changed?.Invoke();
    }

    public void Dispose()
    {
        _map.Changed -= OnCellChanged;
        _map.Cleared -= OnCleared;
    }
}
