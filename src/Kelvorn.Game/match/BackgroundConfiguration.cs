using System.Numerics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Match.Maps;

namespace Kelvorn.Game.Match;

/// <summary>
/// The map's background, built from its parallax layers (<see cref="ParallaxBackground"/>), each following
/// the camera at its own rate and wrapping sideways. The layers stand still while the player's fighter is
/// down and follow again once it spawns.
/// </summary>
public class BackgroundConfiguration : Behaviour
{
    /// <summary>How wide each layer copy is drawn, in world units.</summary>
    public const float LayerWidth = 36f;

    private readonly List<ParallaxBackground> _layers = new();
    private Transform? _camera;

    public int LayerCount => _layers.Count;

    public IReadOnlyList<ParallaxBackground> Layers => _layers;

    /// <summary>The background shown now.</summary>
    public MapBackground? Background { get; set; }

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
        Background = background;
        _updating = true;
        _alreadyConfigured = true;
        GeneratedMaps.EnsureSortingLayers();
        foreach (var data in background.layers)
        {
            if (data.sprite == null) continue;
            var root = new SceneObject("layer " + data.order);
            root.Transform.SetParent(Transform, false);
            var layer = root.AddComponent<ParallaxBackground>();
            layer.Configure(data);
            layer.ConfigureOnSpawn(initialPosition);
            _layers.Add(layer);
        }
        Place(Camera.Main?.Transform.Position ?? initialPosition);
    }

    public void Clear()
    {
        foreach (var l in _layers) SceneObject.Destroy(l.SceneObject);
        _layers.Clear();
    }

    /// <summary>Forgets the background and clears every layer's picture.</summary>
    public void Dispose()
    {
        Background = null;
        foreach (var l in _layers) l.Dispose();
    }

    protected override void LateUpdate()
    {
        if (_layers.Count == 0 || !_updating) return;
        _camera = _camera is { SceneObject.IsDestroyed: false } ? _camera : Camera.Main?.Transform;
        if (_camera != null) Place(_camera.Position);
    }

    private void Place(Vector2 camera)
    {
        foreach (var l in _layers) l.DoLateUpdate(camera);
    }
}
