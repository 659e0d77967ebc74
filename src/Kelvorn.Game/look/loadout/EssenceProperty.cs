using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Look.Loadout;

/// <summary>An essence choice of an alignment, stored with a character slot.</summary>
[Serializable]
public class EssenceProperty
{
    public string nameHash = "";
    public string descriptionHash = "";
    /// <summary>Sprite key.</summary>
    public string icon = "";
    public UIIcon rectData = new();
    public int id;

    public string Name => nameHash;
    public string Description => descriptionHash;
}
