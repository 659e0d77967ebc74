using System.Numerics;
using Kelvorn.Engine.Rendering;

namespace Kelvorn.Engine.Tiles;

/// <summary>Draws every tile of the tile map on the same object, each sprite's pivot at its cell's anchor.</summary>
public sealed class TileMapRenderer : Renderer
{
    private TileMap? _map;

    private TileMap? Map => _map is { IsDestroyed: false } ? _map : _map = GetComponent<TileMap>();

    public override bool HasContent => Map is { TileCount: > 0 };

    public override void Submit(IDrawSink sink)
    {
        var map = Map;
        if (map == null) return;
        var grid = map.Grid;
        var gridMatrix = grid.Transform.LocalToWorld;
        var cell = grid.CellSize;
        var anchor = map.TileAnchor;
        foreach (var (pos, tile) in map.Tiles)
        {
            if (tile.Sprite == null) continue;
            var at = new Vector2((pos.X + anchor.X) * cell.X, (pos.Y + anchor.Y) * cell.Y);
            var m = Matrix3x2.CreateTranslation(at) * gridMatrix;
            sink.DrawSprite(tile.Sprite, m, tile.Color * map.Color, false, false, SharedMaterial);
        }
    }
}
