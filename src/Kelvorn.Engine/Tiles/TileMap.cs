using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tiles;

/// <summary>
/// One tile per cell on the parent grid. Changed is raised for every cell set, replaced or removed,
/// so colliders and renderers can follow.
/// </summary>
public sealed class TileMap : Component
{
    private readonly Dictionary<CellPosition, Tile> _tiles = new();
    private Grid? _grid;

    /// <summary>Raised after a cell changed, with the cell (its tile is already the new one).</summary>
    public event Action<TileMap, CellPosition>? Changed;

    /// <summary>Raised after many cells changed at once (ClearAllTiles).</summary>
    public event Action<TileMap>? Cleared;

    /// <summary>Tint applied to every tile.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Where in its cell a tile's sprite pivot sits (0..1), the centre by default.</summary>
    public Vector2 TileAnchor { get; set; } = new(0.5f, 0.5f);

    public int TileCount => _tiles.Count;

    /// <summary>The grid on this object or its nearest ancestor; a tile map without one acts on a 1×1 grid of its own.</summary>
    public Grid Grid => _grid is { IsDestroyed: false } ? _grid : _grid = GetComponentInParent<Grid>(true) ?? SceneObject.AddComponent<Grid>();

    public Tile? GetTile(CellPosition cell) => _tiles.GetValueOrDefault(cell);

    public bool HasTile(CellPosition cell) => _tiles.ContainsKey(cell);

    /// <summary>Puts a tile in the cell; null removes what is there.</summary>
    public void SetTile(CellPosition cell, Tile? tile)
    {
        if (tile == null)
        {
            RemoveTile(cell);
            return;
        }
        if (_tiles.TryGetValue(cell, out var old) && ReferenceEquals(old, tile)) return;
        _tiles[cell] = tile;
        NoteSpriteSize(tile.Sprite);
        Changed?.Invoke(this, cell);
    }

    /// <summary>Removes the cell's tile; false when it had none.</summary>
    public bool RemoveTile(CellPosition cell)
    {
        if (!_tiles.Remove(cell)) return false;
        Changed?.Invoke(this, cell);
        return true;
    }

    public void ClearAllTiles()
    {
        if (_tiles.Count == 0) return;
        _tiles.Clear();
        LargestSpriteSize = 0;
        Cleared?.Invoke(this);
    }

    /// <summary>
    /// The largest side of a tile sprite set in the map since it was last cleared, in the grid's units:
    /// how far past its cell a tile may show. A renderer that meets a larger one notes it too.
    /// </summary>
    internal float LargestSpriteSize { get; private set; }

    internal void NoteSpriteSize(Sprite? sprite)
    {
        if (sprite == null) return;
        var size = sprite.WorldSize;
        float side = MathF.Max(size.X, size.Y);
        if (side > LargestSpriteSize) LargestSpriteSize = side;
    }

    /// <summary>The occupied cells and their tiles, in no particular order.</summary>
    public IEnumerable<KeyValuePair<CellPosition, Tile>> OccupiedCells => _tiles;

    // The renderer walks the dictionary itself so the per-frame loop does not box an enumerator.
    internal Dictionary<CellPosition, Tile> Tiles => _tiles;

    /// <summary>Copies the occupied cells into a list without allocating an enumerator box.</summary>
    public void GetOccupiedCells(List<CellPosition> results)
    {
        foreach (var kv in _tiles) results.Add(kv.Key);
    }

    /// <summary>The smallest box holding every tile.</summary>
    public CellBounds CellBounds
    {
        get
        {
            if (_tiles.Count == 0) return CellBounds.Empty;
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
            foreach (var c in _tiles.Keys)
            {
                x0 = Math.Min(x0, c.X); y0 = Math.Min(y0, c.Y);
                x1 = Math.Max(x1, c.X); y1 = Math.Max(y1, c.Y);
            }
            return new CellBounds(new CellPosition(x0, y0), new CellPosition(x1, y1));
        }
    }

    /// <summary>World-space box of the tiles: lower-left corner and size.</summary>
    public (Vector2 Min, Vector2 Size) LocalBounds
    {
        get
        {
            var b = CellBounds;
            if (b.IsEmpty) return (Vector2.Zero, Vector2.Zero);
            var g = Grid;
            return (g.CellToLocal(b.Min), new Vector2(b.Width * g.CellSize.X, b.Height * g.CellSize.Y));
        }
    }

    public Vector2 CellToWorld(CellPosition cell) => Grid.CellToWorld(cell);

    public Vector2 GetCellCenterWorld(CellPosition cell) => Grid.GetCellCenterWorld(cell);

    public CellPosition WorldToCell(Vector2 world) => Grid.WorldToCell(world);

    /// <summary>Where a tile's sprite pivot is placed in world space.</summary>
    public Vector2 TileAnchorWorld(CellPosition cell) => Grid.Transform.TransformPoint(Grid.CellToLocal(cell) + Grid.CellSize * TileAnchor);
}
