using Kelvorn.Engine;
using Kelvorn.Engine.Storage;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Menus.LocalSlots;
using Kelvorn.Game.Techniques;
using Kelvorn.Game.Tests.Menus.Character;
using LocalLobby = Kelvorn.Game.Menus.LocalSlots.CharacterCustomization.LobbyMenuController;

namespace Kelvorn.Game.Tests.Menus.LocalSlots;

/// <summary>
/// The main scene set to the local-slot front end, headless on the fixed clock, signed in for real on a
/// real backend on loopback, with its preferences in a real file of a temporary folder: what the slot
/// writes can be read back from disk, and a damaged slot can be put there before the scene loads.
/// </summary>
public sealed class LocalSlotFixture : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "kelvorn-local-slot-" + Guid.NewGuid().ToString("N"));
    public string PreferencesPath => Path.Combine(Folder, "preferences.json");
    public CharacterWindowFixture Signed { get; }
    public List<string> LogLines { get; } = new();

    public const string SceneName = "Local Slots";

    public LocalSlotFixture(EngineHost? host = null, string frontEnd = FrontEnds.LocalSlots)
    {
        Directory.CreateDirectory(Folder);
        if (host == null)
        {
            host = new EngineHost(new EngineOptions { Preferences = Preferences.Open(PreferencesPath) });
            UiSystem.Of(host).TextMeasurer = new FixedTextMeasurer();
        }
        Kelvorn.Engine.App.Log.Line += OnLog;
        MenuController.ShowNews = false;
        // "Main" stays empty while signing in; Open loads the main scene, chosen by the setting, under its own name.
        Signed = new CharacterWindowFixture(host, (h, name) =>
        {
            StaticComponents.Instance!.Lua.sceneSettings.frontEnd = frontEnd;
            h.Scenes.Register(name, _ => { });
            MainScene.Register(h, SceneName);
        });
    }

    private void OnLog(string line)
    {
        lock (LogLines) LogLines.Add(line);
    }

    public LobbyFixture Scene => Signed.Lobby;

    public EngineHost Host => Scene.Host;

    public Preferences Prefs => Host.Preferences;

    public UserOutfitInventory Outfits => UserOutfitInventory.Instance!;

    public string OutfitKey => Outfits.PreferenceKey(0);

    public string TechniqueKey => new UserTechniqueInventory().StorageKey(0);

    public MenuController Root => MenuController.Instance!;

    public LocalLobby Lobby => Root.Lobby!;

    public bool Shows<T>() where T : Kelvorn.Game.UI.BaseProjects.BaseMenuController
        => Root.Get<T>() is { } screen && Root.GetTween<T>() is { Openned: true } && screen.SceneObject.ActiveInHierarchy;

    /// <summary>The stored preferences as a fresh read of the file finds them now (what a crash at this point would leave).</summary>
    public Preferences Reread() => Preferences.Open(PreferencesPath);

    /// <summary>Loads the main scene and steps until the local lobby has opened.</summary>
    public LocalLobby Open()
    {
        Host.Scenes.Load(SceneName);
        Assert.True(Scene.StepUntil(() => MenuController.Instance?.Lobby != null && Shows<LocalLobby>()), "the local lobby did not open");
        return Lobby;
    }

    /// <summary>From the lobby to the settings screen, waiting for its cloud to have come in.</summary>
    public Kelvorn.Game.Menus.LocalSlots.CharacterCustomization.CharacterSettingsMenuController OpenSettings()
    {
        Lobby.InputCreateCharacter();
        Assert.True(Scene.StepUntil(() => Shows<Kelvorn.Game.Menus.LocalSlots.CharacterCustomization.CharacterSettingsMenuController>()), "the settings screen did not open");
        Scene.StepSeconds(1.5f);
        return Root.Get<Kelvorn.Game.Menus.LocalSlots.CharacterCustomization.CharacterSettingsMenuController>()!;
    }

    /// <summary>From the settings screen to the customization screen (the item prices come from the backend first).</summary>
    public CustomizationMenuController OpenCustomization()
    {
        var settings = OpenSettings();
        settings.Input_OpenCharacterCustomization();
        Assert.True(Scene.StepUntilReply(() => Shows<CustomizationMenuController>()), "the customization screen did not open");
        Scene.StepSeconds(1.5f);
        return Root.Get<CustomizationMenuController>()!;
    }

    public List<InventoryElementData> StoredOutfits(Preferences prefs)
        => Newtonsoft.Json.JsonConvert.DeserializeObject<List<InventoryElementData>>(prefs.GetString(OutfitKey))!;

    public List<EquippedCharacterTechnique> StoredTechniques(Preferences prefs)
        => Newtonsoft.Json.JsonConvert.DeserializeObject<List<EquippedCharacterTechnique>>(prefs.GetString(TechniqueKey))!;

    public void Dispose()
    {
        Kelvorn.Engine.App.Log.Line -= OnLog;
        MenuController.ShowNews = true;
        Signed.Dispose();
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }
}
