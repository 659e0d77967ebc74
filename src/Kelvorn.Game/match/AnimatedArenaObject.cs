using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Match.Maps;

namespace Kelvorn.Game.Match;

/// <summary>
/// A trap of the map: it lies down until the server enables the map's animated objects, rises, and from
/// 0.52 s after rising it is armed, striking at whatever touches it; lowered again it disarms at once.
/// </summary>
public class AnimatedArenaObject : Behaviour
{
    public const float RiseSeconds = 0.52f, AttackDelay = 0.1f;
    /// <summary>The strike's effect among the scene's other effects.</summary>
    public const int AttackEffect = 8;

    public int id;
    public SpriteRenderer? spriteRenderer;
    public BoxCollider2D? boxCollider;
    public bool syncCollider;
    public bool actived;
    public Vector2 effectPos = new(0, 0.85f);
    private Kelvorn.Engine.Timing.Routine? _routine;

    /// <summary>How far up the trap stands, 0 down to 1 up (its spikes' height).</summary>
    public float Raised { get; private set; }
    private float _raiseTarget;

    /// <summary>How many times it struck.</summary>
    public int Attacks { get; private set; }

    public event Action<Vector2>? Attacked;

    public void EnableAnimation(bool on)
    {
        if (boxCollider != null) boxCollider.Enabled = true;
        syncCollider = true;
        StopRoutine(_routine);
        _raiseTarget = on ? 1 : 0;
        if (!on) actived = false;
        _routine = StartRoutine(After(RiseSeconds, () =>
        {
            syncCollider = false;
            if (on) actived = true;
            else if (boxCollider != null) boxCollider.Enabled = false;
        }));
    }

    /// <summary>Something touched the trap: armed, it strikes a moment later (and stays armed).</summary>
    public void OnTrigger()
    {
        if (!actived) return;
        StartRoutine(After(AttackDelay, () =>
        {
            Attacks++;
            var at = Transform.Position + effectPos;
            Host.Scenes.FindFirstActive<Kelvorn.Game.Look.Effects.EffectPooling>()?.RequestEffect(Kelvorn.Game.Look.Effects.EffectType.Other, AttackEffect, at.X, at.Y, 1);
            Attacked?.Invoke(at);
        }));
    }

    protected override void Update()
    {
        float step = Host.Time.DeltaTime / RiseSeconds;
        Raised = _raiseTarget > Raised ? Math.Min(_raiseTarget, Raised + step) : Math.Max(_raiseTarget, Raised - step);
        if (spriteRenderer != null) spriteRenderer.Transform.LocalScale = new Vector2(1, Math.Max(0.05f, Raised));
        if (syncCollider && boxCollider != null && spriteRenderer?.Sprite is { } sprite)
        {
            var size = sprite.WorldSize * new Vector2(1, Math.Max(0.05f, Raised));
            boxCollider.Size = size;
            boxCollider.Offset = new Vector2(0, size.Y / 2);
        }
    }

    private static System.Collections.IEnumerator After(float seconds, Action then)
    {
        yield return Kelvorn.Engine.Timing.Wait.Seconds(seconds);
        then();
    }

    /// <summary>A spike trap of our own painting, standing on the ground at <paramref name="at"/>.</summary>
    public static AnimatedArenaObject Build(Transform parent, int id, Vector2 at)
    {
        var root = new SceneObject("Trap " + id) { Layer = Kelvorn.Game.Fighter.FighterLayers.Ground };
        root.AddTag("AnimatedObject");
        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = at;
        var spikes = new SceneObject("Spikes");
        spikes.Transform.SetParent(root.Transform, false);
        var renderer = spikes.AddComponent<SpriteRenderer>();
        renderer.Sprite = MapArt.Spikes("arena/spikes", 48, 24, 32f);
        renderer.SortingLayerName = GeneratedMaps.MapSortingLayer;
        // The picture's pivot is its middle: the spikes stand on the ground from its bottom edge.
        spikes.Transform.LocalPosition = new Vector2(0, 0);
        var box = root.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Enabled = false;
        var trap = root.AddComponent<AnimatedArenaObject>();
        trap.id = id;
        trap.spriteRenderer = renderer;
        trap.boxCollider = box;
        return trap;
    }
}
