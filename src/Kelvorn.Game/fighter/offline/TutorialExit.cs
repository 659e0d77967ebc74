using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>Escape leaves the training ground for the main scene.</summary>
public sealed class TutorialExit : Behaviour
{
    public string mainScene = "Main";

    protected override void Update()
    {
        if (Host.GetSystem<InputSystem>() is { } input && input.GetKeyDown(Key.Escape)) Host.Scenes.Load(mainScene);
    }
}
