using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Tiles;

namespace Kelvorn.Game.Match.Maps;

/// <summary>
/// Where a map's solid ground hides what is behind it: per column of cells, the world heights of the bottom and
/// the top of the unbroken run of opaque tiles that starts at the column's lowest tile. The background need not
/// draw under the lowest such top across the view, as long as the view does not reach under the runs.
/// </summary>
public sealed class OpaqueGround
{
    private readonly int _firstColumn;
    private readonly float[] _bottom, _top;
    private readonly float _cellWidth, _originX;

    private OpaqueGround(int firstColumn, float[] bottom, float[] top, float cellWidth, float originX)
    {
        (_firstColumn, _bottom, _top, _cellWidth, _originX) = (firstColumn, bottom, top, cellWidth, originX);
    }

    /// <summary>The ground of a map's solid tile layers (those tagged as ground), or null when it has none.</summary>
    public static OpaqueGround? Of(SceneObject map)
    {
        TileMap? tiles = null;
        foreach (var t in map.GetComponentsInChildren<TileMap>())
            if (t.SceneObject.HasTag(GeneratedMaps.GroundTag)) { tiles = t; break; }
        if (tiles == null || tiles.CellBounds.IsEmpty) return null;
        var grid = tiles.Grid;
        // Only an upright grid of the map's own size lines up with world columns.
        if (grid.Transform.Rotation != 0 || grid.Transform.LossyScale != System.Numerics.Vector2.One) return null;
        var bounds = tiles.CellBounds;
        int columns = bounds.Max.X - bounds.Min.X + 1;
        var bottom = new float[columns];
        var top = new float[columns];
        float cell = grid.CellSize.Y;
        float originY = grid.Transform.Position.Y;
        for (int c = 0; c < columns; c++)
        {
            int x = bounds.Min.X + c;
            int y = bounds.Min.Y;
            while (y <= bounds.Max.Y && !tiles.HasTile(new CellPosition(x, y))) y++;
            int low = y;
            while (y <= bounds.Max.Y && tiles.GetTile(new CellPosition(x, y)) is { Sprite: { } s } && Opaque(s)) y++;
            // A column with no opaque run covers nothing: its top sits under its bottom.
            bottom[c] = y == low ? float.PositiveInfinity : originY + low * cell;
            top[c] = y == low ? float.NegativeInfinity : originY + y * cell;
        }
        return new OpaqueGround(bounds.Min.X, bottom, top, grid.CellSize.X, grid.Transform.Position.X);
    }

    /// <summary>
    /// The world height under which the ground covers the whole of a view from minX to maxX whose bottom is at
    /// viewBottom; negative infinity when it does not (a column in view without ground, or the view reaching under it).
    /// </summary>
    public float CoveredBelow(float minX, float maxX, float viewBottom)
    {
        int c0 = (int)MathF.Floor((minX - _originX) / _cellWidth) - _firstColumn;
        int c1 = (int)MathF.Floor((maxX - _originX) / _cellWidth) - _firstColumn;
        if (c0 < 0 || c1 >= _top.Length) return float.NegativeInfinity;
        float line = float.PositiveInfinity;
        for (int c = c0; c <= c1; c++)
        {
            if (_bottom[c] > viewBottom) return float.NegativeInfinity;
            line = MathF.Min(line, _top[c]);
        }
        return line;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Sprite, object> Opaques = new(), Clear = new();

    /// <summary>Whether every pixel of the sprite is opaque (read from its pixels while they are on the CPU).</summary>
    private static bool Opaque(Sprite sprite)
    {
        if (Opaques.TryGetValue(sprite, out _)) return true;
        if (Clear.TryGetValue(sprite, out _)) return false;
        var px = sprite.Texture.Pixels;
        var t = sprite.Texture;
        bool opaque = px != null && px.Length >= t.Width * t.Height * 4;
        var r = sprite.Rect;
        for (int y = r.Y; opaque && y < r.Y + r.Height; y++)
            for (int x = r.X; x < r.X + r.Width; x++)
                if (px![(y * t.Width + x) * 4 + 3] != 255) { opaque = false; break; }
        (opaque ? Opaques : Clear).AddOrUpdate(sprite, new object());
        return opaque;
    }
}
