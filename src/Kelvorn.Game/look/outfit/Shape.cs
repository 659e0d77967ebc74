/*
 * Holds the authored data of one shape and works out which shape id stands in for it during a
 * transformation. OutfitDescriptions turns the fragments, local settings and animator key into a
 * renderer description, with one child renderer per fragment. ShapeDatabase places shapes by id on
 * load, so the id must be right in the settings file; changing it afterwards does not move the
 * shape in the list.
 */
using Kelvorn.Engine.Assets;
using Newtonsoft.Json;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>The drawing of an outfit item; its id is its position in the shape database.</summary>
[Serializable]
public class Shape
{
    [Serializable]
    public class LocalSettings
    {
        public bool customAnimator;
        public bool ignoreAnimation;
        public bool enableOnCharge;
        public bool enableOnTransformation;
        /// <summary>
        /// Counts only together with ignoreAnimation: without it, such a piece is tagged
        /// "disableOnAwake" and RendererController deactivates it once built.
        /// </summary>
        public bool forceEnableOnAwake;
        public bool ignoreUI;
        public ReverseElement reverseElement = new();
        public VisibleOnOneSide visibleOnOneSide = new();

        public bool EnableOnTransformation => enableOnTransformation;
    }

    [Serializable]
    public class OverrideOutfit
    {
        [Serializable]
        public class Element
        {
            public int transformationIndex;
            public int shapeId;
        }

        public int transformationId;
        public List<Element> data = new();

        public int TransformationId => transformationId;

        public int? GetOverrideTransformationShapeId(int transformationIndex)
        {
            // No match gives null, not 0, because 0 is a valid shape id. With one element of level
            // 1 and shape 40, level 1 gives 40 and level 2 gives null, so GetShapeId falls back to
            // the shape's own id.
            foreach (var e in data) if (e.transformationIndex == transformationIndex) return e.shapeId;
            return null;
        }
    }

    public int id;
    public string hash = "";
    public LocalSettings localSettings = new();
    public List<ShapeFragment> fragmentData = new();
    /// <summary>Asset key of the piece's animator controller.</summary>
    public string assetReferenceAnimator = "";
    public string _animator = "";
    public List<OverrideOutfit> overrideSettings = new();
    public List<OverrideShapeIfShapeEquippedSettings> overrideShapeIfShapeEquippedSettings = new();
    public List<IncompatibleShapeDepths> incompatibleShapeDepths = new();
    public List<IncompatibleShapes> incompatibleShapes = new();
    public List<ShapeDepthSettings> shapeDepthSettings = new();
    public List<IncompatibleCategorySettings> incompatibleCategorySettings = new();

    public int Id
    {
        get => id;
        set => id = value;
    }

    public string Hash => hash;

    public List<ShapeFragment> FragmentData => fragmentData;

    [JsonIgnore] public AssetReference AssetReferenceAnimator => new(assetReferenceAnimator);

    [JsonIgnore] public AssetReference Animator => new(_animator);

    internal OverrideOutfit? GetOverrideOutfit(int transformationId)
    {
        // The first entry wins: levels listed in a second entry for the same transformation are
        // not searched.
        foreach (var o in overrideSettings) if (o.transformationId == transformationId) return o;
        return null;
    }

    /// <summary>The shape to use in a transformation: the override's shape when one is set for that level, else this shape's id.</summary>
    public int GetShapeId(int transformationId, int transformationIndex)
        => GetOverrideOutfit(transformationId)?.GetOverrideTransformationShapeId(transformationIndex) ?? id;
}
