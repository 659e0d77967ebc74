using System.Numerics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Match.Maps;

namespace Kelvorn.Game.Match;

/// <summary>
/// The parallax background: every layer is drawn three times side by side and follows the camera by its
/// multiplier; when the camera passes a copy's width the strip steps one width (at most once a frame),
/// so the layer never runs out. The layers stand still while the player's fighter is down and follow
/// again once it spawns.
/// </summary>
public class BackgroundConfiguration : Behaviour
{
    /// <summary>How wide each layer copy is drawn, in world units.</summary>
    public const float LayerWidth = 36f;

    private readonly List<Strip> _strips = new();
    private Vector2 _origin;
    private Transform? _camera;

    private sealed class Strip
    {
        public required MapBackgroundLayer Layer { get; init; }
        public required SceneObject Root { get; init; }
        public float Width { get; init; }
        public float Shift;
    }

    public int LayerCount => _strips.Count;

    private bool _updating = true;
    private bool _alreadyConfigured;

    /// <summary>Whether the layers follow the camera now.</summary>
    public bool Following => _updating;

    public void EnableUpdate(bool value) => _updating = value;

    /// <summary>The player's fighter spawned: the layers follow again (the first spawn after set-up finds them following).</summary>
    public void ConfigureOnSpawn()
    {
        if (_alreadyConfigured) _alreadyConfigured = false;
        else EnableUpdate(true);
    }

    /// <summary>Places the background's layers around the start position and follows the main camera from then on.</summary>
    public void Configure(MapBackground background, Vector2 initialPosition)
    {
        Clear();
        _origin = initialPosition;
        _updating = true;
        _alreadyConfigured = true;
        GeneratedMaps.EnsureSortingLayers();
        foreach (var layer in background.layers)
        {
            if (layer.sprite == null) continue;
            var root = new SceneObject("layer " + layer.order);
            root.Transform.SetParent(Transform, false);
            var size = layer.sprite.WorldSize;
            var scale = new Vector2(LayerWidth / Math.Max(0.001f, size.X), layer.height / Math.Max(0.001f, size.Y));
            for (int k = -1; k <= 1; k++)
            {
                var copy = new SceneObject("copy");
                copy.Transform.SetParent(root.Transform, false);
                copy.Transform.LocalPosition = new Vector2(k * LayerWidth, layer.height / 2);
                copy.Transform.LocalScale = scale;
                var r = copy.AddComponent<SpriteRenderer>();
                r.Sprite = layer.sprite;
                r.SortingLayerName = GeneratedMaps.BackgroundSortingLayer;
                r.SortingOrder = layer.order;
            }
            _strips.Add(new Strip { Layer = layer, Root = root, Width = LayerWidth });
        }
        Place(Camera.Main?.Transform.Position ?? initialPosition);
    }

    public void Clear()
    {
        foreach (var s in _strips) SceneObject.Destroy(s.Root);
        _strips.Clear();
    }

    protected override void LateUpdate()
    {
        if (_strips.Count == 0 || !_updating) return;
        _camera = _camera is { SceneObject.IsDestroyed: false } ? _camera : Camera.Main?.Transform;
        if (_camera != null) Place(_camera.Position);
    }

    private void Place(Vector2 camera)
    {
        var moved = camera - _origin;
        foreach (var s in _strips)
        {
            var m = s.Layer.multiplier;
            float x = _origin.X + moved.X * m.X + s.Shift;
            // Relative to the camera, the strip drifts by (1 - m) of its movement; step a width when it has.
            float drift = camera.X - x;
            if (drift > s.Width) s.Shift += s.Width;
            else if (drift < -s.Width) s.Shift -= s.Width;
            x = _origin.X + moved.X * m.X + s.Shift;
            s.Root.Transform.Position = new Vector2(x, _origin.Y + s.Layer.y + moved.Y * m.Y);
        }
    }
}
