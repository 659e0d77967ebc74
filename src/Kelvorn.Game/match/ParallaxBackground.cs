using System.Numerics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Match.Maps;

namespace Kelvorn.Game.Match;

/// <summary>
/// One layer of a map's background: its picture drawn three times side by side, following the camera by
/// its multiplier (1 keeps it fixed on the screen, 0 fixes it to the world). When the camera has drifted a
/// picture's width from the layer, the layer steps one width toward it (at most once a frame), so it never
/// runs out.
/// </summary>
public class ParallaxBackground : Behaviour
{
    public Vector2 parallaxEffectMultiplier = Vector2.One;
    public MapBackgroundLayer? layer;
    private Vector2 _origin;
    private float _shift;

    /// <summary>Width of one picture of the layer, in world units.</summary>
    public float SpriteWidth { get; private set; } = BackgroundConfiguration.LayerWidth;

    /// <summary>Takes the layer's picture, order and multiplier: three copies, each drawn LayerWidth wide and the layer's height tall.</summary>
    public void Configure(MapBackgroundLayer data)
    {
        layer = data;
        parallaxEffectMultiplier = data.multiplier;
        if (data.sprite == null) return;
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
        }
        SpriteWidth = BackgroundConfiguration.LayerWidth;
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
    }
}
