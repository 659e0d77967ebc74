/*
 * Holds what one child renderer of a shape needs and picks the entry that applies to a version,
 * transformation or technique. OutfitDescriptions asks for the settings of a piece's materialIndex
 * and takes the "Right" and "Left" patterns from them. The lookups scan their lists in order and
 * return the first match, so list order decides between duplicates.
 */
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>One child renderer of a shape: paint per version and facing, draw order and transformation rules.</summary>
[Serializable]
public class ShapeFragment
{
    [Serializable]
    public class OnAnimationEffects
    {
        /// <summary>
        /// AddAnimationEffects hands on this same list, not a copy, so a later change to it reaches
        /// the effects already collected.
        /// </summary>
        public List<string> animations = new();
        public ShapeFragmentEffect effect = new();
    }

    public List<OutfitTransformation> transformationSettings = new();
    public List<OverrideRendererVersionOnTransformation> overrideRendererVersionOnTransformationSettings = new();
    public List<OverrideRendererVersionOnTechnique> overrideRendererVersionOnTechniqueElementSettings = new();
    public UIIcon icon = new();
    /// <summary>
    /// Used as the sorting order only while the piece's ItemDepth is 0 or less; otherwise
    /// DepthOrder replaces it.
    /// </summary>
    public int relevance;
    public List<ItemRendererSettings> rendererSettings = new();
    public List<OnAnimationEffects> onAnimationEffects = new();

    public UIIcon UIIcon => icon;

    public int OrderInLayer => relevance;

    /// <summary>The settings with that id, else the first; null only when the fragment has none.</summary>
    public ItemRendererSettings? GetRendererSettings(int version)
    {
        // Matches by id, not by position: with ids 2 and 5, version 5 gives the second entry, and
        // version 3 falls back to the first.
        foreach (var s in rendererSettings) if (s.id == version) return s;
        return rendererSettings.Count > 0 ? rendererSettings[0] : null;
    }

    public OutfitTransformation? GetTransformationElement(int transformationId)
    {
        foreach (var t in transformationSettings) if (t.transformationId == transformationId) return t;
        return null;
    }

    public OverrideColorSettings? GetTransformationElement(int transformationId, int transformationIndex)
        => GetTransformationElement(transformationId)?.GetOverrideSettings(transformationIndex);

    public OverrideRendererVersionOnTransformation? GetOverrideRendererVersionOnTransformationElement(int transformationId, int transformationIndex)
    {
        // Both values must match; there is no fallback to another level of the same
        // transformation.
        foreach (var o in overrideRendererVersionOnTransformationSettings)
            if (o.transformationId == transformationId && o.transformationIndex == transformationIndex) return o;
        return null;
    }

    public OverrideRendererVersionOnTechnique? GetOverrideVersionOnTransformationElement(string hash, int transformationIndex)
    {
        // Searches the technique entries, despite the method's name, and compares the hash
        // exactly, including case.
        foreach (var o in overrideRendererVersionOnTechniqueElementSettings)
            if (o.hash == hash && o.transformationIndex == transformationIndex) return o;
        return null;
    }
}
