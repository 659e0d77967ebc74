/*
 * Leaves the lobby through its close button and checks the news and sign-in screen that follows,
 * up to the return to the lobby. WithNews prepares the news, the sign-in state and test mode, and
 * Patcher gives null until the menu root has the screen, so the tests wait for it before using it.
 * Whether the player is handed back without input depends on this being the screen's first load
 * and on somebody being signed in.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Menus;

namespace Kelvorn.Game.Tests.Menus.Patcher;

/// <summary>The news and sign-in screen reached from the lobby's close button.</summary>
public sealed class PatcherScreenTests
{
    /// <summary>
    /// Two news entries are the least that shows both row colours, as these alternate from one row
    /// to the next.
    /// </summary>
    private static LobbyFixture WithNews(bool signedIn = true, bool testMode = false) => new(f =>
    {
        KelvornController.Instance!.Patcher.news = new List<DBNews>
        {
            new() { message = "Season two is here", created_at = "2026-12-01" },
            new() { message = "New skins", created_at = "2026-12-20" },
        };
        DBAuth.Instance!.IsConnected = signedIn;
        f.Lua.testeMode = testMode;
    });

    private static PatcherMenuController? Patcher(LobbyFixture f) => f.Root?.Get<PatcherMenuController>();

    [Fact]
    public void AtItsFirstLoadItShowsTheNewsAndHandsASignedInPlayerBackWithoutInput()
    {
        using var f = WithNews();
        f.OpenLobby().InputClose();
        Assert.True(f.StepUntil(() => Patcher(f) != null));
        var news = Patcher(f)!._noticeHandler!;
        Assert.Equal(new[] { "Season two is here", "New skins" }, news.ElementData.Select(n => n.Message));
        // A frame is stepped between checking the data and reading the visible rows made from it.
        f.Host.Step(LobbyFixture.Frame);
        var rows = news.ActiveElements;
        Assert.Equal(2, rows.Count);
        Assert.Equal(Kelvorn.Engine.Graphics.Color.White, rows[0].messageText!.Color);
        Assert.Equal(Kelvorn.Game.Menus.Economy.DBNoticeTemplate.OddColor, rows[1].messageText!.Color);
        Assert.Equal("2026-12-20", rows[1].createAt_text!.Text);
        Assert.True(f.StepUntil(() => f.LobbyOpen), "the lobby did not come back");
    }

    [Fact]
    public void LaterItStaysUntilTheLoginButtonWhichReturnsAtOnce()
    {
        using var f = WithNews();
        f.OpenLobby().InputClose();
        Assert.True(f.StepUntil(() => Patcher(f) != null));
        Assert.True(f.StepUntil(() => f.LobbyOpen));
        // The first visit hands the player back by itself, so this second one is the visit under
        // test. Two seconds without the lobby show that it now waits.
        f.Lobby!.InputClose();
        f.StepSeconds(2f);
        Assert.False(f.LobbyOpen);
        int handedBack = 0;
        // The handler is attached before the login call because the hand-back is raised inside
        // that call: the count is 1 with no frame stepped.
        Patcher(f)!.OnHandBack += () => handedBack++;
        Patcher(f)!.INPUT_Login();
        Assert.Equal(1, handedBack);
        Assert.True(f.StepUntil(() => f.LobbyOpen));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NobodySignedInTheTestLoginRunsOnlyInTestMode(bool testMode)
    {
        using var f = WithNews(signedIn: true, testMode: testMode);
        f.OpenLobby();
        // The player is signed in while the lobby opens and dropped just before it closes, so the
        // screen loads with nobody connected.
        DBAuth.Instance!.IsConnected = false;
        f.Lobby!.InputClose();
        Assert.True(f.StepUntil(() => Patcher(f) != null));
        f.StepSeconds(1f);
        // In test mode the temporary login asks for its password; otherwise nothing starts by itself.
        Assert.Equal(testMode, f.Notices.IsOpen && f.Notices.HasInput);
        // In test mode the password prompt is already open, so the signed-out message is checked
        // only for the other case.
        if (testMode) return;
        Patcher(f)!.INPUT_Login();
        f.StepSeconds(0.5f);
        Assert.Equal(PatcherMenuController.SignedOutMessage, f.Notices.Message);
        Assert.False(f.LobbyOpen);
    }

    [Fact]
    public void ASocialLinkMissingFromTheSettingsDoesNothing()
    {
        using var f = WithNews();
        f.OpenLobby().InputClose();
        Assert.True(f.StepUntil(() => Patcher(f) != null));
        Patcher(f)!.INPUT_Youtube();
        Patcher(f)!.INPUT_Discord();
        // Comparing the full list shows that the Discord link was opened and that the YouTube call
        // before it opened nothing.
        Assert.Equal(new[] { "https://discord.example/k" }, f.OpenedUrls);
    }
}
