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

    private static List<string> Watch(StartupFixture f)
    {
        f.Host.Scenes.Load("Main");
        f.Host.Step(StartupFixture.Frame);
        var steps = new List<string>();
        KelvornMenuController.Instance!.OnStep += steps.Add;
        return steps;
    }

    private static bool LobbyOpen => KelvornMenuController.Instance?.Get<LobbyMenuController>()?.canvasGroupTween is { Openned: true };

    private static bool Loading => GenericsManager.Instance?.loadingObject?.ActiveSelf ?? false;

    [Fact]
    public void TestModeWithAPlayerSignedInGoesStraightToTheLobby()
    {
        using var f = new StartupFixture(lobby: true);
        f.Lua.testeMode = true;
        DBAuth.Instance!.IsConnected = true;
        var steps = Watch(f);
        Assert.True(f.StepUntil(() => LobbyOpen, 10));
        Assert.Equal(new[] { "initialize", "transition ended", "load LobbyMenuController", "loaded LobbyMenuController", "opened LobbyMenuController" }, steps);
        Assert.Equal("", LoginOrRegister.Instance!.tempToken);
    }

    [Fact]
    public void TestModeSignsInATemporaryPlayerThenFetchesTheOutfitsAndAFailureThereCanBeRetried()
    {
        using var f = new StartupFixture(developmentServer: true, lobby: true);
        f.RegisterAccount(LoginOrRegister.TemporaryTokenPrefix + "tester9", "tester9");
        f.Lua.testeMode = true;
        var items = DBItemController.Instance!;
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

        items.Conx = f.Conx;
        Assert.True(Notices.PressButton("Retry"));
        Assert.True(f.StepUntil(() => LobbyOpen));
        Assert.True(items.IsOutfitItemPricesDownloaded);
        Assert.False(Loading);
        Assert.Equal("tester9", DBAuth.Instance!.User!.nickname);
    }

    [Fact]
    public void TheStoreAsksForTheChestsOnSaleAndSaysTheStoreIsNotThereYet()
    {
        using var f = new StartupFixture(lobby: true);
        var services = new LocalGameServices(f.Preferences);
        services.AuthenticateSilently(_ => { });
        f.RegisterAccount(services.LocalUserId, "shopper");
        f.LoadStartupScene();
        Assert.True(f.StepUntil(() => LobbyOpen, 60));
        var steps = new List<string>();
        KelvornMenuController.Instance!.OnStep += steps.Add;

        KelvornMenuController.Instance.Get<LobbyMenuController>()!.InputStore();
        Assert.True(f.StepUntil(() => Notices.IsOpen));
        Assert.Equal(new[] { "store list requested", "close LobbyMenuController", "not there StoreMenuController" }, steps);
        Assert.Equal(LobbyMenuController.NotYetTitle, Notices.Title);
        Assert.False(Loading);
        FlexibleWindow.Instance!.UI!.CloseButton!.OnClick.Invoke();
        Assert.True(f.StepUntil(() => LobbyOpen));
        Assert.True(CanvasManager.Instance!.GetCanvas(LobbyMenuController.CanvasCode)!.group!.BlocksRaycasts);
    }
}
