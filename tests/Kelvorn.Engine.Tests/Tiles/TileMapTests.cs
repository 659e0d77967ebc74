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
    private readonly Tile _ground = new("ground", Sprite.FromTexture(new Texture("g", 16, 16, new byte[16 * 16 * 4]), 16));

    public void Dispose() => _host.Dispose();

    private TileMap Make(Vector2 cellSize, Vector2 origin)
    {
        var gridObj = new SceneObject("grid");
        gridObj.Transform.Position = origin;
        gridObj.AddComponent<Grid>().CellSize = cellSize;
        var mapObj = new SceneObject("map");
        mapObj.Transform.SetParent(gridObj.Transform, false);
        var map = mapObj.AddComponent<TileMap>();
        mapObj.AddComponent<TileMapRenderer>();
        return map;
    }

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
        Assert.Equal(cell, map.WorldToCell(corner));
        Assert.Equal(cell, map.WorldToCell(map.GetCellCenterWorld(cell)));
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
        Assert.Equal(new CellBounds(new(-1, 0), new(2, 3)), map.CellBounds);
        Assert.Equal((4, 4), (map.CellBounds.Width, map.CellBounds.Height));

        Assert.True(map.RemoveTile(new(-1, 0)));
        Assert.False(map.RemoveTile(new(-1, 0)));
        map.SetTile(new(2, 3), null);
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
        var at = sink.Sprites.Select(s => s.World.Translation).OrderBy(p => p.X).ToArray();
        Assert.Equal(new[] { new Vector2(101, 1), new Vector2(103, -1) }, at);
    }
}
