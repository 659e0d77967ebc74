using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.UI.BaseProjects;

namespace Kelvorn.Game.Menus.BaseMenu;

/// <summary>
/// The patcher screen of the simple base menu set: the news the root hands it, the social links and
/// the options, and the login button, which goes on to the lobby once the player is signed in. It signs
/// in by itself only when the player presses login, never on opening.
/// </summary>
public class PatcherMenuController : Menus.PatcherMenuController
{
    public PatcherMenuController() => onLoginComplete = () => MenuController.Instance?.OpenCloseWindow<PatcherMenuController, LobbyMenuController>();

    // The news come from the root once the screen is open.
    public override void OnAwake() => ScreenFade.Prepare(this);

    public override void OnOpen() => ScreenFade.TakeInput(this, true);

    public override void OnClose() => ScreenFade.TakeInput(this, false);

    public void ConfigureNews(List<DBNoticeTemplateData> news)
    {
        if (_noticeHandler == null) return;
        _noticeHandler.Init(NewsRowSize, 0, news);
        _noticeHandler.Init();
    }

    public static void OpenSocialLink(string hash) => OpenSocialLink(Kelvorn.Engine.EngineHost.Current.App, hash);
}
