using Kelvorn.Engine.App;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Options;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Menus.Economy;
using Kelvorn.Game.Menus.Patcher;
using Kelvorn.Game.UI.BaseProjects;

namespace Kelvorn.Game.Menus;

/// <summary>
/// The news and sign-in screen, reached from the lobby's close button: the catalogue's news, the social
/// links, the options, and the login button, which hands back to the lobby once the player is signed in.
/// </summary>
public class PatcherMenuController : BaseMenuController
{
    public const float LoginDelay = 0.1f;
    public const float NewsRowSize = 18f;
    public const string SignedOutTitle = "Login";
    public const string SignedOutMessage = "You are not signed in. Close the game and start it again to sign in.";

    public DBNoticeHandler? _noticeHandler;
    public Action? onLoginComplete;
    public static PatcherMenuController? instance;

    /// <summary>Raised each time the login button (or its automatic first run) hands back to the lobby.</summary>
    public event Action? OnHandBack;

    public static PatcherMenuController? Instance
    {
        get
        {
            if (!Kelvorn.Engine.Scene.Alive.Is(instance)) instance = Kelvorn.Engine.Scene.SceneObject.FindFirstActive<PatcherMenuController>();
            return instance;
        }
    }

    public void Initialize(Action? onLoginComplete) => this.onLoginComplete = onLoginComplete;

    /// <summary>Loaded by the front end's root: its close-then-lobby callback comes first.</summary>
    public override void Initialize(object[] data) => Initialize(data.Length > 0 ? data[0] as Action : null);

    private bool _firstOpening;

    public override void OnAwake()
    {
        Configure();
        _firstOpening = true;
    }

    // The automatic login waits for the first opening's fade to end: a close started during it would fight the same fade.
    public override void OnOpen()
    {
        if (!_firstOpening) return;
        _firstOpening = false;
        StartRoutine(AutomaticLogin());
    }

    // Once, just after the first opening: a signed-in player goes straight back; the test login runs only in test mode.
    private System.Collections.IEnumerator AutomaticLogin()
    {
        yield return Wait.Seconds(LoginDelay);
        if (IsConnected || TestMode) INPUT_Login();
    }

    private static bool IsConnected => DBAuth.Instance?.IsConnected ?? false;

    private static bool TestMode => StaticComponents.Instance?.Lua.testeMode ?? false;

    /// <summary>Fills the news list from the catalogue.</summary>
    public void Configure()
    {
        if (_noticeHandler == null) return;
        var news = KelvornController.Instance?.Patcher.GetNews() ?? new List<DBNoticeTemplateData>();
        _noticeHandler.Init(NewsRowSize, 0, news);
        _noticeHandler.Init();
    }

    public void INPUT_Login()
    {
        if (IsConnected)
        {
            HandBack();
            return;
        }
        var login = LoginOrRegister.Instance;
        if (!TestMode || login == null)
        {
            StartupNotices.Get().OnNotice(SignedOutTitle, SignedOutMessage, onClose: () => { });
            return;
        }
        login.TemporaryLoggin(() =>
        {
            if (!IsDestroyed) OutfitsThenHandBack();
        });
    }

    private void OutfitsThenHandBack()
    {
        var items = DBItemController.Instance;
        if (items == null || items.IsOutfitItemPricesDownloaded)
        {
            HandBack();
            return;
        }
        GenericsManager.Instance?.EnableLoading(true);
        items.GetOutfitItemDatabase(_ =>
        {
            GenericsManager.Instance?.EnableLoading(false);
            if (!IsDestroyed) HandBack();
        }, error =>
        {
            // No overlay left behind: the player is told and may press the login button again.
            GenericsManager.Instance?.EnableLoading(false);
            StartupNotices.Get().OnNotice("Error", "The outfit database could not be downloaded (" + error.code.ToString(System.Globalization.CultureInfo.InvariantCulture) + "). Please try again.", onClose: () => { });
        });
    }

    private void HandBack()
    {
        OnHandBack?.Invoke();
        onLoginComplete?.Invoke();
    }

    public void INPUT_Discord() => OpenSocial("discord");

    public void INPUT_Facebook() => OpenSocial("facebook");

    public void INPUT_Youtube() => OpenSocial("youtube");

    private void OpenSocial(string hash) => OpenSocialLink(Host.App, hash);

    /// <summary>Opens a social link of the settings in the system browser; an empty link does nothing.</summary>
    public static void OpenSocialLink(Kelvorn.Engine.App.AppServices app, string hash)
    {
        SoundManager.Instance?.PlayButtonSound();
        string url = StaticComponents.Instance?.Lua.GetSocialURL(hash) ?? "";
        if (url.Length == 0) return;
        if (!app.OpenUrl(url)) Log.Write("The link could not be opened.");
    }

    public void INPUT_Options()
    {
        SoundManager.Instance?.PlayButtonSound();
        GameOptions.instance?.Open();
    }
}
