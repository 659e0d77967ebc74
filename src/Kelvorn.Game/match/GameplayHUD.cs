using Kelvorn.Game.World;

namespace Kelvorn.Game.Match;

/// <summary>The player's HUD as the world sees it: the dynamic buttons for the spot the fighter stands at.</summary>
public partial class GameplayHUD : BaseHUD
{
    public readonly List<DynamicButton> dynamicButtons = new();
    public Kelvorn.Engine.UI.Label? textCombo;
    public ButtonConfiguration? enableChatButton;
    public FacesetHandler? facesetHandler;

    public Kelvorn.Engine.UI.Label? TextCombo => textCombo;
    public ButtonConfiguration? EnableChatButton => enableChatButton;
    public FacesetHandler? FacesetHandler => facesetHandler;

    /// <summary>The chat button's handler: the chat panel shows or hides.</summary>
    public void EnableChat() => (Kelvorn.Engine.EngineHost.HasCurrent ? Kelvorn.Engine.EngineHost.Current.Scenes.FindFirstActive<GameplayUI>() : null)?.ShowHideChat();

    public override void ConfigureInteractableAction(List<InteractableAction> actions) => Configure(dynamicButtons, actions);

    public override void ClearDynamicButtons() => Clear(dynamicButtons);

    public override bool UseFirstAction() => UseFirst(dynamicButtons);
}
