using Kelvorn.Engine.Assets;
using Newtonsoft.Json;

namespace Kelvorn.Game.Core;

/// <summary>Scene names: the main scene by name, the tutorial by asset key, and which front end the main scene opens.</summary>
[Serializable]
public struct LuaScene
{
    public string mainScene;
    [JsonProperty("tutorialScene")] public string tutorialSceneKey;
    /// <summary>"live" (also when empty), "localSlots" or "baseMenu"; see <c>Menus.FrontEnds</c>.</summary>
    public string frontEnd;

    [JsonIgnore] public readonly AssetReference tutorialScene => new(tutorialSceneKey ?? "");
}
