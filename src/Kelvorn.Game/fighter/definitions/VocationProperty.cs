/*
 * Bundles one vocation's authored data: public fields hold the values and get-only properties
 * expose them for reading. The dash and teleport variants are embedded as whole objects, while the
 * animations are only ids.
 */
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Fighter;

/// <summary>A vocation of the settings' vocation list: its texts, icon, dash, teleport and default animations.</summary>
[Serializable]
public class VocationProperty
{
    public string nameHash = "";
    public string descriptionHash = "";
    /// <summary>Sprite key of the icon.</summary>
    public string icon = "";
    public CustomRectData rectData = new();
    public int inventoryId;
    public Vocation vocation;
    public bool isDefault;
    /// <summary>
    /// The property of the same name returns this very object, so changing it there changes the
    /// vocation's data.
    /// </summary>
    public DashProperty dashProperty = new();
    public TeleportProperty teleportProperty = new();
    /// <summary>
    /// An id, not a trigger: GameplayDatabase.GetAnimation resolves ids within a kind and uses the
    /// kind's default trigger when none matches.
    /// </summary>
    public int idleAnimationId = 1;
    public int runAnimationId = 1;
    public int chargeAnimationId = 1;

    public string Name => nameHash;
    public string Description => descriptionHash;
    public string Icon => icon;
    public CustomRectData RectData => rectData;
    public int InventoryId => inventoryId;
    public Vocation Vocation => vocation;
    public bool IsDefault => isDefault;
    public DashProperty DashProperty => dashProperty;
    public TeleportProperty TeleportProperty => teleportProperty;
    public int IdleAnimationId => idleAnimationId;
    public int RunAnimationId => runAnimationId;
    public int ChargeAnimationId => chargeAnimationId;
}
