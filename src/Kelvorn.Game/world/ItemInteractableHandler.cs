using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.World;

/// <summary>A collectable item lying on the map: a still icon, or an animation of its own.</summary>
public class ItemInteractableHandler : Behaviour
{
    public SpriteRenderer? sprRenderer;
    public Animator? animator;

    /// <summary>Shows the still icon, the animator off.</summary>
    public void Configure(Sprite? itemIcon)
    {
        if (animator != null) animator.Enabled = false;
        if (sprRenderer != null) sprRenderer.Sprite = itemIcon;
    }

    /// <summary>Plays the animation, the animator on.</summary>
    public void Configure(AnimatorController animation)
    {
        if (animator == null) return;
        animator.Controller = animation;
        animator.Enabled = true;
    }

    /// <summary>Removes the item from the map.</summary>
    public void Destroy(Action? callback)
    {
        _ = callback;
        SceneObject.Destroy(SceneObject);
    }
}
