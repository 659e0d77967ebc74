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
        // The guided tutorial leaves through its transition; Escape works at any moment, before a tutorial is chosen too.
        if (Kelvorn.Game.World.Training.BaseTutorialController.Instance is { } tutorial)
        {
            tutorial.OnRequestLeaveTutorial();
            return;
        }
        Host.Scenes.Load(mainScene);
    }
}
