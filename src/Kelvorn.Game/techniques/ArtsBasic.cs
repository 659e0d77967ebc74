/*
 * Draws a technique that consists of a single sprite. Configure takes the shape, version and
 * colours from the cast, paints the renderer with them and starts the shape's animation; Dispose
 * hands the clean-up to the renderer's controller. Configure runs for each cast, so it sets every
 * field anew.
 */
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Techniques;

/// <summary>One painted, animated sprite: the look of projectiles and blasts.</summary>
public class BasicSpecialArt : BaseSpecialArt
{
    public ShapeRendererController? rendererController;
    public SimpleTechniqueShape? techniqueShape;
    public int rendererVersion;
    public List<int> colors = new();

    public override void Configure(TechniqueBehavior settings, UserTechniqueData data, int layer)
    {
        // A null property or one of another shape type stops the cast here with an exception.
        techniqueShape = data.Property as SimpleTechniqueShape
            ?? throw new InvalidOperationException($"Technique shape {data.Property?.id} is not a single-sprite shape.");
        rendererVersion = data.RendererVersion;
        colors = data.colors;
        if (rendererController == null) return;
        var b = techniqueShape.baseRenderer;
        rendererController.Configure(new ShapeRendererContainer(techniqueShape.GetPaintableObject(rendererVersion), colors, b.sortingOrder));
        rendererController.SetAnimator(TechniqueArt.Current.Controller(b.animation));
        // Without an animator controller nothing would supply a picture, so the shape's fixed
        // sprite is used.
        if (rendererController.Animator == null || rendererController.Animator.Controller == null)
            rendererController.SpriteRenderer.Sprite = TechniqueArt.Current.Sprite(b.sprite);
    }

    public override void Dispose() => rendererController?.Dispose();
}
