/*
 * Creates a mob's painted sprite and then plays, mirrors and blinks it. Configure has to run
 * first: it makes the controller and the blink component, and until then SetAnimation and Blink do
 * nothing. Flip depends only on rendererObject, which the mob template sets.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.World.Mobs;

/// <summary>Draws a mob: one painted, animated sprite under the object that is mirrored with the mob's facing.</summary>
public class MobRenderer : Behaviour
{
    public Transform? rendererObject;
    public ShapeRendererController? ShapeRendererController { get; private set; }
    public ColorBlink? colorBlink;

    /// <summary>The name of the clip playing now.</summary>
    public string CurrentAnimation { get; private set; } = "";

    public void Configure(BaseMob baseMob, BaseMob.InternalRendererSettings property)
    {
        var settings = SceneServices.Settings(Host);
        // A Paintable already present wins; the preset is looked up only when it is null, and
        // stays null without scene settings.
        property.Paintable ??= settings?.paintPresetDatabase.GetById(property.paintPreset);
        var parent = rendererObject ?? Transform;
        ShapeRendererController = ShapeRendererManager.Ensure().CreateRendererController(property, 0, 0, parent);
        colorBlink = ShapeRendererController.SceneObject.GetComponent<ColorBlink>() ?? ShapeRendererController.SceneObject.AddComponent<ColorBlink>();
        ShapeRendererController.HashedAnimatorComponent?.Configure(MobArt.Current.AnimationSet(property.animationSet));
        // Comes after the animation set is configured, since SetAnimation ignores requests until
        // the animator has one.
        SetAnimation("idle");
        _ = baseMob;
    }

    public void Flip(int direction)
    {
        // The direction becomes the horizontal scale: 1 shows the figure as drawn, -1 mirrors it,
        // and 0 would flatten it to nothing.
        if (rendererObject != null) rendererObject.LocalScale = new System.Numerics.Vector2(direction, 1);
    }

    public void SetAnimation(string animation)
    {
        // Returning here leaves CurrentAnimation at the last clip actually played.
        if (ShapeRendererController?.HashedAnimatorComponent is not { IsConfigured: true } animator) return;
        animator.Play(animation);
        CurrentAnimation = animation;
    }

    public void Blink() => colorBlink?.TriggerBlink();

    public void Dispose() { }
}
