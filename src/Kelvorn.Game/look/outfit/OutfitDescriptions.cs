using Kelvorn.Engine.App;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>
/// Turns an outfit piece into the renderer description its run-time piece draws: one fragment per
/// shape fragment (order 115 for a piece with a depth, else the fragment's relevance), "Right" and
/// "Left" patterns where presets exist, and the tags the fighter sorts pieces by.
/// </summary>
public static class OutfitDescriptions
{
    public const int DepthOrder = 115;

    /// <summary>The description of a piece through a shape (its own shape, or a left-hand variant's); null for an empty slot.</summary>
    public static CustomRendererObject? Build(InventoryElement piece, Shape? shape, ItemType? typeOverride = null)
    {
        if (shape == null)
        {
            Log.Write("Error: item is null: " + piece.ItemId);
            return null;
        }
        var tags = new List<string>();
        var fragments = new List<RendererFragment>(shape.fragmentData.Count);
        foreach (var f in shape.fragmentData)
        {
            var settings = f.GetRendererSettings(piece.materialIndex);
            var rf = new RendererFragment { orderInLayer = piece.ItemDepth > 0 ? DepthOrder : f.relevance };
            if (settings?.paintableObject != null) rf.paintableObjects.Add(new PaintableObjectData("Right", settings.paintableObject));
            if (settings?.reversePaintableObject != null)
            {
                rf.paintableObjects.Add(new PaintableObjectData("Left", settings.reversePaintableObject));
                tags.Add("reverse");
            }
            fragments.Add(rf);
        }
        var local = shape.localSettings;
        tags.Add(ItemTypeNames.Of(typeOverride ?? piece.Type));
        if (local.ignoreAnimation)
        {
            tags.Add("ignoreAnimation");
            if (!local.forceEnableOnAwake) tags.Add("disableOnAwake");
        }
        else tags.Add("animated");
        if (local.reverseElement.enabled) tags.Add("reverseShape");
        if (local.enableOnCharge) tags.Add("enableOnCharge");
        return new CustomRendererObject(fragments, piece.ColorData, shape.AssetReferenceAnimator) { tags = tags };
    }

    /// <summary>
    /// The description for the current facing: a shape with a left-hand variant is drawn, facing left,
    /// through its reverse shape with the category after its own.
    /// </summary>
    public static CustomRendererObject? BuildForFacing(InventoryElement piece, ShapeDatabase shapes, int direction)
    {
        var shape = shapes.GetDatabaseItem(piece.ShapeId);
        if (shape != null && shape.localSettings.reverseElement.enabled && direction < 0)
        {
            var left = shapes.GetDatabaseItem(shape.localSettings.reverseElement.reverseItemId);
            var result = Build(piece, left, piece.Type + 1);
            if (result != null && !result.tags.Contains("reverseShape")) result.tags.Add("reverseShape");
            return result;
        }
        return Build(piece, shape);
    }

    /// <summary>
    /// The animation effects a piece brings: one per on-animation entry of each of its shape's fragments,
    /// drawn with the piece's fragments and colours through the effect's own animator.
    /// </summary>
    public static void AddAnimationEffects(Shape shape, CustomRendererObject piece, List<(List<string> animations, CustomRendererObject renderer)> into)
    {
        foreach (var f in shape.fragmentData)
            foreach (var entry in f.onAnimationEffects)
                into.Add((entry.animations, new CustomRendererObject(piece.ordenInLayer, piece.rendererFragments, piece.colors, entry.effect.Animator)));
    }

    /// <summary>Every animator key the descriptions need, once each, so they can all be loaded before building.</summary>
    public static List<string> AnimatorKeys(IEnumerable<IRendererProperty> descriptions)
    {
        var keys = new List<string>();
        foreach (var d in descriptions)
            if (d.AssetReferenceAnimator.IsValid && !keys.Contains(d.AssetReferenceAnimator.Key)) keys.Add(d.AssetReferenceAnimator.Key);
        return keys;
    }
}
