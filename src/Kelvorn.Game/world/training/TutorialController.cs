using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Match;
using Kelvorn.Game.Match.Maps;

namespace Kelvorn.Game.World.Training;

/// <summary>
/// The tutorial scene's controller: at the start it settles the language, lays the background behind the
/// fighter and starts the scene's music, then starts the frame; leaving releases the scene and goes back to
/// the main scene with the menu music.
/// </summary>
public class TutorialController : BaseTutorialController
{
    public const string LobbyBackground = "maps/lobby/background";
    public const int LobbyMapId = 10;

    public string mainScene = "Main";

    /// <summary>The background and music records the match maps use; the lobby's when the scene gives none.</summary>
    public MapBackground? backgroundSettings;
    public MapSound? soundSettings;

    public bool Leaving { get; private set; }

    protected override void Start()
    {
        // A player who never chose a language keeps the one on show, now stored as theirs.
        var store = TranslateHandler.Store;
        if (!store.HasChosenLanguage) store.CurrentLanguage = store.CurrentLanguage;
        var background = backgroundSettings ?? GeneratedMaps.Background(LobbyBackground);
        if (background != null)
        {
            var layers = Host.Scenes.FindFirstActive<BackgroundConfiguration>() ?? new SceneObject("Background").AddComponent<BackgroundConfiguration>();
            layers.Configure(background, playerInstantiateSettings.position);
        }
        var sound = soundSettings ?? StaticComponents.Instance?.Lua?.Maps?.GetMapById(LobbyMapId, 0)?.mapSound;
        if (sound != null) SoundManager.Instance?.ConfigureSound(sound);
        GenericsManager.Instance?.Transaction(null);
        CreateTutorial();
    }

    /// <summary>The transition, the scene released, then the main scene with the menu music.</summary>
    public override void OnRequestLeaveTutorial()
    {
        if (Leaving) return;
        Leaving = true;
        var cover = GenericsManager.Instance;
        if (cover != null) cover.Transaction(Release);
        else Release();
    }

    private void Release()
    {
        var host = Host;
        // Loaded through the asset manager (the lobby's button), it is released through it; otherwise the next load replaces it.
        var assets = AddressableManager.Instance;
        if (assets?.handle is { Scene.IsLoaded: true }) assets.ReleaseAddressableScene(() => Leave(host));
        else Leave(host);
    }

    private void Leave(Kelvorn.Engine.EngineHost host)
    {
        SoundManager.Instance?.SetMenuSound();
        host.Scenes.Load(mainScene);
    }
}
