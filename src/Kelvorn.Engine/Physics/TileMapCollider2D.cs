using System.Numerics;

namespace Kelvorn.Engine.Physics;

/// <summary>
/// Solid cells of a tile grid as few boxes: runs along each row, stacked with equal runs of the rows
/// above. Rebuilt at the next physics step after the grid reports a change.
/// </summary>
public sealed class TileMapCollider2D : Collider2D
{
    private readonly List<CellRect> _boxes = new();
    private readonly MergeScratch _scratch = new();
    private ITileGrid? _grid;

    /// <summary>The grid to read; setting it rebuilds.</summary>
    public ITileGrid? Grid
    {
        get => _grid;
        set
        {
            if (_grid == value) return;
            if (_grid != null) _grid.Changed -= OnGridChanged;
            _grid = value;
            if (_grid != null) _grid.Changed += OnGridChanged;
            ShapeChanged();
        }
    }

    /// <summary>The merged boxes of the last build, in cells.</summary>
    public IReadOnlyList<CellRect> Boxes => _boxes;

    protected internal override void OnDestroy()
    {
        if (_grid != null) _grid.Changed -= OnGridChanged;
    }

    private void OnGridChanged() => RequestRebuild();

    protected override void BuildShapes(ShapeBuilder builder)
    {
        _boxes.Clear();
        if (_grid == null) return;
        Merge(_grid, _boxes, _scratch);
        var cell = _grid.CellSize;
        var origin = _grid.CellOrigin;
        foreach (var r in _boxes)
        {
            var size = new Vector2(r.Width * cell.X, r.Height * cell.Y);
            var center = origin + new Vector2(r.X * cell.X, r.Y * cell.Y) + size / 2;
            builder.AddBox(center, size);
        }
    }

    /// <summary>Greedy merge: each row's runs of solid cells, extended upward while the next row has the same run.</summary>
    public static void Merge(ITileGrid grid, List<CellRect> results) => Merge(grid, results, new MergeScratch());

    // Open rectangles keyed by their run (start, end) in the row below, kept between builds.
    private sealed class MergeScratch
    {
        public Dictionary<(int Start, int End), (int Y, int Height)> Open = new();
        public Dictionary<(int Start, int End), (int Y, int Height)> Next = new();
    }

    private static readonly Comparison<CellRect> RowThenColumn = (a, b) => a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.X.CompareTo(b.X);

    private static void Merge(ITileGrid grid, List<CellRect> results, MergeScratch scratch)
    {
        int cols = grid.Columns, rows = grid.Rows;
        var open = scratch.Open;
        var next = scratch.Next;
        open.Clear();
        for (int y = 0; y < rows; y++)
        {
            next.Clear();
            int x = 0;
            while (x < cols)
            {
                if (!grid.IsSolid(x, y)) { x++; continue; }
                int start = x;
                while (x < cols && grid.IsSolid(x, y)) x++;
                var key = (start, x);
                if (open.Remove(key, out var r)) next[key] = (r.Y, r.Height + 1);
                else next[key] = (y, 1);
            }
            foreach (var (key, r) in open) results.Add(new CellRect(key.Start, r.Y, key.End - key.Start, r.Height));
            (open, next) = (next, open);
        }
        foreach (var (key, r) in open) results.Add(new CellRect(key.Start, r.Y, key.End - key.Start, r.Height));
        (scratch.Open, scratch.Next) = (open, next);
        results.Sort(RowThenColumn);
    }
}
