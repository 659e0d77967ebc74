using Kelvorn.Engine.Assets;
using Kelvorn.Game.Look.Outfit;
using Newtonsoft.Json;

namespace Kelvorn.Game.Look.Effects;

/// <summary>One look of an effect: its first sprite and its animator controller (asset keys).</summary>
[Serializable]
public class EffectRendererData
{
    public string icon = "";
    public string animation = "";

    [JsonIgnore] public string Icon => icon;

    [JsonIgnore] public AssetReference Animation => new(animation);
}
