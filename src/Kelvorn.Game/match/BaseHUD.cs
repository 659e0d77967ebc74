using Kelvorn.Engine.Scene;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Match;

/// <summary>Base of the zone HUDs: the dynamic action buttons for what the fighter stands at.</summary>
public abstract class BaseHUD : Behaviour
{
    public abstract void ConfigureInteractableAction(List<InteractableAction> actions);

    public abstract void ClearDynamicButtons();

    /// <summary>Taps the first shown action button (the desktop's key for it); false when none is shown.</summary>
    public virtual bool UseFirstAction() => false;

    protected static bool UseFirst(List<DynamicButton> buttons)
    {
        foreach (var button in buttons)
            if (button.Configured)
            {
                button.OnClick();
                return true;
            }
        return false;
    }

    /// <summary>Clears the buttons, then gives button i action i; actions beyond the buttons there are are not shown.</summary>
    protected static void Configure(List<DynamicButton> buttons, List<InteractableAction> actions)
    {
        Clear(buttons);
        for (int i = 0; i < actions.Count && i < buttons.Count; i++) buttons[i].Configure(actions[i]);
    }

    /// <summary>Clears every configured button.</summary>
    protected static void Clear(List<DynamicButton> buttons)
    {
        foreach (var button in buttons)
            if (button.Configured) button.Clear();
    }
}
