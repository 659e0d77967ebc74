/*
 * Presses the lobby's buttons in a headless main scene and checks what the lobby does at once,
 * after its fade, and once the opened window is closed. A test builds its own LobbyFixture, opens
 * the lobby, calls a handler, steps game time and reads input, alpha and the notice through the
 * fixture. FakeRoad stands in for the network where a button leads into the world. The road, the
 * notice window and the backend client are static, so a test must dispose its fixture, which
 * clears the road again, before the next one starts.
 */
using Kelvorn.Game.Menus;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Tests.Menus;

/// <summary>Every lobby button: its gate, what it does to the lobby at once, and that closing what it opened gives the lobby back.</summary>
public sealed class LobbyActionTests
{
    /// <summary>A network road that records what the lobby asks of it and closes on demand.</summary>
    private sealed class FakeRoad : ILobbyRoad
    {
        public bool IsMasterConnected { get; set; } = true;
        public int ConnectedPlayers { get; set; }
        public event Action<int>? OnUserConnect;
        public readonly List<string> Requests = new();
        public Action? PendingClose;

        /// <summary>
        /// Only records the call and keeps the latest callback; the lobby stays handed over until
        /// the test invokes PendingClose. The tag is put in quotes so that an empty one still shows
        /// in the recorded text, as in "zone daily_forest_lobby_1 ''".
        /// </summary>
        public void RequestZone(string layer, string spawnTag, Action onClose)
        {
            Requests.Add("zone " + layer + " '" + spawnTag + "'");
            PendingClose = onClose;
        }

        /// <summary>
        /// Answers true, so the lobby takes the match request as accepted and waits for onClose.
        /// </summary>
        public bool RequestRankedMatch(Action onClose)
        {
            Requests.Add("ranked");
            PendingClose = onClose;
            return true;
        }

        public void Players(int n) => OnUserConnect?.Invoke(n);
    }

    /// <summary>
    /// Invoking OnClick directly bypasses any input check, so the button's Interactable flag is
    /// asserted first. The null-conditional chain makes a missing window, UI or button fail with
    /// the same message instead of a null reference.
    /// </summary>
    private static void PressClose(LobbyFixture f)
    {
        var close = FlexibleWindow.Instance?.UI?.CloseButton;
        Assert.True(close is { Interactable: true }, "the notice has no close button");
        close!.OnClick.Invoke();
    }

    /// <summary>
    /// GetMethod finds public methods only, so a handler that is renamed or made private fails here
    /// with a null reference. An exception thrown inside the handler arrives wrapped in a
    /// TargetInvocationException.
    /// </summary>
    private static void Press(LobbyMenuController lobby, string handler)
        => typeof(LobbyMenuController).GetMethod(handler)!.Invoke(lobby, null);

    // The social windows stand: their own tests open them against the backend.
    private static readonly string[] SocialRows = { "InputBattlePass", "InputMissions", "InputLuckyWheels", "InputUserRanking", "InputCreateRoom", "InputRoomList", "InputClans" };

    // The economy windows have tests of their own.
    private static readonly string[] EconomyRows = { "InputUserProfile", "InputCodes", "InputOpenChests", "InputChests", "OpenShop", "InputOpenInventory" };

    /// <summary>
    /// Works by exclusion: a row added to LobbyActionRow.All is tested as a "coming soon" button
    /// until its handler is named in one of the lists. When a button gets a real window, its name
    /// has to be taken out here.
    /// </summary>
    public static TheoryData<string> NoticeRows()
    {
        var rows = new TheoryData<string>();
        foreach (var row in LobbyActionRow.All)
            if (row.Handler is not ("InputClose" or "InputStore" or "OpenDiscord" or "OpenYoutube" or "InputHoursReward" or "InputOptions" or "InputAdvertisingWindow" or "InputCharacter")
                && !SocialRows.Contains(row.Handler) && !EconomyRows.Contains(row.Handler))
                rows.Add(row.Handler);
        return rows;
    }

    /// <summary>
    /// Each button whose window comes later: it blocks and fades as its row says, shows the "coming soon"
    /// notice, and closing the notice fades the lobby in and gives its input back.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoticeRows))]
    public void AButtonBlocksAndFadesAsItsRowSaysAndTheCloseGivesTheLobbyBack(string handler)
    {
        using var f = new LobbyFixture();
        var lobby = f.OpenLobby();
        // The world's ways go through the road; here it is one that leaves them closed.
        bool world = handler is "InputConnectLobby" or "InputAdventureMode" or "InputVersusMode";
        var road = new FakeRoad();
        // The world rows run without a road set by this test and are expected to fall back to the
        // same notice as the others.
        if (!world) LobbyRoad.Current = road;
        var row = LobbyActionRow.All.Single(r => r.Handler == handler);
        var started = new List<string>();
        lobby.OnActionStarted += started.Add;

        Press(lobby, handler);
        Assert.Equal(new[] { handler }, started);
        // Checked before any frame is stepped, because blocking must take effect within the press
        // itself; otherwise a second click could land during the fade. A row with Block set
        // expects LobbyTakesInput to be false.
        Assert.Equal(!row.Block, f.LobbyTakesInput);
        // 0.6 s is 36 frames of 1/60 s, enough for the fade to reach its end value; the alpha is
        // then compared to three decimals.
        f.StepSeconds(0.6f);
        Assert.Equal(row.Fade ? 0f : 1f, f.LobbyAlpha, 3);
        Assert.True(f.Notices.IsOpen);
        Assert.Equal(LobbyMenuController.NotYetTitle, f.Notices.Title);

        PressClose(f);
        f.StepSeconds(0.8f);
        Assert.False(f.Notices.IsOpen);
        Assert.Equal(1f, f.LobbyAlpha, 3);
        Assert.True(f.LobbyTakesInput);

        // The same button again works the same way: the close handler of the first press is spent.
        Press(lobby, handler);
        f.StepSeconds(0.6f);
        PressClose(f);
        f.StepSeconds(0.8f);
        Assert.Equal(1f, f.LobbyAlpha, 3);
        Assert.True(f.LobbyTakesInput);
    }

    [Theory]
    [InlineData("InputVersusMode")]
    [InlineData("InputCreateRoom")]
    [InlineData("InputRoomList")]
    public void WithAdsBlockedTheGatedButtonsOnlyShowTheDnsNotice(string handler)
    {
        // The lobby is opened first and ads are marked as blocked afterwards, so the gate has to
        // read the flag at the time of the press.
        using var f = new LobbyFixture();
        var lobby = f.OpenLobby();
        var road = new FakeRoad();
        LobbyRoad.Current = road;
        f.Ads().ADSBlocked = true;
        var started = new List<string>();
        lobby.OnActionStarted += started.Add;

        Press(lobby, handler);
        f.StepSeconds(0.6f);
        // The gate comes before the action: no start event, no road request, no block and no fade,
        // only the notice.
        Assert.Empty(started);
        Assert.Empty(road.Requests);
        Assert.Equal(LobbyMenuController.DnsErrorTitle, f.Notices.Title);
        Assert.Equal(LobbyMenuController.DnsErrorMessage, f.Notices.Message);
        Assert.Equal(1f, f.LobbyAlpha, 3);
        Assert.True(f.LobbyTakesInput);
        PressClose(f);
        f.StepSeconds(0.5f);
        Assert.False(f.Notices.IsOpen);
    }

    [Fact]
    public void TheRoomListWithoutTheMasterServerOnlySaysTheMasterIsDown()
    {
        using var f = new LobbyFixture();
        var lobby = f.OpenLobby();
        // Only the master connection differs from the default FakeRoad, so the refusal can be put
        // down to that flag.
        LobbyRoad.Current = new FakeRoad { IsMasterConnected = false };
        var started = new List<string>();
        lobby.OnActionStarted += started.Add;
        lobby.InputRoomList();
        // The notice must still stand after 1.5 s and be gone 3 s later with no close pressed, so
        // it runs out by itself. Changing its display time means changing both steps.
        f.StepSeconds(1.5f);
        Assert.Empty(started);
        Assert.True(f.Notices.IsOpen);
        Assert.Equal("Master server is down, please try again later", f.Notices.Message);
        f.StepSeconds(3f);
        Assert.False(f.Notices.IsOpen);
        Assert.True(f.LobbyTakesInput);
        Assert.Equal(1f, f.LobbyAlpha, 3);
    }

    /// <summary>The hand-off into the world: the zone picker of the dimension, and its close brings the lobby back.</summary>
    [Theory]
    [InlineData("InputConnectLobby", "zone daily_forest_lobby_1 ''")]
    [InlineData("InputAdventureMode", "zone vennabel_training_center ''")]
    [InlineData("InputVersusMode", "ranked")]
    public void TheWaysIntoTheWorldHandOverToTheRoadAndComeBack(string handler, string request)
    {
        using var f = new LobbyFixture();
        var lobby = f.OpenLobby();
        var road = new FakeRoad();
        LobbyRoad.Current = road;
        Press(lobby, handler);
        f.StepSeconds(0.6f);
        // Comparing the whole list also proves that a press makes exactly one request.
        Assert.Equal(new[] { request }, road.Requests);
        Assert.False(f.LobbyTakesInput);
        Assert.Equal(0f, f.LobbyAlpha, 3);

        // FakeRoad keeps the callback after it has run, so both calls reach the same delegate and
        // the lobby has to tolerate the repeat.
        road.PendingClose!();
        road.PendingClose(); // a second close from the picker changes nothing
        f.StepSeconds(0.6f);
        Assert.Equal(1f, f.LobbyAlpha, 3);
        Assert.True(f.LobbyTakesInput);
    }

    [Fact]
    public void AFailedHourlyRewardRemovesTheOverlayGivesTheLobbyBackAndSaysWhy()
    {
        using var f = new LobbyFixture();
        var lobby = f.OpenLobby();
        // The fixture's client points at a port where nothing listens, so the request fails for
        // real and the error path runs without a scripted reply.
        lobby.InputHoursReward();
        Assert.False(f.LobbyTakesInput);
        // The failure comes back from a real socket in wall-clock time, so a fixed number of
        // frames would not do; StepUntilReply keeps stepping for up to 20 s.
        Assert.True(f.StepUntilReply(() => f.Notices.IsOpen));
        f.StepSeconds(0.5f);
        Assert.Equal("Error", f.Notices.Title);
        Assert.StartsWith("The reward could not be collected", f.Notices.Message);
        Assert.True(f.LobbyTakesInput);
        Assert.Equal(1f, f.LobbyAlpha, 3);
        // A loading object left active would still cover the lobby even though its input and alpha
        // are back.
        Assert.False(Kelvorn.Game.Core.Screens.GenericsManager.Instance!.loadingObject!.ActiveSelf);
    }

    [Fact]
    public void TheStoreWhoseListFailsGivesTheLobbyBackAndSaysSo()
    {
        using var f = new LobbyFixture();
        var lobby = f.OpenLobby();
        lobby.InputStore();
        // Input is blocked as soon as the handler returns, before the store request has been
        // answered.
        Assert.False(f.LobbyTakesInput);
        Assert.True(f.StepUntilReply(() => f.Notices.IsOpen));
        f.StepSeconds(0.5f);
        Assert.Equal("Error", f.Notices.Title);
        Assert.StartsWith("The store could not be opened", f.Notices.Message);
        Assert.True(f.LobbyTakesInput);
        // The lobby must count as open again, not merely take input, since LobbyOpen reads the
        // state of its canvas tween.
        Assert.True(f.LobbyOpen);
        Assert.False(Kelvorn.Game.Core.Screens.GenericsManager.Instance!.loadingObject!.ActiveSelf);
    }

    [Fact]
    public void TheCloseButtonGoesToThePatcherScreenWhichHandsASignedInPlayerBackToTheSameLobby()
    {
        using var f = new LobbyFixture();
        var lobby = f.OpenLobby();
        lobby.InputClose();
        Assert.True(f.StepUntil(() => f.Root!.Get<PatcherMenuController>() != null));
        Assert.True(f.StepUntil(() => f.LobbyOpen));
        Assert.Same(lobby, f.Lobby);
        // The steps are recorded from the scene load on, so a single load entry, together with the
        // same instance, shows that the return reuses the lobby instead of building another.
        Assert.Single(f.Steps, s => s.Step == "load LobbyMenuController");
    }

    [Theory]
    [InlineData("OpenDiscord", "https://discord.example/k")]
    [InlineData("OpenYoutube", null)] // no link in the settings: nothing opens
    public void TheSocialButtonsOpenTheirLinkWhenThereIsOne(string handler, string? url)
    {
        using var f = new LobbyFixture();
        var lobby = f.OpenLobby();
        Press(lobby, handler);
        // The fixture's UrlOpener collects addresses instead of starting a browser. Its settings
        // get a "discord" entry only, which is why the other button expects an empty list.
        Assert.Equal(url == null ? Array.Empty<string>() : new[] { url }, f.OpenedUrls);
        Assert.True(f.LobbyTakesInput);
    }

    [Fact]
    public void TheOptionsAndTheFreeRewardsWindowGiveTheLobbyBackWhenClosed()
    {
        using var f = new LobbyFixture();
        var lobby = f.OpenLobby();
        lobby.InputOptions();
        Assert.False(f.LobbyTakesInput);
        f.StepSeconds(0.6f);
        Assert.True(f.Notices.IsOpen); // the options dialog
        Assert.Equal(0f, f.LobbyAlpha, 3);
        PressClose(f);
        f.StepSeconds(0.8f);
        Assert.Equal(1f, f.LobbyAlpha, 3);
        Assert.True(f.LobbyTakesInput);
        Assert.Null(Kelvorn.Game.Core.Options.GameOptions.instance!.OnInputClose); // the handler took itself off

        // Called for its effect: it creates the ads handler if there is none yet, before the
        // rewards window is asked for.
        f.Ads();
        lobby.InputAdvertisingWindow();
        f.StepSeconds(0.6f);
        Assert.Equal(0f, f.LobbyAlpha, 3);
        var menu = Kelvorn.Game.Core.Ads.AdvertsingMenu.Instance!;
        Assert.NotNull(menu.UI);
        // This window is closed through its own menu, not through the notice's close button that
        // PressClose looks for.
        menu.Close();
        f.StepSeconds(0.8f);
        Assert.Equal(1f, f.LobbyAlpha, 3);
        Assert.True(f.LobbyTakesInput);
    }
}
