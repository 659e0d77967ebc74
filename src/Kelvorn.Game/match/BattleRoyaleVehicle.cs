using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Match.Maps;

namespace Kelvorn.Game.Match;

/// <summary>
/// The vehicle that carries a player into a battle royale: it crosses from its start to its target over its
/// travel time, and the frame after it gets there it calls back.
/// </summary>
public class BattleRoyaleVehicle : Behaviour
{
    public Vector2 startPosition, targetPosition;
    public float timeOfTravel = 5f;
    public Action? OnCompleteTransiction;
    private float _elapsed;
    private bool _playing, _arrived;

    public Vector2 Position => Transform.Position;

    public void Configure(Vector2 start, Vector2 target, Action? onArrive)
    {
        startPosition = start;
        targetPosition = target;
        OnCompleteTransiction = onArrive;
        Transform.Position = start;
    }

    public void Play()
    {
        _elapsed = 0;
        _playing = true;
        _arrived = false;
    }

    protected override void Update()
    {
        if (!_playing) return;
        // The arrival runs one frame after the last step has put the vehicle on its target.
        if (_arrived)
        {
            _playing = false;
            OnCompleteTransiction?.Invoke();
            return;
        }
        _elapsed += Host.Time.DeltaTime;
        float t = timeOfTravel <= 0 ? 1 : Math.Clamp(_elapsed / timeOfTravel, 0, 1);
        Transform.Position = startPosition + (targetPosition - startPosition) * t;
        if (t >= 1) _arrived = true;
    }

    /// <summary>A vehicle of our own painting: a balloon over a plank gondola.</summary>
    public static BattleRoyaleVehicle Build()
    {
        var root = new SceneObject("Drop vehicle");
        var balloon = new SceneObject("Balloon");
        balloon.Transform.SetParent(root.Transform, false);
        balloon.Transform.LocalPosition = new Vector2(0, 1.1f);
        balloon.Transform.LocalScale = new Vector2(3.2f, 1.6f);
        var b = balloon.AddComponent<SpriteRenderer>();
        b.Sprite = MapArt.Disc("vehicle/balloon", 64);
        b.Color = new Color(0.86f, 0.42f, 0.2f);
        b.SortingLayerName = GeneratedMaps.StormSortingLayer;
        var gondola = new SceneObject("Gondola");
        gondola.Transform.SetParent(root.Transform, false);
        gondola.Transform.LocalScale = new Vector2(3f, 1f);
        var g = gondola.AddComponent<SpriteRenderer>();
        g.Sprite = MapArt.Tile("royale/plank", new Color(0.5f, 0.35f, 0.22f), new Color(0.66f, 0.5f, 0.3f), 43, MapArt.TilePixels * 2);
        g.SortingLayerName = GeneratedMaps.StormSortingLayer;
        return root.AddComponent<BattleRoyaleVehicle>();
    }
}
