using Kelvorn.Game.World;

namespace Kelvorn.Game.Match;

/// <summary>
/// The spectator's HUD as the world sees it: its transferable buttons (next target, leave) and no
/// action buttons. The in-match UI builder makes the buttons and keeps "change" usable only while
/// there are two fighters or more to watch.
/// </summary>
public class SpectatorHUD : BaseHUD
{
    public readonly List<ButtonConfiguration> transferableButtons = new();
    public readonly List<DynamicButton> dynamicButtons = new();

    public List<ButtonConfiguration> TransferableButtons => transferableButtons;

    /// <summary>Whether the room object was there to follow.</summary>
    public bool Initialized { get; private set; }

    public void Initialize()
    {
        Initialized = true;
        // The banner of the room's loading goes once the watcher's view is up: it would cover the room's name.
        Kelvorn.Game.Core.Ads.AdmobHandler.Instance?.DestroyBanner(false);
    }

    /// <summary>The first transferable button with the tag, or none.</summary>
    public ButtonConfiguration? GetButton(string tag) => transferableButtons.Find(b => b.Tag == tag);

    public void InputLeaveRoom() => GameplayManager.Instance?.PauseSpectator();

    public void InputChangeTarget() => GameplayManager.Instance?.ChangeSpectatorTarget();

    /// <summary>Spectators have no chat button of their own.</summary>
    public void InputChat() { }

    public override void ConfigureInteractableAction(List<InteractableAction> actions) => Configure(dynamicButtons, actions);

    public override void ClearDynamicButtons() => Clear(dynamicButtons);
}
