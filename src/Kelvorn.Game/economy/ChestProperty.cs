using Kelvorn.Engine.Assets;
using Newtonsoft.Json;

namespace Kelvorn.Game.Economy;

/// <summary>A chest kind and the animation asset it opens with.</summary>
[Serializable]
public class ChestProperty
{
    public int id;
    [JsonProperty("assetReferenceChestAnimation")] public string assetReferenceChestAnimationKey = "";

    [JsonIgnore] public AssetReference assetReferenceChestAnimation => new(assetReferenceChestAnimationKey);
}
