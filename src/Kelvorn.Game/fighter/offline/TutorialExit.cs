using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>Escape leaves the training ground for the main scene.</summary>
public sealed class TutorialExit : Behaviour
{
    public string mainScene = "Main";

    protected override void Update()
    {
        if (Host.GetSystem<InputSystem>() is not { } input || !input.GetKeyDown(Key.Escape)) return;
        // In the guided tutorial Escape is the leave button's key, and works once the button does.
        if (Kelvorn.Game.World.Training.TutorialHUDHandler.Instance is { } hud)
        {
            if (hud.IsButtonInteractable(Kelvorn.Game.World.Training.TutorialHUDHandler.Leave)) hud.InputLeave();
            return;
        }
        Host.Scenes.Load(mainScene);
    }
}
