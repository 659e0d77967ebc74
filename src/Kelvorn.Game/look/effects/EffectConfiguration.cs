using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;

namespace Kelvorn.Game.Look.Effects;

/// <summary>One pooled effect object: sprite, animator, optional disable callback and timer.</summary>
public class EffectConfiguration : Behaviour
{
    public const string DefaultSortingLayer = LookSortingLayers.Character;

    public SpriteRenderer? spriteRenderer;
    public Animator? animator;
    public string defaultSortingLayer = DefaultSortingLayer;
    private int _generation;

    public bool Enable { get; set; }

    public Action? OnDisableEvent { get; set; }

    public static Template CreateTemplate() => new("Effect", () =>
    {
        var o = new SceneObject("Effect");
        var e = o.AddComponent<EffectConfiguration>();
        e.spriteRenderer = o.AddComponent<SpriteRenderer>();
        e.spriteRenderer.SortingLayerName = LookSortingLayers.Ensure();
        e.animator = o.AddComponent<Animator>();
        return o;
    });

    public void Configure(EffectProperty property, int index) => Apply(property.GetRendererData(index), property.rendererOrder);

    public void Configure(EffectProperty property) => Apply(property.renderer, property.rendererOrder);

    private void Apply(EffectRendererData look, int order)
    {
        _generation++;
        spriteRenderer!.Sprite = null;
        spriteRenderer.SortingOrder = order;
        if (spriteRenderer.Color.A != 1) spriteRenderer.Color = spriteRenderer.Color.WithAlpha(1);
        SceneObject.SetActive(true);
        Enable = true;
        if (animator == null || !look.Animation.IsValid) return;
        // A look played before is loaded: taken at once, without a callback to make.
        if (Host.Assets.Managed.Get(look.animation) is AnimatorController loaded)
        {
            animator.Controller = loaded;
            animator.Enabled = true;
            return;
        }
        Load(look.animation, _generation);
    }

    /// <summary>Takes the look once it is loaded, unless the effect was freed or given another look meanwhile.</summary>
    private void Load(string key, int generation)
    {
        Host.Assets.Managed.GetOrLoad(key, asset =>
        {
            if (generation != _generation || !Enable || animator == null) return;
            animator.Controller = asset as AnimatorController;
            animator.Enabled = true;
        });
    }

    public void SetPosition(float x, float y) => Transform.Position = new Vector2(x, y);

    public void SetScale(Vector2 scale) => Transform.LocalScale = scale;

    public void SetParent(Transform? target) => Transform.SetParent(target, true);

    public void ChangeSortingLayer(string name) => spriteRenderer!.SortingLayerName = name;

    public void ResetSortingLayer() => spriteRenderer!.SortingLayerName = defaultSortingLayer;

    // Seconds left before a timed effect frees itself; below zero when it has no timer. A countdown rather
    // than a routine: effects play all the time, and a routine a play would be garbage a play.
    private float _disableIn = -1;

    public void StartDiableTimer(float seconds) => _disableIn = Math.Max(0, seconds);

    protected override void Update()
    {
        if (_disableIn < 0) return;
        _disableIn -= Host.Time.DeltaTime;
        if (_disableIn > 0) return;
        _disableIn = -1;
        Disable();
    }

    /// <summary>Raises the disable callback, then frees the effect.</summary>
    public void Disable()
    {
        var callback = OnDisableEvent;
        OnDisableEvent = null;
        callback?.Invoke();
        Dispose();
    }

    /// <summary>Frees the effect without raising its callback.</summary>
    public void Dispose()
    {
        OnDisableEvent = null;
        _disableIn = -1;
        StopAllRoutines();
        _generation++;
        Enable = false;
        Transform.SetParent(null, true);
        if (animator != null) animator.Controller = null;
        SceneObject.SetActive(false);
    }
}
