using Kelvorn.Engine.Assets;
using Newtonsoft.Json;

namespace Kelvorn.Game.Core;

/// <summary>Scene names: the main scene by name, the tutorial by asset key.</summary>
[Serializable]
public struct LuaScene
{
    public string mainScene;
    [JsonProperty("tutorialScene")] public string tutorialSceneKey;

    [JsonIgnore] public readonly AssetReference tutorialScene => new(tutorialSceneKey ?? "");
}
