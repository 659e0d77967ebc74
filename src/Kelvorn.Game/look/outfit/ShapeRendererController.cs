using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Animation;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>One painted, animated sprite outside a fighter's outfit (hit effects, technique parts, mobs).</summary>
public class ShapeRendererController : Behaviour
{
    public const string DisposeAlert = "Dispose";

    private SpriteRenderer? _spriteRenderer;
    private Animator? _animator;
    private Material? _painted;

    public AlertObservers? AlertObservers { get; set; }

    public HashedAnimatorComponent? HashedAnimatorComponent { get; set; }

    public bool DisposeOnAlert { get; set; }

    public SpriteRenderer SpriteRenderer => _spriteRenderer ??= GetComponent<SpriteRenderer>() ?? SceneObject.AddComponent<SpriteRenderer>();

    public Animator? Animator => _animator ??= GetComponent<Animator>();

    /// <summary>The material this renderer painted and owns; null before Configure and after Dispose.</summary>
    public Material? PaintedMaterial => _painted;

    protected override void Awake()
    {
        _ = SpriteRenderer;
        _animator = GetComponent<Animator>();
        AlertObservers = GetComponent<AlertObservers>();
        HashedAnimatorComponent = GetComponent<HashedAnimatorComponent>();
        if (AlertObservers != null) AlertObservers.OnAlertEvent += OnAlertEvent;
    }

    public void Configure(IShapeRenderer description)
    {
        if (description.Paintable != null)
        {
            _painted = SpritePainter.GetMaterial(description.Paintable, description.Colors);
            SpriteRenderer.Material = _painted;
        }
        SpriteRenderer.SortingOrder = description.SortingOrder;
    }

    public void SetAnimator(AnimatorController? controller)
    {
        if (Animator != null) Animator.Controller = controller;
    }

    /// <summary>-1 mirrors the sprite; any other value leaves the mirroring as it is.</summary>
    public void Flip(int direction)
    {
        if (direction == -1) SpriteRenderer.FlipX = true;
    }

    public void SetAlpha(float alpha) => SpriteRenderer.Color = new Color(1, 1, 1, alpha);

    /// <summary>
    /// Goes once the clip of its first state has played through. The shared effect clips loop and carry no
    /// "Dispose" event, so a one-shot effect (a hit spark, a burst) would otherwise stay where it landed.
    /// </summary>
    public void DisposeAfterOnePlay(float fallbackSeconds = DefaultOnePlaySeconds)
    {
        DisposeOnAlert = true;
        StartRoutine(DisposeAfter(OnePlaySeconds(Animator?.Controller) ?? fallbackSeconds));
    }

    public const float DefaultOnePlaySeconds = 0.5f;

    /// <summary>The length of the clip a controller starts in; null without one.</summary>
    public static float? OnePlaySeconds(AnimatorController? controller)
    {
        if (controller == null || controller.States.Count == 0) return null;
        var state = controller.DefaultState is { } name ? controller.FindState(name) ?? controller.States[0] : controller.States[0];
        return state.Clip is { Length: > 0 } clip ? clip.Length : null;
    }

    private System.Collections.IEnumerator DisposeAfter(float seconds)
    {
        yield return Kelvorn.Engine.Timing.Wait.Seconds(seconds);
        OnAlertEvent(DisposeAlert);
    }

    public void OnAlertEvent(string alert)
    {
        if (alert == DisposeAlert && DisposeOnAlert) ShapeRendererManager.Ensure().Dispose(this);
    }

    public void Dispose()
    {
        if (_painted != null)
        {
            SpriteRenderer.SharedMaterial = null;
            _painted = null;
        }
        SpriteRenderer.Sprite = null;
        if (Animator != null) Animator.Controller = null;
    }
}
