/*
 * Turns the touch of an object tagged as the player into a callback. Build assembles the object,
 * Configure then gives it a look and a listener, and the listener decides whether to call Dispose,
 * since a touch alone removes nothing.
 */
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.World.Missions;

/// <summary>One object of a collectible hunt: the player's fighter takes it by touching it.</summary>
public class CollectibleController : Behaviour, ITriggerHandler
{
    public const string PlayerTag = "Player";

    public Animator? animator;
    public Action<CollectibleController>? OnColliderEvent;

    public void Configure(AnimatorController? runtimeAnimator, Action<CollectibleController>? onColliderEvent)
    {
        if (animator != null)
        {
            animator.Controller = runtimeAnimator;
            // Without a controller the animator stays off, leaving the orb sprite from Build as
            // the look.
            animator.Enabled = runtimeAnimator != null;
        }
        OnColliderEvent = onColliderEvent;
    }

    public void OnTriggerEnter(Collider2D other)
    {
        // The tag may sit on the collider's own object or on its body's; a collider without a body
        // gives null, which counts as no match.
        if (other.SceneObject.HasTag(PlayerTag) || other.AttachedBody?.SceneObject.HasTag(PlayerTag) == true) OnColliderEvent?.Invoke(this);
    }

    public void Dispose() => SceneObject.Destroy(SceneObject);

    /// <summary>The default object: a glowing orb with a small trigger, shown by its animation when it has one.</summary>
    public static SceneObject Build()
    {
        var o = new SceneObject("Collectible");
        var look = o.AddComponent<SpriteRenderer>();
        look.SortingLayerName = Kelvorn.Game.Match.Maps.GeneratedMaps.MapSortingLayer;
        look.SortingOrder = 6;
        look.Sprite = WorldArt.Orb();
        var trigger = o.AddComponent<CircleCollider2D>();
        trigger.Radius = 0.25f;
        trigger.IsTrigger = true;
        var controller = o.AddComponent<CollectibleController>();
        controller.animator = o.AddComponent<Animator>();
        // Off until Configure supplies a controller.
        controller.animator.Enabled = false;
        return o;
    }
}
