namespace Kelvorn.Game.UI.BaseProjects;

/// <summary>A menu root with the small open and close helpers of the older front ends.</summary>
public class MenuController : MenuBehavior
{
    public void OpenWindow<T>(Action? onOpen) where T : BaseMenuController => Open<T>(onOpen);

    public void CloseWindow<T>(Action? onClose) where T : BaseMenuController => Close<T>(onClose);

    /// <summary>Closes the first screen and, once its fade has ended, opens the second.</summary>
    public void OpenCloseWindow<TClose, TOpen>() where TClose : BaseMenuController where TOpen : BaseMenuController
        => Close<TClose>(() => Open<TOpen>(null));
}
