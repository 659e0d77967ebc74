/*
 * Checks the way from scene load to open lobby, and the texts, bars and countdowns the lobby then
 * shows. The tests run on the fixture's fixed clock of 60 frames a second, so times are reached by
 * stepping frames and not by waiting. Player data is changed through the same static services the
 * lobby reads, DBAuth and KelvornController, and the lobby's own controls are then read back. The
 * battle pass bar is also tested alone, on a bare canvas without the scene.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Menus;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Tests.Menus;

/// <summary>The hand-over from the main scene's load to the open lobby, and what the lobby shows and counts down.</summary>
public sealed class LobbyScreenTests
{
    /// <summary>
    /// Three frames, 0.05 s, allowed on the late side because a step can only happen on a frame.
    /// </summary>
    private const float Slack = 3 * LobbyFixture.Frame;

    /// <summary>The root's fixed order on the fixed clock: each step at its time after the scene load (within a few frames).</summary>
    [Fact]
    public void TheHandOverRunsInItsOrderAtItsTimes()
    {
        using var f = new LobbyFixture();
        f.OpenLobby();
        var expected = new (string Step, float Time)[]
        {
            ("initialize", KelvornMenuController.StartDelay),
            ("transition ended", KelvornMenuController.StartDelay + Kelvorn.Game.Core.Screens.GenericsManager.TransactionTime),
            ("load LobbyMenuController", 0.6f),
            ("loaded LobbyMenuController", 0.6f),
            ("opened LobbyMenuController", 0.6f + MainScene.FadeTime),
        };
        // The names are compared first since Zip stops at the shorter list and would let a missing
        // or extra step pass.
        Assert.Equal(expected.Select(e => e.Step), f.Steps.Select(s => s.Step));
        // A step due at 0.6 s may come between about 0.583 s and 0.65 s: one frame early, three
        // frames late.
        foreach (var ((step, time), (_, at)) in expected.Zip(f.Steps))
            Assert.True(at >= time - LobbyFixture.Frame && at <= time + Slack, $"{step} at {at:0.000} s, expected {time:0.000} s");
    }

    [Fact]
    public void WithNotInitializeSetNothingHappensUntilSomeoneOpensTheLobby()
    {
        using var f = new LobbyFixture();
        f.LoadMain();
        f.Root!.notInitialize = true; // set before the root's first frame, as the editor would
        // Two seconds is well past the 0.6 s at which the lobby would otherwise load.
        f.StepSeconds(2);
        Assert.Empty(f.Steps);
        Assert.Null(f.Lobby);
        f.Root.OpenLobby();
        Assert.True(f.StepUntil(() => f.LobbyOpen));
    }

    [Fact]
    public void TheLobbyShowsThePlayerTheCoinsAndThePlayerCount()
    {
        using var f = new LobbyFixture();
        var lobby = f.OpenLobby();
        var info = lobby._HUDUserInfo!;
        Assert.Equal("ria", info.characterName_text!.Text);
        Assert.Equal("<color=yellow>ID</color> 7", info.user_id_text!.Text);
        Assert.Equal("<color=yellow>XP</color> 5500/9000", info.experience_text!.Text);
        Assert.Equal(0.3f, info.experienceImage!.FillAmount, 3); // (5500 − 4000) / (9000 − 4000)
        // The fixture grants coins 1 and 2 only; the slots without an entry show "0".
        Assert.Equal(new[] { "1200", "35", "0", "0" }, lobby.currencySlots.Select(s => s.amount_text!.Text));
        Assert.Equal("Connected Players: <color=green>- </color>", lobby.engineText!.Text);

        KelvornController.Instance!.Inventory.UpdateCoinInventory(new List<DBCurrencyData> { new() { coin_id = 3, amount = 9 } });
        // The inventory is changed first and the event raised after it, so that the slots redraw
        // from the new amounts. The update names coin 3 alone, and coins 1 and 2 must keep theirs.
        Kelvorn.Game.Core.MenuEvents.Instance!.UpdateCurrency();
        Assert.Equal(new[] { "1200", "35", "9", "0" }, lobby.currencySlots.Select(s => s.amount_text!.Text));

        // No menu event is raised here: setting the statistics has to refresh the level text by
        // itself.
        DBAuth.Instance!.SetUserStatistics(new DBUserStatistics { level = 3, experience = 9000 });
        Assert.Equal("<color=yellow>3</color>", info.level_text!.Text);
    }

    [Theory]
    [InlineData(0, "Connected Players: <color=green>- </color>")]
    [InlineData(1, "Connected Players: <color=green>1 </color>")]
    [InlineData(1234, "Connected Players: <color=green>1234 </color>")]
    public void ThePlayerCountText(int players, string text) => Assert.Equal(text, LobbyMenuController.ConnectedPlayersText(players));

    [Theory]
    [InlineData(false, 0, 0, "0", 0f)]
    [InlineData(true, 3, 50000, "3", 0.5f)]   // the lobby bar fills over the level's 100000, as the window does
    [InlineData(true, 9, 0, "9", 0f)]
    [InlineData(true, 10, 20, "10", 1f)]     // at the pass's last step the bar is full whatever the experience
    [InlineData(true, 12, 0, "12", 1f)]
    public void TheBattlePassBar(bool hasProgress, int level, int experience, string text, float fill)
    {
        // Builds just the two controls Configure writes to. A null progress stands for a player
        // without one and gives "0" and an empty bar. Level 3 with 50000 gives 50000 / 100000 =
        // 0.5, while level 10 of 10 steps gives 1 although 20 / 100000 would be nearly nothing.
        using var ui = new UI.GameUiFixture();
        var bar = new BattlePassSettings
        {
            levelText = Kelvorn.Game.UI.UiBuild.Text(Kelvorn.Game.UI.UiBuild.Node("level", ui.Canvas.Transform), "", 10),
            fillableImage = Kelvorn.Game.UI.UiBuild.Panel(Kelvorn.Game.UI.UiBuild.Node("fill", ui.Canvas.Transform), Kelvorn.Engine.Graphics.Color.White),
        };
        bar.fillableImage.Type = Kelvorn.Engine.UI.ImageType.Filled;
        bar.Configure(hasProgress ? new DBUsersBattlePassProgress { level = level, experience = experience } : null, new DBBattlePass { steps = 10 });
        Assert.Equal(text, bar.levelText.Text);
        Assert.Equal(fill, bar.fillableImage.FillAmount, 3);
    }

    [Fact]
    public void TheCountdownsTickOnceASecondOnCopiesAndTheRewardBecomesReadyAtZero()
    {
        using var f = new LobbyFixture();
        var lobby = f.OpenLobby();
        var button = lobby.hoursRewardsSettings.rewardButton!;
        Assert.False(button.Interactable);
        // Copied so that the starting value survives even if the countdown changes its object in
        // place.
        var season = new DBTime(lobby.BattlePassTime);
        // Rounds to 121 frames, about 2.017 s, just past the second tick and well short of a
        // third.
        f.StepSeconds(2.02f);
        var later = lobby.BattlePassTime;
        Assert.Equal(season.seconds - 2, later.seconds);
        Assert.Equal(LobbyMenuController.SeasonText(later), lobby.battlePassSettings.descriptionText!.Text);
        // The pass data and the reward data must keep the fixture's 5 and 3 seconds; a countdown
        // that wrote into them would wear down the shared values.
        Assert.Equal(5, KelvornController.Instance!.Patcher.DBBattlePassData!.TimeLeft!.seconds); // the catalogue's stays
        Assert.Equal(3, DBAuth.Instance!.HoursRewardData!.seconds);
        Assert.Contains("Reward In\n5<size=8>", lobby.hoursRewardsSettings.timeText!.Text); // 1 h 5 min: hours are not shown

        // A new time (after a claim): the countdown starts over from it, elapsed time not taken off.
        DBAuth.Instance.SetHoursRewardsData(new DBTime { seconds = 2 });
        // Read without stepping a frame: the new time must be drawn as soon as it is set.
        Assert.Equal(LobbyMenuController.HoursRewardText(new DBTime { seconds = 2 }), lobby.hoursRewardsSettings.timeText.Text);
        Assert.False(button.Interactable);
        f.StepSeconds(1.02f);
        Assert.Equal(LobbyMenuController.HoursRewardText(new DBTime { seconds = 1 }), lobby.hoursRewardsSettings.timeText.Text);
        // The second tick takes the time from 1 to 0, which is when the text changes and the
        // button becomes usable.
        f.StepSeconds(1.02f);
        Assert.Equal(LobbyMenuController.RewardReadyText, lobby.hoursRewardsSettings.timeText.Text);
        Assert.True(button.Interactable);
        // Two more seconds at zero must neither count below it nor take the ready state back.
        f.StepSeconds(2);
        Assert.Equal(LobbyMenuController.RewardReadyText, lobby.hoursRewardsSettings.timeText.Text);
    }

    [Fact]
    public void APassWithNoTimeLeftShowsZerosAndAMissingPassHidesTheBar()
    {
        // The callback runs after the fixture has filled the pass data and before the scene is
        // registered, so the lobby never sees the original time.
        using (var f = new LobbyFixture(x => KelvornController.Instance!.Patcher.DBBattlePassData!.TimeLeft = new DBTime()))
        {
            var lobby = f.OpenLobby();
            // Long enough for at least one tick, which must leave a time of zero at zero.
            f.StepSeconds(1.5f);
            Assert.Equal(LobbyMenuController.SeasonText(new DBTime()), lobby.battlePassSettings.descriptionText!.Text);
            Assert.Contains("0<size=8><color=yellow>d</color></size> 0", lobby.battlePassSettings.descriptionText.Text);
        }
        using (var f = new LobbyFixture(x => KelvornController.Instance!.Patcher.DBBattlePassData = null))
        {
            var lobby = f.OpenLobby();
            Assert.False(lobby.battlePassSettings.battlePassObject!.ActiveSelf);
        }
    }

    [Fact]
    public void TheNewsShowsOnceAtTheFirstOpeningWithTheLobbyFadedAndBlocked()
    {
        // The setting has to be on before the scene is registered, hence the callback.
        using var f = new LobbyFixture(x => x.Lua.showNews = true);
        f.LoadMain();
        Assert.True(f.StepUntil(() => f.Notices.IsOpen && f.Lobby != null));
        f.StepSeconds(0.5f);
        Assert.Equal("News", f.Notices.Title);
        Assert.Equal(new[] { "Youtube" }, f.Notices.Buttons);
        Assert.False(f.LobbyTakesInput);
        Assert.Equal(0f, f.LobbyAlpha, 3);
        // Closing the news stands in for the player's click and must start the fade back in.
        FlexibleWindow.Instance!.UI!.CloseButton!.OnClick.Invoke();
        f.StepSeconds(0.8f);
        Assert.True(f.LobbyTakesInput);
        Assert.Equal(1f, f.LobbyAlpha, 3);

        // Closed and opened again (through the patcher screen's notice): no second news.
        f.Lobby!.InputClose();
        // The next notice must be the patcher screen's, told apart from the news by its title.
        Assert.True(f.StepUntil(() => f.Notices.IsOpen));
        Assert.Equal(LobbyMenuController.NotYetTitle, f.Notices.Title);
        FlexibleWindow.Instance!.UI!.CloseButton!.OnClick.Invoke();
        Assert.True(f.StepUntil(() => f.LobbyOpen));
        // Gives a second news notice half a second to appear before its absence is checked.
        f.StepSeconds(0.5f);
        Assert.False(f.Notices.IsOpen);
        Assert.True(f.LobbyTakesInput);
    }
}
