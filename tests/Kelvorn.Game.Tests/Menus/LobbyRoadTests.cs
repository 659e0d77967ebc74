/*
 * Runs start-up against a backend with a registered account and checks that it ends in an open
 * lobby filled with that player's data. The order matters: the local services sign in, the account
 * is registered under their user id, and only then is the start-up scene loaded.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Startup;
using Kelvorn.Game.UI.BaseProjects;

namespace Kelvorn.Game.Tests.Menus;

/// <summary>A scripted client on the real backend: start-up, the hand-over to the front end, and the lobby it shows.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class LobbyRoadTests
{
    /// <summary>
    /// Loads the settings from the content folder and switches off what would get in the way; with
    /// news on, the first opening would leave the lobby faded and blocked behind a notice.
    /// </summary>
    private static Lua Settings()
    {
        var lua = Lua.LoadFrom(Path.Combine(LookContent.Root, Lua.DefaultFolder));
        lua.testeMode = false;
        lua.showNews = false;
        return lua;
    }

    [Fact]
    public void StartUpHandsOverToTheLobbyWhichShowsThePlayer()
    {
        using var f = new StartupFixture(settings: Settings(), lobby: true);
        // Built on the fixture's own preferences, so that the account is registered for the user
        // id start-up will sign in with.
        var services = new LocalGameServices(f.Preferences);
        services.AuthenticateSilently(_ => { });
        f.RegisterAccount(services.LocalUserId, "walker");
        f.LoadStartupScene();

        LobbyMenuController? lobby = null;
        // The condition assigns lobby on each poll, so the variable holds the found instance once
        // the wait succeeds.
        Assert.True(f.StepUntil(() => (lobby = KelvornMenuController.Instance?.Get<LobbyMenuController>()) != null && lobby.canvasGroupTween!.Openned, 60),
            "the lobby did not open; start-up stage " + f.Driver?.Stage);
        f.StepSeconds(0.1f);

        Assert.Contains("walker", lobby!._HUDUserInfo!.characterName_text!.Text);
        Assert.Equal(KelvornController.Instance!.Inventory.GetUserCoin(1).ToString(System.Globalization.CultureInfo.InvariantCulture), lobby.currencySlots.Single(s => s.type == 1).amount_text!.Text);
        Assert.Equal("200", lobby.currencySlots.Single(s => s.type == 2).amount_text!.Text);
        // With zero players the text shows a dash, not the number 0.
        Assert.Equal(LobbyMenuController.ConnectedPlayersText(0), lobby.engineText!.Text);
        Assert.StartsWith("<color=yellow>Varnok pass</color>", lobby.battlePassSettings.descriptionText!.Text);
        Assert.True(lobby.figure!.Shown, "the lobby shows no figure");
        Assert.NotEmpty(lobby.figure.preview!.elements);
    }
}
