using Kelvorn.Engine.Assets;
using Newtonsoft.Json;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>An effect a fragment plays while named fighter animations run.</summary>
[Serializable]
public class ShapeFragmentEffect
{
    public string _animator = "";
    /// <summary>Asset key of the animator controller.</summary>
    public string animation = "";
    public int orderInLayer = 100;

    [JsonIgnore] public AssetReference Animator => new(_animator);

    [JsonIgnore] public AssetReference AssetReferenceAnimator => new(animation);
}
