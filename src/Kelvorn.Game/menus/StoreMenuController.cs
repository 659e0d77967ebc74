using Kelvorn.Game.UI.BaseProjects;

namespace Kelvorn.Game.Menus;

/// <summary>The chest store, opened with the chests on sale.</summary>
public class StoreMenuController : BaseMenuController
{
}
