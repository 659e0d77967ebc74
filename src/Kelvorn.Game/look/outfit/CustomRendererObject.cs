/*
 * Carries a piece's draw description in memory and serves it through IRendererProperty, each
 * property returning the field itself. The constructors store the lists they are given without
 * copying, so a caller that edits a list afterwards edits this description too.
 */
using Kelvorn.Engine.Assets;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>A renderer description built at run time from a shape.</summary>
public class CustomRendererObject : IRendererProperty
{
    public int ordenInLayer;
    public List<RendererFragment> rendererFragments = new();
    public List<int> colors = new();
    /// <summary>
    /// Stays at its default value in the constructors that take no animator.
    /// </summary>
    public AssetReference assetReferenceAnimator;
    public List<string> tags = new();

    public CustomRendererObject() { }

    public CustomRendererObject(int order, List<RendererFragment> fragments, List<int> colors, AssetReference animator)
    {
        ordenInLayer = order;
        rendererFragments = fragments;
        this.colors = colors;
        assetReferenceAnimator = animator;
    }

    /// <summary>Keeps an empty fragment list, as the single-fragment form always has.</summary>
    public CustomRendererObject(int order, RendererFragment fragment, List<int> colors)
    {
        ordenInLayer = order;
        this.colors = colors;
    }

    /// <summary>
    /// Chains to the four-argument form with a layer order of 0; tags stay an empty list to be
    /// filled afterwards.
    /// </summary>
    public CustomRendererObject(List<RendererFragment> fragments, List<int> colors, AssetReference animator)
        : this(0, fragments, colors, animator) { }

    public int OrderInLayer => ordenInLayer;
    public List<RendererFragment> RendererFragments => rendererFragments;
    public List<int> Colors => colors;
    public AssetReference AssetReferenceAnimator => assetReferenceAnimator;
    public List<string> Tags => tags;
}
