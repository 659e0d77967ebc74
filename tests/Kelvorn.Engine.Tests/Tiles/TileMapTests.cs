/*
 * Covers the tile map from cell arithmetic and change tracking to what its renderer submits for
 * drawing. Make builds a grid object with a map below it; Culled builds on that with a large
 * filled map and a camera. Rendering tests set the tiles first, step the host, then submit the
 * host's RenderWorld to a RecordingSink and inspect the sprites it collected.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Tests.Rendering;
using Kelvorn.Engine.Tiles;

namespace Kelvorn.Engine.Tests.Tiles;

public sealed class TileMapTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineOptions { ContentRoot = Path.GetTempPath() });
    /// <summary>
    /// Sixteen pixels at 16 pixels per unit make a sprite one world unit wide, the size of a
    /// default test cell. The buffer holds four bytes per pixel.
    /// </summary>
    private readonly Tile _ground = new("ground", Sprite.FromTexture(new Texture("g", 16, 16, new byte[16 * 16 * 4]), 16));

    public void Dispose() => _host.Dispose();

    private TileMap Make(Vector2 cellSize, Vector2 origin)
    {
        var gridObj = new SceneObject("grid");
        gridObj.Transform.Position = origin;
        gridObj.AddComponent<Grid>().CellSize = cellSize;
        var mapObj = new SceneObject("map");
        // The local position is kept rather than the world one, so the map lands on the grid's
        // origin instead of staying at the world's.
        mapObj.Transform.SetParent(gridObj.Transform, false);
        var map = mapObj.AddComponent<TileMap>();
        mapObj.AddComponent<TileMapRenderer>();
        return map;
    }

    /// <summary>
    /// The corner is origin plus cell times size. For cell (-3, 4) of size (2, 1) at origin (10,
    /// -5) that is 10 - 6 = 4 and -5 + 4 = -1.
    /// </summary>
    [Theory]
    // cell size, grid origin, cell, its lower-left corner in world space
    [InlineData(1f, 1f, 0f, 0f, 0, 0, 0f, 0f)]
    [InlineData(1f, 1f, 0f, 0f, -1, -1, -1f, -1f)]
    [InlineData(0.5f, 0.5f, 0f, 0f, 3, -2, 1.5f, -1f)]
    [InlineData(2f, 1f, 10f, -5f, -3, 4, 4f, -1f)]
    [InlineData(0.32f, 0.32f, -1f, 2f, 7, 7, 1.24f, 4.24f)]
    public void CellAndWorldConvertBothWays(float cw, float ch, float ox, float oy, int cx, int cy, float wx, float wy)
    {
        var map = Make(new Vector2(cw, ch), new Vector2(ox, oy));
        var cell = new CellPosition(cx, cy);
        var corner = map.CellToWorld(cell);
        Assert.Equal(wx, corner.X, 3);
        Assert.Equal(wy, corner.Y, 3);
        // A cell owns its lower-left corner. With size 0.32 the corner is not exact in a float, so
        // the conversion back must survive rounding.
        Assert.Equal(cell, map.WorldToCell(corner));
        Assert.Equal(cell, map.WorldToCell(map.GetCellCenterWorld(cell)));
        // Just inside the far corner is still the same cell, while just past the right edge is the
        // next column.
        Assert.Equal(cell, map.WorldToCell(corner + new Vector2(cw, ch) * 0.999f));
        Assert.Equal(new CellPosition(cx + 1, cy), map.WorldToCell(corner + new Vector2(cw * 1.001f, 0)));
    }

    [Fact]
    public void SetGetRemoveRaiseChangedAndTrackBounds()
    {
        var map = Make(Vector2.One, Vector2.Zero);
        var changes = new List<CellPosition>();
        map.Changed += (_, c) => changes.Add(c);
        Assert.True(map.CellBounds.IsEmpty);

        map.SetTile(new(2, 3), _ground);
        map.SetTile(new(-1, 0), _ground);
        map.SetTile(new(2, 3), _ground); // same tile again: nothing changes
        Assert.Same(_ground, map.GetTile(new(2, 3)));
        Assert.Null(map.GetTile(new(0, 0)));
        // Both corners are inclusive: columns -1 to 2 and rows 0 to 3 make four of each.
        Assert.Equal(new CellBounds(new(-1, 0), new(2, 3)), map.CellBounds);
        Assert.Equal((4, 4), (map.CellBounds.Width, map.CellBounds.Height));

        // The result tells whether a tile was there, so removing it again gives false and raises
        // no change.
        Assert.True(map.RemoveTile(new(-1, 0)));
        Assert.False(map.RemoveTile(new(-1, 0)));
        map.SetTile(new(2, 3), null);
        // Two placements, one removal and one set to null; the repeated placement and the second
        // removal add no entry.
        Assert.Equal(new CellPosition[] { new(2, 3), new(-1, 0), new(-1, 0), new(2, 3) }, changes);
        Assert.Equal(0, map.TileCount);
        Assert.True(map.CellBounds.IsEmpty);
    }

    [Fact]
    public void RendererDrawsEachTileAtItsCellAnchor()
    {
        var map = Make(new Vector2(2, 2), new Vector2(100, 0));
        map.SetTile(new(0, 0), _ground);
        map.SetTile(new(1, -1), _ground);
        var cells = new List<CellPosition>();
        map.GetOccupiedCells(cells);
        Assert.Equal(2, cells.Count);
        _host.Step(0.02f);
        var sink = new RecordingSink();
        RenderWorld.Of(_host).Submit(sink);
        // Sorting by x keeps the check independent of the order in which tiles are submitted.
        var at = sink.Sprites.Select(s => s.World.Translation).OrderBy(p => p.X).ToArray();
        // Sprites sit at cell centres: cell (0, 0) of size 2 is centred on 100 + 1 = 101, and cell
        // (1, -1) on 100 + 3 = 103 and -1.
        Assert.Equal(new[] { new Vector2(101, 1), new Vector2(103, -1) }, at);
    }

    /// <summary>
    /// Fills 120 by 40 cells, 4800 tiles, steps once and returns what was submitted for the given
    /// camera. The optional wide tile replaces the ground at cell (-20, 0).
    /// </summary>
    private (TileMap Map, RecordingSink Sink) Culled(float camX, float camY, float size, Vector2 gridAt, float gridScale, Tile? wide = null)
    {
        var map = Make(Vector2.One, gridAt);
        map.Grid.Transform.LocalScale = new Vector2(gridScale);
        for (int x = -60; x < 60; x++)
            for (int y = -20; y < 20; y++) map.SetTile(new(x, y), _ground);
        if (wide != null) map.SetTile(new(-20, 0), wide);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector2(camX, camY);
        camera.OrthographicSize = size;
        _host.Step(0.02f);
        var sink = new RecordingSink();
        RenderWorld.Of(_host).Submit(sink);
        return (map, sink);
    }

    [Theory]
    // camera x, y, half height; grid origin and scale
    [InlineData(0f, 0f, 3f, 0f, 0f, 1f)]
    [InlineData(57f, 18f, 3f, 0f, 0f, 1f)] // at a corner of the map
    [InlineData(-3.3f, 1.7f, 2.2f, 5.5f, -2.25f, 1f)]
    [InlineData(4f, -2f, 4f, 1f, 1f, 0.5f)] // a scaled grid
    public void RendererSendsEveryTileInViewAndFewBeyondIt(float camX, float camY, float size, float gx, float gy, float scale)
    {
        var (map, sink) = Culled(camX, camY, size, new Vector2(gx, gy), scale);
        // OrthographicSize is half the view's height; the half width follows from a 1280 by 720
        // view, so size 3 reaches about 5.33 to each side.
        var half = new Vector2(size * 1280f / 720f, size);
        // The set compares vectors exactly, so new cases need origins and scales that a float can
        // hold exactly, such as -2.25 or 0.5.
        var sent = sink.Sprites.Select(s => s.World.Translation).ToHashSet();
        int inView = 0;
        var cells = new List<CellPosition>();
        map.GetOccupiedCells(cells);
        foreach (var c in cells)
        {
            // The tile's square in world space, against the view's rectangle.
            var lo = new Vector2(gx, gy) + new Vector2(c.X, c.Y) * scale;
            var hi = lo + new Vector2(scale);
            // A tile that merely touches the view's edge shows nothing and does not count as in
            // view.
            if (hi.X <= camX - half.X || lo.X >= camX + half.X || hi.Y <= camY - half.Y || lo.Y >= camY + half.Y) continue;
            inView++;
            Assert.Contains(lo + new Vector2(scale / 2), sent);
        }
        // The allowance permits a margin around the view but not the whole map. With the first
        // case 12 by 6 tiles are in view, so fewer than 72 * 2 + 60 = 204 may be sent.
        Assert.True(sink.Sprites.Count < inView * 2 + 60, $"{sink.Sprites.Count} tiles sent for {inView} in view");
    }

    [Fact]
    public void ATileLargerThanItsCellIsSentWhileAnyOfItShows()
    {
        var wide = new Tile("wide", Sprite.FromTexture(new Texture("w", 160, 16, new byte[160 * 16 * 4]), 16));
        // The ten-unit tile centred on cell -20 reaches to x -14.5, five cells past its own; the view starts at -14.8.
        var (_, sink) = Culled(-10.2f, 0, 2.6f, Vector2.Zero, 1f, wide);
        // The tile's own cell ends at x -19, over four units left of the view, so culling by cell
        // alone would drop it. No other tile uses this sprite.
        Assert.Contains(sink.Sprites, s => s.Sprite == wide.Sprite);
    }

    [Fact]
    public void RendererSendsEveryTileWithoutACameraAndGroupsThemByTexture()
    {
        var map = Make(Vector2.One, Vector2.Zero);
        var other = new Tile("other", Sprite.FromTexture(new Texture("o", 16, 16, new byte[16 * 16 * 4]), 16));
        // A checkerboard makes neighbours differ in texture: submitted in this fill order, the 60
        // tiles would switch texture 59 times.
        for (int x = 0; x < 12; x++)
            for (int y = 0; y < 5; y++) map.SetTile(new(x, y), (x + y) % 2 == 0 ? _ground : other);
        _host.Step(0.02f);
        var sink = new RecordingSink();
        RenderWorld.Of(_host).Submit(sink);
        Assert.Equal(60, sink.Sprites.Count);
        int switches = 0;
        for (int i = 1; i < sink.Sprites.Count; i++)
            if (sink.Sprites[i].Sprite.Texture != sink.Sprites[i - 1].Sprite.Texture) switches++;
        // A single switch means that each texture's tiles form one unbroken run.
        Assert.Equal(1, switches);
    }
}
