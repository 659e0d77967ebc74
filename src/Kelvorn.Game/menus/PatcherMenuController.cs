using Kelvorn.Game.UI.BaseProjects;

namespace Kelvorn.Game.Menus;

/// <summary>The news and sign-in screen, reached from the lobby's close button.</summary>
public class PatcherMenuController : BaseMenuController
{
}
