using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Menus.BaseMenu;
using Kelvorn.Game.Tests.Menus.Character;
using Kelvorn.Game.UI.BaseProjects;
using Kelvorn.Game.UI.Currency;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Scroll;

namespace Kelvorn.Game.Tests.Menus.BaseMenu;

/// <summary>
/// The simple base menu set's scene headless on the fixed clock, signed in for real on a real backend on
/// loopback: the screens' requests go through the client's wrappers to the server and back.
/// </summary>
public sealed class BaseMenuFixture : IDisposable
{
    public CharacterWindowFixture Session { get; }

    public BaseMenuFixture(Kelvorn.Engine.EngineHost? host = null) => Session = new CharacterWindowFixture(host, BaseMenuScene.Register);

    public LobbyFixture Scene => Session.Lobby;

    public MenuController Root => MenuController.Instance!;

    public DBInventory Inventory => Session.Inventory;

    public T? Screen<T>() where T : BaseMenuController => Root.Get<T>();

    public bool IsOpen<T>() where T : BaseMenuController => Root.GetTween<T>() is { Openned: true } && !Root.IsLoading<T>();

    public void StepUntilOpen<T>() where T : BaseMenuController
        => Assert.True(Scene.StepUntil(() => Screen<T>() != null && IsOpen<T>()), typeof(T).Name + " did not open");

    /// <summary>From the patcher to the lobby with the login button (the player is signed in already).</summary>
    public LobbyMenuController OpenLobby()
    {
        StepUntilOpen<PatcherMenuController>();
        Screen<PatcherMenuController>()!.INPUT_Login();
        StepUntilOpen<LobbyMenuController>();
        // A new account's first sign-in brings the daily gift's notice: the player closes it.
        Scene.StepSeconds(0.5f);
        Assert.True(Dialog.IsOpenned && DialogHasClose, "no daily gift notice");
        Assert.Equal(LobbyMenuController.DailyGiftTitle, Dialog.UI!.TittleText?.Text);
        Dialog.UI!.InputClose();
        Scene.StepSeconds(0.5f);
        Assert.False(Dialog.IsOpenned);
        Assert.Null(DBAuth.Instance!.DailyGift);
        return Screen<LobbyMenuController>()!;
    }

    public CharacterMenuController OpenCharacterScreen()
    {
        OpenLobby().INPUT_CharacterSettings();
        StepUntilOpen<CharacterMenuController>();
        Scene.StepSeconds(0.2f);
        return Screen<CharacterMenuController>()!;
    }

    public FlexibleWindow Dialog => FlexibleWindow.Instance!;

    public string DialogText => Dialog.textComponent?.text?.Text ?? "";

    public bool DialogHasClose => Dialog.IsOpenned && (Dialog.UI?.CloseButton?.SceneObject.ActiveSelf ?? false);

    /// <summary>Steps until the wait dialog has closed (or shows a message to close), with the replies coming in on real sockets.</summary>
    public void WaitForReplies()
    {
        Assert.True(Scene.StepUntilReply(() => !Dialog.IsOpenned || DialogHasClose), "no reply");
        Scene.StepSeconds(0.5f);
    }

    public bool PickerOpen => DynamicScrollWindow.Instance is { Oppened: true } w && w.GetData<TemplateCurrencyPickerHandler>() is { ElementDataCount: > 0 };

    /// <summary>Waits for the currency picker, picks its first price (the seed lists gold first) and waits for the purchase; returns the price paid.</summary>
    public int PickFirstPrice()
    {
        Assert.True(Scene.StepUntilReply(() => PickerOpen || DialogHasClose), "no prices");
        Assert.False(DialogHasClose, "the price request failed: " + DialogText);
        Scene.StepSeconds(0.5f);
        var row = DynamicScrollWindow.Instance!.GetData<TemplateCurrencyPickerHandler>()!.ElementData[0];
        row.OnClick!();
        Scene.StepSeconds(0.5f);
        WaitForReplies();
        return row.Price;
    }

    public int Coins(int coinId) => Inventory.GetUserCoin(coinId);

    public void Dispose() => Session.Dispose();
}
