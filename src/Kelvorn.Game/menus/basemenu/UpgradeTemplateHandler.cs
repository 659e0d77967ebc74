using Kelvorn.Game.Menus.Character;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.Menus.BaseMenu;

/// <summary>The pooled cards of the simple set's upgrades window.</summary>
public class UpgradeTemplateHandler : SimplePooledScrollRect<UpgradeTemplateData, UpgradeTemplate>
{
    public bool onBottom;
}
