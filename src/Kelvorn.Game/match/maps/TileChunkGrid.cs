using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Tiles;

namespace Kelvorn.Game.Match.Maps;

/// <summary>
/// A band of columns of a tile map, as the grid of its own collider: a destroyed tile rebuilds the boxes of
/// its band only, not the whole ground, so the server's tile changes cost a match a few boxes each.
/// </summary>
internal sealed class TileChunkGrid : ITileGrid
{
    /// <summary>Columns per band.</summary>
    public const int Width = 16;

    private readonly TileMap _map;
    private readonly CellPosition _min;

    private TileChunkGrid(TileMap map, CellPosition min, int columns, int rows)
    {
        _map = map;
        _min = min;
        Columns = columns;
        Rows = rows;
        map.Changed += OnCellChanged;
        map.Cleared += _ => Changed?.Invoke();
    }

    public Vector2 CellSize => _map.Grid.CellSize;

    public Vector2 CellOrigin => _map.Grid.CellToLocal(_min);

    public int Columns { get; }

    public int Rows { get; }

    public event Action? Changed;

    public bool IsSolid(int x, int y) =>
        x >= 0 && y >= 0 && x < Columns && y < Rows && _map.HasTile(new CellPosition(_min.X + x, _min.Y + y));

    private void OnCellChanged(TileMap map, CellPosition cell)
    {
        if (cell.X >= _min.X && cell.X < _min.X + Columns && cell.Y >= _min.Y && cell.Y < _min.Y + Rows) Changed?.Invoke();
    }

    /// <summary>Colliders for the tiles the map holds now, one per band, on the map's own object (whose space the cells are in).</summary>
    public static void AddColliders(SceneObject layer, TileMap map)
    {
        var bounds = map.CellBounds;
        if (bounds.IsEmpty) return;
        for (int x = bounds.Min.X; x < bounds.Min.X + bounds.Width; x += Width)
        {
            int columns = Math.Min(Width, bounds.Min.X + bounds.Width - x);
            layer.AddComponent<TileMapCollider2D>().Grid = new TileChunkGrid(map, new CellPosition(x, bounds.Min.Y), columns, bounds.Height);
        }
    }
}
