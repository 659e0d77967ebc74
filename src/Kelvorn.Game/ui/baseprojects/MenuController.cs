using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Menus;
using BaseMenu = Kelvorn.Game.Menus.BaseMenu;

namespace Kelvorn.Game.UI.BaseProjects;

/// <summary>
/// The root of the simple base menu set: patcher, lobby and character screens, one shown at a time.
/// At start, once the scene's cover has opened, it shows the lobby when the road into the world is up,
/// otherwise the patcher with the news.
/// </summary>
public class MenuController : MenuBehavior
{
    /// <summary>Where each currency rectangle of the lobby sits on the lobby, and where on the character screen.</summary>
    public readonly List<Vector2> defaultCurrencyPosition = new();
    public readonly List<Vector2> targetCurrencyPosition = new();

    private static MenuController? s_instance;

    public static MenuController? Instance
    {
        get
        {
            if (!Alive.Is(s_instance) || !EngineHost.HasCurrent || s_instance!.Host != EngineHost.Current)
                s_instance = SceneObject.FindFirstActive<MenuController>();
            return s_instance;
        }
    }

    /// <summary>Raised with each screen switch, for whoever watches the road.</summary>
    public event Action<string>? OnStep;

    protected override void Start()
    {
        base.Start();
        // The scene opens out of the start-up's cover, then shows its first screen.
        var generics = Core.Screens.GenericsManager.Instance;
        if (generics != null) generics.Transaction(OpenFirstScreen);
        else OpenFirstScreen();
    }

    private void OpenFirstScreen()
    {
        if (IsDestroyed) return;
        if (LobbyRoad.Current?.IsMasterConnected ?? false)
        {
            OpenWindow<BaseMenu.LobbyMenuController>(null);
            return;
        }
        OpenWindow<BaseMenu.PatcherMenuController>(() =>
        {
            var news = KelvornController.Instance?.Patcher.GetNews() ?? new List<DBNoticeTemplateData>();
            Get<BaseMenu.PatcherMenuController>()?.ConfigureNews(news);
        });
    }

    /// <summary>Opens screen T, loading it first when needed; onOpen runs when its fade has ended.</summary>
    public void OpenWindow<T>(Action? onOpen) where T : BaseMenuController
    {
        OnStep?.Invoke("open " + typeof(T).Name);
        if (Get<T>() != null)
        {
            Open<T>(onOpen);
            return;
        }
        Teste<T>(() => Open<T>(onOpen));
    }

    public void CloseWindow<T>(Action? onClose) where T : BaseMenuController
    {
        OnStep?.Invoke("close " + typeof(T).Name);
        Close<T>(onClose);
    }

    /// <summary>Closes the first screen and, once its fade has ended, opens the second.</summary>
    public void OpenCloseWindow<TClose, TOpen>() where TClose : BaseMenuController where TOpen : BaseMenuController
        => CloseWindow<TClose>(() => OpenWindow<TOpen>(null));

    /// <summary>Leaves the lobby for the character screen, which starts on the equipped character; the lobby's close returns.</summary>
    public void OpenCharacterConfiguration()
    {
        var lobby = Get<BaseMenu.LobbyMenuController>();
        if (lobby == null) return;
        lobby.OnCloseEvent += CloseCharacterConfiguration;
        CloseWindow<BaseMenu.LobbyMenuController>(() =>
        {
            var screen = Get<BaseMenu.CharacterMenuController>();
            if (screen != null) Borrow(lobby, screen);
            OpenWindow<BaseMenu.CharacterMenuController>(() =>
            {
                var opened = Get<BaseMenu.CharacterMenuController>();
                if (opened == null) return;
                if (screen == null) Borrow(lobby, opened);
                var settings = StaticComponents.Instance?.Lua;
                var equipped = settings?.GetCharacterById(DBAuth.Instance?.EquippedCharacterId ?? -1)
                               ?? (settings is { characters.Count: > 0 } ? settings.characters[0] : null);
                if (equipped != null) opened.Initialize(equipped);
            });
        });
    }

    public void CloseCharacterConfiguration()
    {
        CloseWindow<BaseMenu.CharacterMenuController>(() =>
        {
            var lobby = Get<BaseMenu.LobbyMenuController>();
            if (lobby != null)
            {
                MovePoolObjects(lobby, lobby.Transform);
                ConfigureCurrencyPosition(lobby.currencyRect, true);
            }
            OpenWindow<BaseMenu.LobbyMenuController>(null);
        });
    }

    // The lobby's shared pieces (currencies, the way back) go over to the character screen while it is open.
    private void Borrow(BaseMenu.LobbyMenuController lobby, BaseMenu.CharacterMenuController screen)
    {
        MovePoolObjects(lobby, screen.Transform);
        ConfigureCurrencyPosition(lobby.currencyRect, false);
    }

    private static void MovePoolObjects(BaseMenu.LobbyMenuController lobby, Transform parent)
    {
        foreach (var item in lobby.poolObjects) item.SetParent(parent, false);
    }

    /// <summary>Rectangle i goes to position i of the lobby's (default) or the character screen's list.</summary>
    public void ConfigureCurrencyPosition(List<RectTransform> currencyRects, bool useDefault)
    {
        var positions = useDefault ? defaultCurrencyPosition : targetCurrencyPosition;
        for (int i = 0; i < currencyRects.Count && i < positions.Count; i++) currencyRects[i].AnchoredPosition = positions[i];
    }
}
