using Kelvorn.Engine.Assets;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>The description of one drawn piece: its child renderers with their patterns, colour ids, animator and tags.</summary>
public interface IRendererProperty
{
    int OrderInLayer { get; }

    List<RendererFragment> RendererFragments { get; }

    List<int> Colors { get; }

    AssetReference AssetReferenceAnimator { get; }

    List<string> Tags { get; }
}
