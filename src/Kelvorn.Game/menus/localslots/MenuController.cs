using System.Globalization;
using Kelvorn.Engine;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Storage;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Menus.LocalSlots.CharacterCustomization;
using Kelvorn.Game.Techniques;
using Kelvorn.Game.UI.BaseProjects;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Widgets;
using LocalLobby = Kelvorn.Game.Menus.LocalSlots.CharacterCustomization.LobbyMenuController;

namespace Kelvorn.Game.Menus.LocalSlots;

/// <summary>
/// Root of the older front end, whose player has one character slot stored on this device: it switches
/// between the local lobby, the character settings screen and the customization screen, one open at a
/// time, with one close button shared by the three; the slot is made once per device and loaded at
/// the lobby's first load.
/// </summary>
public class MenuController : MenuBehavior
{
    public const string EngineLabel = "Kelvorn";
    public const string NewsTitle = "Hot News";
    public const string NewsText = "Welcome to Solmar! Solmar theme update is available, enjoy!";
    public const float NewsWidth = 390;

    public bool initializeMenu = true;
    public bool showNews = true;
    /// <summary>The news shows once per run, however often a root starts.</summary>
    public static bool ShowNews = true;
    public Label? engineText;
    public Sprite? icon;
    public readonly List<System.Numerics.Vector2> defaultCurrencyPosition = new();
    public readonly List<System.Numerics.Vector2> targetCurrencyPosition = new();

    public static MenuController? instance;

    private ILobbyRoad? _roadListened;

    static MenuController()
    {
        MenuScreenTypes.Register<LocalLobby>(LocalLobby.CanvasCode);
        MenuScreenTypes.Register<CharacterSettingsMenuController>(CharacterSettingsMenuController.CanvasCode);
        MenuScreenTypes.Register<CustomizationMenuController>(CustomizationMenuController.CanvasCode);
    }

    public static MenuController? Instance
    {
        get
        {
            if (!Alive.Is(instance) || !EngineHost.HasCurrent || instance!.Host != EngineHost.Current)
                instance = SceneObject.FindFirstActive<MenuController>();
            return instance;
        }
    }

    /// <summary>Where the slot is stored; the host's preferences unless set.</summary>
    public Preferences? Store { get; set; }

    private Preferences Prefs => Store ?? Host.Preferences;

    private static StaticComponents? Holder => StaticComponents.Instance;

    public static UserData UserData => Holder?.userData ?? s_looseUserData;
    private static readonly UserData s_looseUserData = new();

    public LocalLobby? Lobby => Get<LocalLobby>();

    protected override void Start()
    {
        base.Start();
        if (!initializeMenu) return;
        var road = LobbyRoad.Current;
        if (road != null)
        {
            road.OnUserConnect += UpdateEngineInfo;
            _roadListened = road;
        }
        UpdateEngineInfo(road?.ConnectedPlayers ?? 0);
        // The scene opens out of the start-up's fade: uncover it, then the lobby.
        var generics = GenericsManager.Instance;
        if (generics != null) generics.Transaction(OpenFirstLobby);
        else OpenFirstLobby();
    }

    private void OpenFirstLobby()
    {
        if (IsDestroyed) return;
        OpenLobby(() =>
        {
            if (ShowNews && showNews)
            {
                News();
                ShowNews = false;
            }
        });
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_roadListened != null) _roadListened.OnUserConnect -= UpdateEngineInfo;
    }

    /// <summary>The engine line, then the player count as the live lobby writes it.</summary>
    public static string EngineInfoText(int connectPlayers)
        => EngineLabel + " <color=green>V.01</color> \n" + Menus.LobbyMenuController.ConnectedPlayersText(connectPlayers);

    public void UpdateEngineInfo(int connectPlayers)
    {
        var text = engineText ?? Lobby?.engineText;
        if (text != null) text.Text = EngineInfoText(connectPlayers);
    }

    /// <summary>Opens the local lobby, loading it the first time.</summary>
    private void OpenLobby(Action? onOpen) => LoadThen<LocalLobby>(() => Open<LocalLobby>(() =>
    {
        UpdateEngineInfo(LobbyRoad.Current?.ConnectedPlayers ?? 0);
        onOpen?.Invoke();
    }));

    public void News()
    {
        var window = StartupNotices.Window;
        window.Clear();
        window.ConfigureTittle(NewsTitle);
        window.BackgroundHeightPadding = -30;
        window.RequestElement<FlexibleText, FlexibleTextSettings>(new FlexibleTextSettings(NewsText));
        window.RequestElement<FlexibleImage, FlexibleImageData>(new FlexibleImageData("", icon));
        window.Configure(NewsWidth);
        window.ConfigureCloseButton(() =>
        {
            SoundManager.Instance?.PlayButtonSound();
            window.Close(null);
        });
        window.ExternalOpen(() => { });
    }

    /// <summary>Makes the device's slot the selected character: created the first time, loaded afterwards; a stored part that cannot be read is set aside and the slot starts from its defaults.</summary>
    public void ConfigureSlot(int targetSlot)
    {
        var data = UserData;
        if (targetSlot == data.currentSlot)
        {
            Log.Write("Avoid initialize slot again");
            return;
        }
        var settings = Holder?.Lua ?? Look.LookDatabases.Settings;
        if (settings.characters.Count == 0)
        {
            Log.Write("The local slot has no character: the settings list none.");
            return;
        }
        var character = settings.Character(0);
        data.SelectSlot(new CustomCharacter(targetSlot, character.characterName, "", 1, 1, 1, 1, 1, 1));
        data.currentSlot = targetSlot;
        if (Store != null)
        {
            Outfits.Store = Store;
            Techniques.Store = Store;
        }
        Animations?.InjectSettings(character.animationSettings);

        var outfitCheck = LocalSlotStorage.CheckOutfits(Prefs, Outfits.PreferenceKey(0));
        var techniqueCheck = LocalSlotStorage.CheckTechniques(Prefs, Techniques.StorageKey(0));
        if (outfitCheck != LocalSlotStorage.Check.Readable) CreateSlot(0);
        else
        {
            // Stored outfits that can be read are the slot, even when the flag that says so went missing.
            if (!Prefs.GetBool(LocalSlotStorage.SlotCreatedKey, false))
            {
                Prefs.SetBool(LocalSlotStorage.SlotCreatedKey, true);
                Prefs.Save();
            }
            if (techniqueCheck != LocalSlotStorage.Check.Readable) SaveEmptyTechniques(0);
        }

        Outfits.LoadCharacter(0);
        Techniques.Load(0);
        Characters?.SynchonizeCustomizationTransformations();
    }

    /// <summary>The slot's first outfit ("Base") and an empty technique set, saved in place of anything else, and the slot marked as made.</summary>
    public void CreateSlot(int slotIndex)
    {
        // What start-up loaded for the signed-in character is not this slot's: the slot starts empty.
        Outfits.InventoryData.Clear();
        Techniques.Dispose();
        var characters = Characters;
        if (characters != null)
        {
            if (Store != null) characters.Store = Store;
            characters.Outfits = Outfits;
            characters.CreateAndRegisteSlot(slotIndex, 1, 1, 0, "Base");
        }
        Outfits.Save(0);
        SaveEmptyTechniques(slotIndex);
        Prefs.SetBool(LocalSlotStorage.SlotCreatedKey, true);
        Prefs.Save();
    }

    private void SaveEmptyTechniques(int slotIndex)
    {
        Techniques.Dispose();
        Techniques.SetTechniques(new List<LocalTechniqueData>(), 1, 0, "");
        Techniques.Save(slotIndex);
    }

    private UserOutfitInventory? _outfits;
    private UserTechniqueInventory? _techniques;

    /// <summary>The slot's outfits: the kept inventory, else one of this root's own.</summary>
    public UserOutfitInventory Outfits => _outfits ??= UserOutfitInventory.Instance ?? Ensure<UserOutfitInventory>();

    /// <summary>The slot's technique sets: the kept inventory, else one of this root's own.</summary>
    public UserTechniqueInventory Techniques => _techniques ??= UserTechniqueInventory.Instance;

    private static UserAnimationInventory? Animations => UserAnimationInventory.Instance;

    private static CharacterManager? Characters => CharacterManager.Instance;

    private T Ensure<T>() where T : Component, new()
    {
        var holder = Holder;
        var owner = holder != null ? holder.SceneObject : SceneObject;
        return owner.GetComponent<T>() ?? owner.AddComponent<T>();
    }

    /// <summary>The local lobby's create-character button: the settings screen, loaded the first time, with the close button leading back.</summary>
    public void InputCharacterSettings() => LoadThen<CharacterSettingsMenuController>(() => Close<LocalLobby>(() =>
    {
        Open<CharacterSettingsMenuController>(null);
        ConfigureTravellingObjects<CharacterSettingsMenuController>();
        RegisterCloseToLobby();
    }), new Action(OnSettingsCustomize));

    /// <summary>Runs then once screen T is loaded: at once when it is, else when its first load ends (before its first opening).</summary>
    private void LoadThen<T>(Action then, params object[] initializeValues) where T : BaseMenuController
    {
        if (Get<T>() != null) then();
        else Teste<T>(then, initializeValues);
    }

    // The settings screen's customize button.
    private void OnSettingsCustomize()
    {
        var settings = Get<CharacterSettingsMenuController>();
        if (settings == null) return;
        settings.OnClose(() =>
        {
            Lobby?.ClearCloseButton();
            OpenCharacterCustomization();
        });
    }

    private void RegisterCloseToLobby()
    {
        var lobby = Lobby;
        if (lobby == null) return;
        lobby.ClearCloseButton();
        lobby.ConfigureCloseButton(() =>
        {
            lobby.ClearCloseButton();
            var settings = Get<CharacterSettingsMenuController>();
            void Back() => Close<CharacterSettingsMenuController>(() =>
            {
                Open<LocalLobby>(null);
                ConfigureTravellingObjects<LocalLobby>();
            });
            if (settings != null) settings.OnClose(Back);
            else Back();
        }, true);
    }

    /// <summary>The customization screen; the outfit item prices are downloaded first when they are not in memory.</summary>
    public void OpenCharacterCustomization()
    {
        var items = DBItemController.Instance;
        if (items != null && !items.IsItemPricesDownloaded)
        {
            var window = StartupNotices.Window;
            window.OnNetworkRequest(() => items.GetAllItemPrices(_ => window.Close(OpenCharacterCustomization), error =>
                // The wait notice would otherwise stay open for good: say so and give the settings screen back.
                window.OverrideNotice("The item prices could not be downloaded (" + error.code.ToString(CultureInfo.InvariantCulture) + "). Please try again.",
                    () => window.Close(OpenCharacterSettings))));
            return;
        }
        LoadThen<CustomizationMenuController>(() => Close<CharacterSettingsMenuController>(() =>
        {
            Open<CustomizationMenuController>(null);
            ConfigureTravellingObjects<CustomizationMenuController>();
            var lobby = Lobby;
            lobby?.ClearCloseButton();
            lobby?.ConfigureCloseButton(() =>
            {
                lobby.ClearCloseButton();
                Get<CustomizationMenuController>()?.InputClose();
            }, true);
        }), new Action(() => Close<CustomizationMenuController>(OpenCharacterSettings)));
    }

    /// <summary>Back on the settings screen after the customization screen closed.</summary>
    public void OpenCharacterSettings()
    {
        Open<CharacterSettingsMenuController>(null);
        ConfigureTravellingObjects<CharacterSettingsMenuController>();
        RegisterCloseToLobby();
    }

    public void Input_CloseCustomizationMenu() => Close<CustomizationMenuController>(null);

    /// <summary>The shared decorations move under the screen that opens; the currencies go to their target places.</summary>
    private void ConfigureTravellingObjects<T>() where T : BaseMenuController
    {
        var screen = Get<T>();
        var lobby = Lobby;
        if (screen == null || lobby == null) return;
        foreach (var travelling in lobby.poolObjects)
            if (!travelling.SceneObject.IsDestroyed) travelling.SetParent(screen.Transform, false);
        ConfigureCurrencyPosition(lobby.currencyRect, false);
    }

    public void ConfigureCurrencyPosition(List<Kelvorn.Engine.UI.RectTransform> currencyRects, bool useDefault)
    {
        var positions = useDefault ? defaultCurrencyPosition : targetCurrencyPosition;
        for (int i = 0; i < currencyRects.Count && i < positions.Count; i++) currencyRects[i].AnchoredPosition = positions[i];
    }
}
