
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Menus;

/// <summary>An upgradable attribute.</summary>
[Serializable]
public class UpgradeProperty
{
    public AttributeType type;
    public string nameHash = "";
    /// <summary>The attribute's bonus per upgrade step.</summary>
    public float factor = 0.1f;
    /// <summary>Sprite key of the attribute icon.</summary>
    public string icon = "";
}
