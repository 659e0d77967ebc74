using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Match.Maps;

namespace Kelvorn.Game.Match;

/// <summary>
/// One layer of a map's background: its picture drawn three times side by side, following the camera by
/// its multiplier (1 keeps it fixed on the screen, 0 fixes it to the world). When the camera has drifted a
/// picture's width from the layer, the layer steps one width toward it (at most once a frame), so it never
/// runs out. Only the picture's rows that hold something are drawn, and none below the line under which
/// something opaque drawn later covers the whole view (see <see cref="CutAbove"/>).
/// </summary>
public class ParallaxBackground : Behaviour
{
    public Vector2 parallaxEffectMultiplier = Vector2.One;
    public MapBackgroundLayer? layer;
    private Vector2 _origin;
    private float _shift;
    private readonly List<SpriteRenderer> _copies = new(3);
    private Rows _rows;
    private int _drawnFrom = -1, _drawnTo = -1;
    // The cut pictures made so far, by their first and last row: a camera going up and down finds them again.
    private readonly Dictionary<int, Sprite> _cuts = new();

    /// <summary>Width of one picture of the layer, in world units.</summary>
    public float SpriteWidth { get; private set; } = BackgroundConfiguration.LayerWidth;

    /// <summary>World height of the layer's bottom edge now.</summary>
    public float Bottom => Transform.Position.Y;

    /// <summary>World height under which every row of the layer is opaque across its whole width (its bottom when none is).</summary>
    public float OpaqueTop => layer == null || _rows.Height == 0 ? Bottom : Bottom + (_rows.Height - _rows.Solid) * RowHeight;

    /// <summary>The rows of the picture drawn now, counted from its top (first, last + 1); (0, 0) when none are.</summary>
    public (int From, int To) DrawnRows => (_drawnFrom, _drawnTo);

    private float RowHeight => layer == null || _rows.Height == 0 ? 0 : layer.height / _rows.Height;

    /// <summary>Takes the layer's picture, order and multiplier: three copies, each drawn LayerWidth wide and the layer's height tall.</summary>
    public void Configure(MapBackgroundLayer data)
    {
        layer = data;
        parallaxEffectMultiplier = data.multiplier;
        _copies.Clear();
        _cuts.Clear();
        _drawnFrom = _drawnTo = -1;
        if (data.sprite == null) return;
        _rows = Rows.Of(data.sprite);
        var size = data.sprite.WorldSize;
        var scale = new Vector2(BackgroundConfiguration.LayerWidth / Math.Max(0.001f, size.X), data.height / Math.Max(0.001f, size.Y));
        for (int k = -1; k <= 1; k++)
        {
            var copy = new SceneObject("copy");
            copy.Transform.SetParent(Transform, false);
            copy.Transform.LocalPosition = new Vector2(k * BackgroundConfiguration.LayerWidth, data.height / 2);
            copy.Transform.LocalScale = scale;
            var r = copy.AddComponent<SpriteRenderer>();
            r.Sprite = data.sprite;
            r.SortingLayerName = GeneratedMaps.BackgroundSortingLayer;
            r.SortingOrder = data.order;
            _copies.Add(r);
        }
        SpriteWidth = BackgroundConfiguration.LayerWidth;
        CutAbove(float.NegativeInfinity);
    }

    /// <summary>
    /// Draws only the rows that hold something and lie (even partly) above the given world height, under which
    /// the view is covered; rows a texel apart from the line are kept, so that no pixel on it changes.
    /// </summary>
    public void CutAbove(float covered)
    {
        var sprite = layer?.sprite;
        if (sprite == null || _copies.Count == 0 || _rows.Height == 0) return;
        int from = _rows.First, to = _rows.Height;
        if (covered > Bottom)
        {
            // Rows counted up from the bottom that lie wholly under the line, less one for the line's own texel.
            int under = (int)MathF.Floor((covered - Bottom) / RowHeight) - 1;
            if (under > 0) to = Math.Max(from, _rows.Height - under);
        }
        if (from == _drawnFrom && to == _drawnTo) return;
        _drawnFrom = from;
        _drawnTo = to;
        Sprite? cut = null;
        if (to > from)
        {
            if (from == 0 && to == _rows.Height) cut = sprite;
            else if (!_cuts.TryGetValue(from << 16 | to, out cut))
            {
                var rect = sprite.Rect;
                cut = new Sprite(sprite.Name, sprite.Texture, new RectI(rect.X, rect.Y + from, rect.Width, to - from), new Vector2(0.5f, 0f), sprite.PixelsPerUnit);
                _cuts[from << 16 | to] = cut;
            }
        }
        float bottom = ReferenceEquals(cut, sprite) ? layer!.height / 2 : (_rows.Height - to) * RowHeight;
        for (int k = 0; k < _copies.Count; k++)
        {
            var r = _copies[k];
            r.Sprite = cut;
            r.Transform.LocalPosition = new Vector2((k - 1) * BackgroundConfiguration.LayerWidth, bottom);
        }
    }

    /// <summary>The point the layer's movement is measured from: the start position of the match.</summary>
    public void ConfigureOnSpawn(Vector2 origin)
    {
        _origin = origin;
        _shift = 0;
    }

    /// <summary>Places the layer for the camera's position.</summary>
    public void DoLateUpdate(Vector2 camera)
    {
        var moved = camera - _origin;
        var m = parallaxEffectMultiplier;
        float x = _origin.X + moved.X * m.X + _shift;
        // Relative to the camera, the layer drifts by (1 - m) of its movement; step a width when it has.
        float drift = camera.X - x;
        if (drift > SpriteWidth) _shift += SpriteWidth;
        else if (drift < -SpriteWidth) _shift -= SpriteWidth;
        x = _origin.X + moved.X * m.X + _shift;
        Transform.Position = new Vector2(x, _origin.Y + (layer?.y ?? 0) + moved.Y * m.Y);
    }

    /// <summary>Clears the layer's pictures.</summary>
    public void Dispose()
    {
        foreach (var r in SceneObject.GetComponentsInChildren<SpriteRenderer>()) r.Sprite = null;
        _cuts.Clear();
    }

    /// <summary>
    /// A picture's rows, counted from its top: the first that holds a visible pixel, and the first from which every
    /// row down to the bottom is opaque across the width (Height when the bottom row is not). Read once per picture,
    /// while its pixels are still on the CPU; a picture whose pixels are gone is drawn whole.
    /// </summary>
    private readonly record struct Rows(int Height, int First, int Solid)
    {
        private static readonly ConditionalWeakTable<Texture, StrongBox<Rows>> Known = new();

        public static Rows Of(Sprite sprite)
        {
            var texture = sprite.Texture;
            var rect = sprite.Rect;
            if (Known.TryGetValue(texture, out var known) && known.Value.Height == rect.Height) return known.Value;
            var px = texture.Pixels;
            if (px == null || px.Length < texture.Width * texture.Height * 4) return new Rows(rect.Height, 0, rect.Height);
            int first = rect.Height, solid = rect.Height;
            for (int y = 0; y < rect.Height; y++)
            {
                bool any = false, all = true;
                int row = ((rect.Y + y) * texture.Width + rect.X) * 4 + 3;
                for (int x = 0; x < rect.Width; x++)
                {
                    byte a = px[row + x * 4];
                    any |= a != 0;
                    all &= a == 255;
                }
                if (any && first == rect.Height) first = y;
                if (!all) solid = rect.Height;
                else if (solid == rect.Height) solid = y;
            }
            if (first == rect.Height) first = 0; // an empty picture: its renderer draws nothing anyway
            var rows = new Rows(rect.Height, first, solid);
            Known.AddOrUpdate(texture, new StrongBox<Rows>(rows));
            return rows;
        }
    }
}
