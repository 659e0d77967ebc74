using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Core.Screens;

namespace Kelvorn.Game.World.Training;

/// <summary>The tutorial scene's controller: it starts the frame once the scene is up and leaves for the main scene.</summary>
public class TutorialController : BaseTutorialController
{
    public string mainScene = "Main";

    public bool Leaving { get; private set; }

    protected override void Start()
    {
        GenericsManager.Instance?.Transaction(null);
        CreateTutorial();
    }

    /// <summary>The transition, then the main scene with the menu music.</summary>
    public override void OnRequestLeaveTutorial()
    {
        if (Leaving) return;
        Leaving = true;
        var cover = GenericsManager.Instance;
        if (cover != null) cover.Transaction(Leave);
        else Leave();
    }

    private void Leave()
    {
        SoundManager.Instance?.SetMenuSound();
        Host.Scenes.Load(mainScene);
    }
}
