using Kelvorn.Game.World;

namespace Kelvorn.Game.Match;

/// <summary>The player's HUD as the world sees it: the dynamic buttons for the spot the fighter stands at.</summary>
public class GameplayHUD : BaseHUD
{
    public readonly List<DynamicButton> dynamicButtons = new();

    public override void ConfigureInteractableAction(List<InteractableAction> actions) => Configure(dynamicButtons, actions);

    public override void ClearDynamicButtons() => Clear(dynamicButtons);

    public override bool UseFirstAction() => UseFirst(dynamicButtons);
}
