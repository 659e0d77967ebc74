using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Options;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Menus.Economy;
using Kelvorn.Game.Menus.SocialMenus;
using Kelvorn.Game.UI.BaseProjects;
using Kelvorn.Game.UI.Widgets;

namespace Kelvorn.Game.Menus.LocalSlots.CharacterCustomization;

/// <summary>
/// The local-slot front end's lobby: the user block, the currencies, the close button the three screens
/// share, and the buttons to the chests, pets, free rewards, the character settings and the ways into
/// the world. Whatever it opens blocks its input until that closes.
/// </summary>
public class LobbyMenuController : BaseMenuController
{
    public const string CanvasCode = "CharacterCustomization.LobbyMenuController";

    public readonly List<CurrencySlot> currencySlots = new();
    /// <summary>The shared decorations that travel with the open screen (the currencies and the close button).</summary>
    public readonly List<Transform> poolObjects = new();
    public readonly List<RectTransform> currencyRect = new();
    public Button? closeButton;
    public Label? engineText;
    public HUDUserInfo? _HUDUserInfo;

    public static LobbyMenuController? instance;

    /// <summary>Raised with a button's handler name when it starts its work.</summary>
    public event Action<string>? OnAction;

    private static DBAuth? Auth => DBAuth.Instance;

    public override void OnAwake()
    {
        var events = MenuEvents.Instance;
        if (events != null) events.OnUpdateCurrency += OnUpdateCurrency;
        OnUpdateCurrency();
        instance = this;
        UpdateHUD();
        MenuController.Instance?.ConfigureSlot(1);
    }

    public override void OnOpen() => EnableInput(true);

    /// <summary>Closed, the lobby is transparent: it must not take the touches meant for the open screen.</summary>
    public override void OnClose() => EnableInput(false);

    protected override void OnDestroy()
    {
        var events = MenuEvents.Instance;
        if (events is { IsDestroyed: false }) events.OnUpdateCurrency -= OnUpdateCurrency;
        if (instance == this) instance = null;
    }

    public void OnUpdateCurrency() => CurrencyDisplay.Show(currencySlots, CurrencyDisplay.OwnedCoins);

    public void UpdateHUD()
    {
        var auth = Auth;
        _HUDUserInfo?.Configure(auth?.User?.id ?? 0, auth?.User?.nickname ?? "", auth?.UserStatistics?.experience ?? 0, auth?.UserStatistics?.level ?? 0);
    }

    public CurrencySlot? GetCurrencySlot(int type) => currencySlots.Find(s => s.type == type);

    public void ConfigureCloseButton(Action buttonEvent, bool register)
    {
        if (closeButton == null) return;
        if (register) closeButton.OnClick.AddListener(buttonEvent);
        else closeButton.OnClick.RemoveListener(buttonEvent);
        closeButton.Interactable = register;
    }

    public void ClearCloseButton()
    {
        if (closeButton == null) return;
        closeButton.OnClick.RemoveAllListeners();
        closeButton.Interactable = false;
    }

    /// <summary>Whether the local lobby takes touches (through its canvas code).</summary>
    public static void EnableInput(bool on) => CanvasManager.Instance?.EnableRaycast(CanvasCode, on);

    public void Input_RoomList() => Log.Write(nameof(Input_RoomList));

    public void Input_RankedMatch() => Log.Write(nameof(Input_RankedMatch));

    public void InputOpenChests() => Run(nameof(InputOpenChests), back =>
    {
        var chests = ChestSelectManager.Instance;
        if (chests == null) return false;
        chests.OnInputClose = back;
        chests.Open();
        return true;
    });

    public void InputOpenPets() => Run(nameof(InputOpenPets), back =>
    {
        var pets = PetMenu.Instance;
        if (pets == null) return false;
        pets.Open(back);
        return true;
    });

    public void InputCreateCharacter()
    {
        SoundManager.Instance?.PlayButtonSound();
        OnAction?.Invoke(nameof(InputCreateCharacter));
        MenuController.Instance?.InputCharacterSettings();
    }

    public void InputAdvertisingWindow() => Run(nameof(InputAdvertisingWindow), back =>
    {
        var menu = AdvertsingMenu.Instance;
        if (menu == null) return false;
        menu.Open(back);
        return true;
    });

    /// <summary>Into the lobby world through the master server's zone picker, as the live front end goes.</summary>
    public void InputConnectLobby() => Run(nameof(InputConnectLobby), back =>
    {
        var road = LobbyRoad.Current;
        if (road == null) return false;
        road.RequestZone(Menus.LobbyMenuController.LobbyLayer, "", back);
        return true;
    });

    public void InputCreateRoom() => Run(nameof(InputCreateRoom), back =>
    {
        Agent().CreateRoom(back);
        return true;
    });

    /// <summary>The master server's room list; nothing while the master server is not connected.</summary>
    public void InputRoomList()
    {
        if (!(LobbyRoad.Current?.IsMasterConnected ?? false))
        {
            SoundManager.Instance?.PlayButtonSound();
            return;
        }
        Run(nameof(InputRoomList), back =>
        {
            Agent().RoomList(back, null);
            return true;
        });
    }

    public void OpenDiscord() => OpenSocial("discord");

    public void OpenYoutube() => OpenSocial("youtube");

    public void OpenOptions() => Run(nameof(OpenOptions), back =>
    {
        var options = GameOptions.instance;
        if (options == null) return false;
        Action? handler = null;
        handler = () =>
        {
            options.OnInputClose -= handler;
            back();
        };
        options.OnInputClose += handler;
        options.RequestOpen();
        return true;
    });

    private static MenuAgent Agent() => MenuAgent.Instance ?? new SceneObject("Menu Agent").AddComponent<MenuAgent>();

    /// <summary>Button sound, the lobby's input blocked, then the work with a handler that gives the input back once; a window not in the scene says so.</summary>
    private void Run(string handler, Func<Action, bool> open)
    {
        SoundManager.Instance?.PlayButtonSound();
        EnableInput(false);
        bool done = false;
        void Back()
        {
            if (done || IsDestroyed) return;
            done = true;
            EnableInput(true);
        }
        OnAction?.Invoke(handler);
        if (!open(Back))
            StartupNotices.Get().OnNotice(Menus.LobbyMenuController.NotYetTitle, "This is not in the game yet. It comes with a later update.", onClose: Back);
    }

    private void OpenSocial(string hash)
    {
        string url = StaticComponents.Instance?.Lua.GetSocialURL(hash) ?? "";
        if (url.Length == 0) return;
        if (!Host.App.OpenUrl(url)) Log.Write("The link could not be opened.");
    }
}
