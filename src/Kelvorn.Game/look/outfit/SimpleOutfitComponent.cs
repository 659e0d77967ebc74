/*
 * Drives one sprite and its animator on a scene object that is reused instead of destroyed. The
 * template wires both references, Configure marks the piece as in use and shows it, and Disable
 * undoes both and parks it under the given parent.
 */
using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>A light piece of one sprite and an animator, for companion figures.</summary>
public class SimpleOutfitComponent : Behaviour
{
    public SpriteRenderer? spriteRenderer;
    public Animator? animator;

    /// <summary>In use by the pool (apart from the behaviour's own enabled flag).</summary>
    public new bool Enabled { get; set; }

    public static Template CreateTemplate() => new("SimpleOutfitComponent", () =>
    {
        var o = new SceneObject("SimpleOutfit");
        var c = o.AddComponent<SimpleOutfitComponent>();
        c.spriteRenderer = o.AddComponent<SpriteRenderer>();
        c.spriteRenderer.SortingLayerName = LookSortingLayers.Ensure();
        c.animator = o.AddComponent<Animator>();
        return o;
    });

    public void Configure(AnimatorController? controller)
    {
        if (animator != null) animator.Controller = controller;
        // The pool's Get looks for pieces where this is false and does not set it, so Configure
        // has to run before the next Get, or that call can return the same piece.
        Enabled = true;
        SceneObject.SetActive(true);
    }

    public void SetAnimation(string trigger) => animator?.SetTrigger(trigger);

    public void SetPosition(float x, float y) => Transform.LocalPosition = new Vector2(x, y);

    public void SetParent(Transform? parent) => Transform.SetParent(parent, false);

    public void Disable(Transform? parent)
    {
        Enabled = false;
        SceneObject.SetActive(false);
        SetParent(parent);
    }
}
