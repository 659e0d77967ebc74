using Kelvorn.Engine.Assets;
using Newtonsoft.Json;

namespace Kelvorn.Game.Look.Effects;

/// <summary>The animation and draw order of an effect or technique sprite.</summary>
[Serializable]
public class ShapeVisualPreset
{
    public int id;
    public string hash = "";
    /// <summary>Asset key of the animator controller.</summary>
    public string animatorController = "";
    public int sortingOrder;

    [JsonIgnore] public AssetReference AnimatorController => new(animatorController);
}
