using Kelvorn.Engine.Scene;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Match;

/// <summary>Base of the zone HUDs: the dynamic action buttons for what the fighter stands at.</summary>
public abstract class BaseHUD : Behaviour
{
    public abstract void ConfigureInteractableAction(List<InteractableAction> actions);

    public abstract void ClearDynamicButtons();
}
