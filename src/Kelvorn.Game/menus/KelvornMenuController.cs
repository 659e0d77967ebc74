using System.Globalization;
using Kelvorn.Engine;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.UI.BaseProjects;

namespace Kelvorn.Game.Menus;

/// <summary>
/// The root of the main scene's front end, which start-up hands over to: it owns the lobby, the patcher
/// screen, the character window and the chest store, loads each on first use and keeps it, and shows
/// one at a time (a switch closes the current screen and opens the next when the close has ended).
/// </summary>
public class KelvornMenuController : MenuBehavior
{
    public const float StartDelay = 0.1f;

    /// <summary>When set, the root waits for someone to call <see cref="Initialize"/> or an open operation.</summary>
    public bool notInitialize;

    public static KelvornMenuController? instance;

    /// <summary>Raised with each step of the hand-over and of the screen switches, for whoever watches the road.</summary>
    public event Action<string>? OnStep;

    static KelvornMenuController()
    {
        // The screens' canvas codes are their bare type names ("LobbyMenuController").
        MenuScreenTypes.Register<LobbyMenuController>(nameof(LobbyMenuController));
        MenuScreenTypes.Register<PatcherMenuController>(nameof(PatcherMenuController));
        MenuScreenTypes.Register<CharacterMenuController>(nameof(CharacterMenuController));
        MenuScreenTypes.Register<StoreMenuController>(nameof(StoreMenuController));
    }

    public static KelvornMenuController? Instance
    {
        get
        {
            if (!Alive.Is(instance) || !EngineHost.HasCurrent || instance!.Host != EngineHost.Current)
                instance = SceneObject.FindFirstActive<KelvornMenuController>();
            return instance;
        }
    }

    private static string ScreenName<T>() => MenuScreenTypes.NameOf(typeof(T));

    protected override void Start()
    {
        base.Start();
        if (notInitialize) return;
        var holder = StaticComponents.Instance;
        if (holder != null) holder.RequestCooldown(StartDelay, () => { if (!IsDestroyed) Initialize(); });
        else StartRoutine(DelayThen(StartDelay, Initialize));
    }

    private static System.Collections.IEnumerator DelayThen(float seconds, Action then)
    {
        yield return Kelvorn.Engine.Timing.Wait.Seconds(seconds);
        then();
    }

    public void Initialize()
    {
        Step("initialize");
        var generics = GenericsManager.Instance;
        if (generics != null) generics.Transaction(AfterTransition);
        else AfterTransition();
    }

    private void AfterTransition()
    {
        if (IsDestroyed) return;
        Step("transition ended");
        if (StaticComponents.Instance?.Lua.testeMode ?? false) OpenTesteMode();
        else OpenLobby();
    }

    /// <summary>Test mode: signs in with a temporary account when nobody is signed in, then opens the lobby.</summary>
    public void OpenTesteMode()
    {
        if (DBAuth.Instance?.IsConnected ?? false)
        {
            OpenLobby();
            return;
        }
        var login = LoginOrRegister.Instance;
        if (login == null)
        {
            Log.Write("Test mode has no login flow.");
            return;
        }
        GenericsManager.Instance?.EnableLoading(true);
        login.TemporaryLoggin(() =>
        {
            if (!IsDestroyed) OutfitsThenLobby();
        });
    }

    /// <summary>After a temporary login: the outfit database unless it is in memory, then the lobby.</summary>
    private void OutfitsThenLobby()
    {
        var items = DBItemController.Instance;
        if (items == null || items.IsOutfitItemPricesDownloaded)
        {
            GenericsManager.Instance?.EnableLoading(false);
            OpenLobby();
            return;
        }
        GenericsManager.Instance?.EnableLoading(true);
        items.GetOutfitItemDatabase(_ =>
        {
            if (IsDestroyed) return;
            GenericsManager.Instance?.EnableLoading(false);
            OpenLobby();
        }, error =>
        {
            if (!IsDestroyed) RequestFailed("The outfit database could not be downloaded", error, retry: OutfitsThenLobby);
        });
    }

    public void OpenLobby() => OpenScreen<LobbyMenuController>(
        new Action(() => CloseThen<LobbyMenuController>(OpenCharacterWindow)),
        new Action(() => CloseThen<LobbyMenuController>(OpenPatcher)),
        new Action(OpenGenericStore));

    public void OpenPatcher() => OpenScreen<PatcherMenuController>(new Action(() => CloseThen<PatcherMenuController>(OpenLobby)));

    /// <summary>The character window, with its close callback; no character-change or skin-change callback.</summary>
    public void OpenCharacterWindow() => OpenScreen<CharacterMenuController>(new Action(() => CloseThen<CharacterMenuController>(OpenLobby)));

    /// <summary>Blocks the lobby, asks for the chests on sale and switches to the store with them; a failure gives the lobby back and says so.</summary>
    public void OpenGenericStore()
    {
        var chests = DBChestManager.Instance;
        if (chests == null)
        {
            NotThere(nameof(StoreMenuController));
            return;
        }
        LobbyMenuController.EnableInput(false);
        GenericsManager.Instance?.EnableLoading(true);
        Step("store list requested");
        chests.GetShopChests(list =>
        {
            if (IsDestroyed) return;
            LobbyMenuController.EnableInput(true);
            GenericsManager.Instance?.EnableLoading(false);
            CloseThen<LobbyMenuController>(() => OpenStoreWindow(list));
        }, error =>
        {
            if (IsDestroyed) return;
            LobbyMenuController.EnableInput(true);
            RequestFailed("The store could not be opened", error, retry: null);
        });
    }

    public void OpenStoreWindow(List<DBChestShop> chestShop)
    {
        if (!HasScreen<StoreMenuController>())
        {
            NotThere(nameof(StoreMenuController));
            return;
        }
        if (IsInitialized<StoreMenuController>())
        {
            Step("open " + nameof(StoreMenuController));
            Open<StoreMenuController>(null, chestShop);
            return;
        }
        Teste<StoreMenuController>(() => Open<StoreMenuController>(null, chestShop), new Action(() => CloseThen<StoreMenuController>(OpenLobby)));
    }

    /// <summary>Opens a screen: fades it in when loaded, else loads it with its first-load values and opens it once it exists.</summary>
    private void OpenScreen<T>(params object[] initializeValues) where T : BaseMenuController
    {
        if (!HasScreen<T>())
        {
            NotThere(typeof(T).Name);
            return;
        }
        if (IsInitialized<T>())
        {
            Step("open " + typeof(T).Name);
            Open<T>(null);
            return;
        }
        Step("load " + typeof(T).Name);
        Teste<T>(() =>
        {
            Step("loaded " + typeof(T).Name);
            Open<T>(() => Step("opened " + typeof(T).Name));
        }, initializeValues);
    }

    private void CloseThen<T>(Action then) where T : BaseMenuController
    {
        Step("close " + typeof(T).Name);
        Close<T>(then);
    }

    private bool HasScreen<T>() where T : BaseMenuController
    {
        string name = ScreenName<T>();
        foreach (var reference in references)
            if (reference.key == name) return true;
        return false;
    }

    /// <summary>A screen that comes with a later update: a short notice, and the lobby again when it is closed.</summary>
    private void NotThere(string screen)
    {
        Step("not there " + screen);
        string what = screen switch
        {
            nameof(PatcherMenuController) => "The news and sign-in screen",
            nameof(CharacterMenuController) => "The character window",
            nameof(StoreMenuController) => "The chest store",
            _ => screen,
        };
        StartupNotices.Get().OnNotice(LobbyMenuController.NotYetTitle, what + " is not in the game yet. It comes with a later update.", onClose: () =>
        {
            if (screen != nameof(LobbyMenuController)) OpenLobby();
        });
    }

    /// <summary>A request of the hand-over that failed: no overlay left, the player told why, and a retry where one makes sense.</summary>
    private void RequestFailed(string what, DBRequestError error, Action? retry)
    {
        Step("failed " + what);
        GenericsManager.Instance?.EnableLoading(false);
        var notices = StartupNotices.Get();
        string message = what + " (" + error.code.ToString(CultureInfo.InvariantCulture) + "). Please check your connection and try again.";
        if (retry == null)
        {
            notices.OnNotice("Error", message, onClose: () => { });
            return;
        }
        notices.OnNotice("Error", message);
        notices.ConfigureFlexibleButton("Retry", () => notices.Close(retry));
    }

    private void Step(string step) => OnStep?.Invoke(step);
}
