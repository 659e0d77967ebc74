using Kelvorn.Game.Match;

namespace Kelvorn.Game.World;

/// <summary>One action button of the gameplay HUD: its icon, its kind and what a tap does (may be empty).</summary>
public class InteractableAction
{
    public IconData? IconData;
    public InteractableType Type;
    public Action? OnClickEvent;

    public InteractableAction(InteractableType type, IconData? iconData, Action? onClickEvent)
    {
        Type = type;
        IconData = iconData;
        OnClickEvent = onClickEvent;
    }
}
