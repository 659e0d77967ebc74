using Kelvorn.Game.UI.BaseProjects;

namespace Kelvorn.Game.Menus;

/// <summary>The character window with its tabs.</summary>
public class CharacterMenuController : BaseMenuController
{
}
