/*
 * Drives the menu root on a stepped host, from test-mode start-up to the lobby and from the lobby
 * into the store and back. Each test sets the Lua settings, the account and the connections first,
 * loads a scene, and then steps frames until a condition on the shared singletons holds. The small
 * helpers look those singletons up again on each access, so they can be polled while the scene is
 * still coming up. The OnStep event of the controller gives the order in which menus were loaded,
 * opened and closed.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Startup;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Tests.Menus;

/// <summary>The root's test-mode entry and its store switch on the real backend, with their failures.</summary>
public sealed class MenuRootTests
{
    private static StartupNotices Notices => StartupNotices.Get();

    /// <summary>
    /// Loads the scene and steps one frame before subscribing, because the controller instance must
    /// exist before its event can be hooked. The list goes on growing while the caller steps, so it
    /// is read after the waiting is over.
    /// </summary>
    private static List<string> Watch(StartupFixture f)
    {
        f.Host.Scenes.Load("Main");
        f.Host.Step(StartupFixture.Frame);
        var steps = new List<string>();
        KelvornMenuController.Instance!.OnStep += steps.Add;
        return steps;
    }

    /// <summary>
    /// Reads as false while the controller, the lobby or its tween does not exist yet, so a wait on
    /// it can begin at the first frame.
    /// </summary>
    private static bool LobbyOpen => KelvornMenuController.Instance?.Get<LobbyMenuController>()?.canvasGroupTween is { Openned: true };

    /// <summary>
    /// A missing overlay counts as not loading.
    /// </summary>
    private static bool Loading => GenericsManager.Instance?.loadingObject?.ActiveSelf ?? false;

    [Fact]
    public void TestModeWithAPlayerSignedInGoesStraightToTheLobby()
    {
        using var f = new StartupFixture(lobby: true);
        f.Lua.testeMode = true;
        // The connection flag is set before Watch loads the scene, so the controller finds a
        // signed-in player when it starts.
        DBAuth.Instance!.IsConnected = true;
        var steps = Watch(f);
        Assert.True(f.StepUntil(() => LobbyOpen, 10));
        // The whole sequence is compared, so any additional step between start-up and the opened
        // lobby would fail here.
        Assert.Equal(new[] { "initialize", "transition ended", "load LobbyMenuController", "loaded LobbyMenuController", "opened LobbyMenuController" }, steps);
        Assert.Equal("", LoginOrRegister.Instance!.tempToken);
    }

    [Fact]
    public void TestModeSignsInATemporaryPlayerThenFetchesTheOutfitsAndAFailureThereCanBeRetried()
    {
        using var f = new StartupFixture(developmentServer: true, lobby: true);
        // The account's token is the temporary prefix plus the nickname, which lets the name typed
        // into the prompt below lead to this account.
        f.RegisterAccount(LoginOrRegister.TemporaryTokenPrefix + "tester9", "tester9");
        f.Lua.testeMode = true;
        var items = DBItemController.Instance!;
        // Nothing is expected to listen on this local port, so requests through it fail. Only the
        // item controller receives this connection; the sign-in keeps the working one, and the
        // failure therefore falls on the outfit download alone.
        using var nowhere = new DBConx("http://127.0.0.1:1/api/", f.Host.MainThread, TimeSpan.FromSeconds(5));
        items.Conx = nowhere;
        Watch(f);
        Assert.True(f.StepUntil(() => Notices.HasInput, 10));
        Assert.True(Loading);
        Notices.SubmitInput("tester9");

        // The outfit database does not come: the overlay goes, the player is told and may try again.
        Assert.True(f.StepUntil(() => Notices.Buttons.Contains("Retry")));
        Assert.Equal("Error", Notices.Title);
        Assert.StartsWith("The outfit database could not be downloaded", Notices.Message);
        Assert.False(Loading);
        Assert.False(LobbyOpen);

        // The working connection has to be back before Retry is pressed, because the repeated
        // download goes through it.
        items.Conx = f.Conx;
        Assert.True(Notices.PressButton("Retry"));
        Assert.True(f.StepUntil(() => LobbyOpen));
        Assert.True(items.IsOutfitItemPricesDownloaded);
        Assert.False(Loading);
        Assert.Equal("tester9", DBAuth.Instance!.User!.nickname);
    }

    [Fact]
    public void TheStoreOpensWithTheChestsOnSaleASecondTapBuysAtTheChosenPriceAndItsCloseLeadsBack()
    {
        // The shipped settings, for their chest kinds.
        var settings = Kelvorn.Game.Core.Lua.LoadFrom(Path.Combine(LookContent.Root, Kelvorn.Game.Core.Lua.DefaultFolder));
        settings.showNews = false;
        using var f = new StartupFixture(lobby: true, settings: settings);
        var services = new LocalGameServices(f.Preferences);
        services.AuthenticateSilently(_ => { });
        // The account is registered under the id that the local services report, read after the
        // silent sign-in, so that start-up can sign this player in.
        f.RegisterAccount(services.LocalUserId, "shopper");
        f.LoadStartupScene();
        Assert.True(f.StepUntil(() => LobbyOpen, 60));
        var steps = new List<string>();
        // Subscribing only once the lobby is open keeps the start-up steps out of the list, which
        // then begins with the store request.
        KelvornMenuController.Instance!.OnStep += steps.Add;

        KelvornMenuController.Instance.Get<LobbyMenuController>()!.InputStore();
        StoreMenuController? Store() => KelvornMenuController.Instance!.Get<StoreMenuController>();
        // While the store or its handler is null the first comparison is false, so the
        // dereferences behind it are reached only once both exist.
        Assert.True(f.StepUntil(() => Store()?.storeChestHandler?._tempPlacement == -1 && Store()!.storeChestHandler!.Components.Count > 0 && !Loading));
        // Only the first two steps are compared: the chest list is requested before the lobby
        // closes.
        Assert.Equal(new[] { "store list requested", "close LobbyMenuController" }, steps.Take(2));
        var handler = Store()!.storeChestHandler!;
        // The filter drops pooled components that are not active, leaving the rows on show.
        var rows = handler.Components.Where(c => c.pooling.Active).Select(c => c.component).ToList();
        Assert.Equal(new[] { "Wooden chest", "Silver chest", "Pet egg" }, rows.Select(r => r.nameText!.Text));
        Assert.Equal("Wooden chest", handler.chestNameText!.Text);

        // The first tap previews and highlights; a tap on another row moves the highlight; the second tap buys.
        rows[1].OnClick();
        Assert.Equal("Silver chest", handler.chestNameText.Text);
        rows[0].OnClick();
        Assert.Equal((true, false), (rows[0].IsHighlighted, rows[1].IsHighlighted));
        var window = Kelvorn.Game.UI.Scroll.DynamicScrollWindow.Instance!;
        Assert.False(window.Oppened);
        // This is the second tap in a row on the first chest. The tap before it came while the
        // silver chest was highlighted, so it only moved the highlight, and the window was still
        // shut after it.
        rows[0].OnClick();
        f.StepSeconds(0.5f);
        Assert.True(window.Oppened);
        // The balance is read before a price is picked, since the purchase takes 500 from it.
        int gold = KelvornController.Instance!.Inventory.GetUserCoin(1);
        window.GetData<Kelvorn.Game.UI.Currency.TemplateCurrencyPickerHandler>()!.GetElement(0)!.OnClick();
        Assert.True(f.StepUntil(() => Notices.IsOpen && Notices.Message == StoreMenuController.SuccessText));
        Assert.Equal(gold - 500, KelvornController.Instance.Inventory.GetUserCoin(1));
        FlexibleWindow.Instance!.UI!.CloseButton!.OnClick.Invoke();
        f.StepSeconds(0.6f);
        Assert.False(Notices.IsOpen);

        Store()!.closeButton!.OnClick.Invoke();
        Assert.True(f.StepUntil(() => LobbyOpen));
        // Being open is not enough for the lobby to take taps; its canvas group must block
        // raycasts again too.
        Assert.True(CanvasManager.Instance!.GetCanvas(LobbyMenuController.CanvasCode)!.group!.BlocksRaycasts);
    }
}
