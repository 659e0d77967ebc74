/*
 * Holds a renderer description in serialized fields and exposes the same data through
 * IRendererProperty. The interface properties are left out of the JSON, so each value is written
 * once, under its field name.
 */
using Kelvorn.Engine.Assets;
using Kelvorn.Game.Look.Outfit;
using Newtonsoft.Json;

namespace Kelvorn.Game.Look.Effects;

/// <summary>An authored renderer description (melee effects, loot looks).</summary>
[Serializable]
public class CustomEffectProperty : IRendererProperty
{
    public int ordenInLayer;
    public List<RendererFragment> rendererFragments = new();
    public List<int> colors = new();
    public string assetReferenceAnimator = "";
    public List<string> tags = new();

    [JsonIgnore] public int OrderInLayer => ordenInLayer;
    [JsonIgnore] public List<RendererFragment> RendererFragments => rendererFragments;
    [JsonIgnore] public List<int> Colors => colors;
    /// <summary>
    /// Wraps the key in a new reference on each read.
    /// </summary>
    [JsonIgnore] public AssetReference AssetReferenceAnimator => new(assetReferenceAnimator);
    [JsonIgnore] public List<string> Tags => tags;
}
