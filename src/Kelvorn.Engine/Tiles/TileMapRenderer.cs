using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;

namespace Kelvorn.Engine.Tiles;

/// <summary>
/// Draws the tiles of the tile map on the same object, each sprite's pivot at its cell's anchor. Only the
/// cells the main camera sees (with a rim as wide as the largest tile sprite) are sent, and they go out
/// grouped by texture so a map of a few tile pictures draws in a few batches. Cells never overlap, so
/// the grouping changes nothing on screen; without a camera every tile is sent.
/// </summary>
public sealed class TileMapRenderer : Renderer
{
    private TileMap? _map;
    private Entry[] _visible = new Entry[256];
    private int _count;

    private struct Entry
    {
        public Sprite Sprite;
        public Matrix3x2 World;
        public Color Color;
        public bool Sent;
    }

    private TileMap? Map => _map is { IsDestroyed: false } ? _map : _map = GetComponent<TileMap>();

    public override bool HasContent => Map is { TileCount: > 0 };

    public override void Submit(IDrawSink sink)
    {
        var map = Map;
        if (map == null) return;
        _count = 0;
        var grid = map.Grid;
        var gridMatrix = grid.Transform.LocalToWorld;
        var cell = grid.CellSize;
        var anchor = map.TileAnchor;
        var tint = map.Color;
        var view = VisibleCells(map, gridMatrix, cell);
        if (view is { } seen && (long)seen.Width * seen.Height < map.TileCount)
        {
            // The view holds fewer cells than the map has tiles: look the seen cells up.
            var tiles = map.Tiles;
            for (int y = seen.Min.Y; y <= seen.Max.Y; y++)
                for (int x = seen.Min.X; x <= seen.Max.X; x++)
                    if (tiles.TryGetValue(new CellPosition(x, y), out var tile)) Collect(map, new CellPosition(x, y), tile, gridMatrix, cell, anchor, tint);
        }
        else
        {
            bool cull = view.HasValue;
            var bounds = view.GetValueOrDefault();
            foreach (var (pos, tile) in map.Tiles)
                if (!cull || bounds.Contains(pos)) Collect(map, pos, tile, gridMatrix, cell, anchor, tint);
        }
        Send(sink);
    }

    private void Collect(TileMap map, CellPosition pos, Tile tile, in Matrix3x2 gridMatrix, Vector2 cell, Vector2 anchor, Color tint)
    {
        if (tile.Sprite == null) return;
        // A tile's sprite may have been swapped for a larger one since it was set.
        map.NoteSpriteSize(tile.Sprite);
        if (_count == _visible.Length) Array.Resize(ref _visible, _count * 2);
        ref var e = ref _visible[_count++];
        e.Sprite = tile.Sprite;
        e.World = Matrix3x2.CreateTranslation((pos.X + anchor.X) * cell.X, (pos.Y + anchor.Y) * cell.Y) * gridMatrix;
        e.Color = tile.Color * tint;
        e.Sent = false;
    }

    // One run per texture, in the order the textures first appear.
    private void Send(IDrawSink sink)
    {
        var material = SharedMaterial;
        for (int i = 0; i < _count; i++)
        {
            if (_visible[i].Sent) continue;
            var texture = _visible[i].Sprite.Texture;
            for (int j = i; j < _count; j++)
            {
                ref var e = ref _visible[j];
                if (e.Sent || !ReferenceEquals(e.Sprite.Texture, texture)) continue;
                e.Sent = true;
                sink.DrawSprite(e.Sprite, e.World, e.Color, false, false, material);
            }
        }
        // Sprites are shared and long-lived, but a cleared slot lets a replaced one go.
        for (int i = 0; i < _count; i++) _visible[i].Sprite = null!;
    }

    /// <summary>The cells the main camera sees, widened by the largest tile sprite; null when there is no camera to cull by.</summary>
    private CellBounds? VisibleCells(TileMap map, in Matrix3x2 gridMatrix, Vector2 cell)
    {
        var camera = RenderWorld.Of(Host).MainCamera;
        if (camera == null || !Matrix3x2.Invert(gridMatrix, out var toGrid)) return null;
        var (min, size) = camera.ViewBounds;
        var max = min + size;
        Span<Vector2> corners = [min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y)];
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var local = Vector2.Transform(c, toGrid);
            lo = Vector2.Min(lo, local);
            hi = Vector2.Max(hi, local);
        }
        // A tile sprite reaches at most its largest side from its anchor, in any direction.
        float reach = map.LargestSpriteSize;
        lo -= new Vector2(reach);
        hi += new Vector2(reach);
        const float Far = 1 << 30;
        if (!float.IsFinite(lo.X) || !float.IsFinite(lo.Y) || !float.IsFinite(hi.X) || !float.IsFinite(hi.Y)
            || MathF.Abs(lo.X / cell.X) > Far || MathF.Abs(lo.Y / cell.Y) > Far || MathF.Abs(hi.X / cell.X) > Far || MathF.Abs(hi.Y / cell.Y) > Far)
            return null;
        var from = new CellPosition((int)MathF.Floor(lo.X / cell.X) - 1, (int)MathF.Floor(lo.Y / cell.Y) - 1);
        var to = new CellPosition((int)MathF.Floor(hi.X / cell.X) + 1, (int)MathF.Floor(hi.Y / cell.Y) + 1);
        return new CellBounds(from, to);
    }
}
