/*
 * Plays the social windows through without drawing, against a real backend. Each test builds its
 * own SocialScene, opens a window through the lobby's input methods, raises button events, and
 * steps the scene until the reply shows in the window or in the client's static state. What a game
 * server or another player would do goes straight to the backend, past the client, so a window
 * shows it only after it asks again. Checks made right after a click, with no step between, cover
 * what the client does before any reply.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Menus.SocialMenus;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Tests.Menus.SocialMenus;

/// <summary>The social windows opened from the lobby, sending their requests to the real backend on loopback.</summary>
public sealed class SocialWindowTests
{
    /// <summary>
    /// Coin 1 as the client's inventory holds it, not as the backend does, so it moves only after a
    /// reply has been applied.
    /// </summary>
    private static int Gold => KelvornController.Instance!.Inventory.GetUserCoin(1);

    /// <summary>
    /// Covers the free spin from the click to the rest position, then the waiting time, then a
    /// refusal by the server.
    /// </summary>
    [Fact]
    public void TheWheelSpinsFreeOntoTheDrawnSectorAndThenWaitsForItsTime()
    {
        using var scene = new SocialScene();
        var lobby = scene.Lobby.OpenLobby();
        lobby.InputLuckyWheels();
        // The window can be open before its wheels are there, so both are waited for; the labels
        // below depend on the loaded wheel.
        Assert.True(scene.StepUntilReply(() => BaseLuckyWheelMenu.Instance?.controller is { IsOpen: true, luckyWheels.Count: > 0 }), "the wheel did not open");
        var wheel = BaseLuckyWheelMenu.Instance!.controller!;
        Assert.True(wheel.IsInteractable(LuckyWheelController.SpinFirst));
        Assert.False(wheel.IsInteractable(LuckyWheelController.Change));
        Assert.Equal("Free spin", wheel.Label(LuckyWheelController.SpinFirst));

        wheel.Get(LuckyWheelController.SpinFirst)!.button!.OnClick.Invoke();
        // Checked with no step between, so the click itself must block closing, before any reply.
        Assert.False(wheel.IsInteractable(LuckyWheelController.Close));
        // The start is waited for on its own, so that a motor that has not begun to turn is not
        // taken for one that has finished.
        Assert.True(scene.StepUntilReply(() => wheel.spinWheelMotor!.spinning), "the wheel did not turn");
        Assert.True(scene.StepUntilReply(() => !wheel.spinWheelMotor!.spinning && wheel.IsInteractable(LuckyWheelController.Close)), "the turn did not end");
        var motor = wheel.spinWheelMotor!;
        // The % operator keeps the sign in C#, so a second round brings the angle into 0 to 360:
        // -30 becomes 330, and 750 becomes 30.
        float rest = ((motor.Transform.LocalRotation % 360) + 360) % 360;
        // The disc turns back by one sector angle for each item before the drawn one. With 45
        // degrees an item, item 3 rests at -135, which is 225. The two angles are compared to two
        // decimals.
        Assert.Equal(((-motor.anglePerItem * motor.itemNumber) % 360 + 360) % 360, rest, 2);
        // The wheels came again: the free spin now counts down to tomorrow.
        Assert.False(wheel.IsInteractable(LuckyWheelController.SpinFirst));
        // The label now has a second line with the time left, which is why only its beginning is
        // compared.
        Assert.StartsWith("Free spin\n<color=yellow><size=12>", wheel.Label(LuckyWheelController.SpinFirst));
        Assert.True(wheel.TimerRunning);

        // A client that asks anyway is refused by the server; the window stays usable.
        wheel.StartSpin(true);
        // StartSpin was called directly because the button is disabled by now. The notice shows
        // that the request reached the server and came back refused.
        Assert.True(scene.StepUntilReply(() => scene.Lobby.Notices.IsOpen), "no refusal notice");
        Assert.Equal("Error", scene.Lobby.Notices.Title);
        Assert.True(wheel.IsInteractable(LuckyWheelController.Close));
        Assert.False(wheel.IsInteractable(LuckyWheelController.SpinFirst));
    }

    /// <summary>
    /// The free spin is used up beforehand, so only the ad can allow the turn that follows.
    /// </summary>
    [Fact]
    public void AfterAWatchedAdTheWheelSpinsAgainEvenWhileTheFreeSpinWaits()
    {
        using var scene = new SocialScene();
        // Sent before the lobby opens, so the window already loads a wheel whose free spin is
        // waiting.
        scene.Post("userEvents/startLuckyWheel", ("wheel_id", 1), ("spin_hash", "freeSpin"));
        var lobby = scene.Lobby.OpenLobby();
        var ads = scene.Lobby.Ads();
        // Ads are set up by hand, with the automatic start and the placeholders off. The unit must
        // be added before the load is asked for.
        ads.settings = new Kelvorn.Game.Core.Lua { initializeAds = false };
        ads.usePlaceholderAds = false;
        ads.rewardedUnits.Add(new("rewarded-1"));
        ads.LoadRewardedAds();
        Assert.True(scene.Lobby.StepUntil(() => ads.IsRewardedLoaded, 60), "no ad loaded");

        lobby.InputLuckyWheels();
        Assert.True(scene.StepUntilReply(() => BaseLuckyWheelMenu.Instance?.controller is { IsOpen: true, luckyWheels.Count: > 0 }), "the wheel did not open");
        var wheel = BaseLuckyWheelMenu.Instance!.controller!;
        Assert.False(wheel.IsInteractable(LuckyWheelController.SpinFirst));
        Assert.True(wheel.IsInteractable(LuckyWheelController.SpinSecond));

        // The click opens an ad session and not yet a turn; the spin is awaited only after the
        // session is closed.
        wheel.Get(LuckyWheelController.SpinSecond)!.button!.OnClick.Invoke();
        var session = Kelvorn.Engine.Ads.AdProvider.Of(scene.Lobby.Host).CurrentSession;
        Assert.NotNull(session);
        // Lets six seconds of scene time pass with the ad open before it is closed.
        scene.Lobby.StepSeconds(6f);
        session!.Close();
        Assert.True(scene.StepUntilReply(() => wheel.spinWheelMotor!.spinning), "the ad spin was not sent");
        Assert.True(scene.StepUntilReply(() => !wheel.spinWheelMotor!.spinning && wheel.IsInteractable(LuckyWheelController.Close)), "the turn did not end");
        // No notice means that the server accepted this spin, although the free one is still
        // waiting.
        Assert.False(scene.Lobby.Notices.IsOpen);
    }

    /// <summary>Three missions done reach the pass's first level; the pass opened from the lobby.</summary>
    private static BattlePassMenuController OpenPassAtFirstLevel(SocialScene scene)
    {
        // Holds the latest reply. The mission replies are overwritten, and the purchase reply is
        // the one used below.
        JObjectHolder last = new();
        foreach (int mission in new[] { 1, 101, 102 })
        {
            last.Value = scene.PlayMission(mission);
        }
        // The basic tier is bought; the premium one is not.
        last.Value = scene.Post(Kelvorn.Backend.BackendPaths.BattlePassPurchase, ("battle_pass_id", 1), ("license_id", 1), ("coin_id", 1));
        // Post leaves the client's state alone, so the pass and the coins are copied from the
        // reply by hand. This has to come before the lobby opens, so that the window and the
        // currency bar start from the right values.
        DBAuth.Instance!.SetBattlePassData(last.Value!["user_battle_pass_data"]!.ToObject<DBUserBattlePassData>());
        KelvornController.Instance!.Inventory.UpdateCoinInventory(last.Value["coins"]!.ToObject<List<DBCurrencyData>>());
        var lobby = scene.Lobby.OpenLobby();
        lobby.InputBattlePass();
        // The controller exists as soon as the input method returns; only its opening has to be
        // waited for.
        var pass = BattlePassMenuHandler.Instance!.controller!;
        Assert.True(scene.StepUntilReply(() => pass.IsOpen), "the pass did not open");
        return pass;
    }

    /// <summary>
    /// Follows one claim through the row, the inventory and a repeated request.
    /// </summary>
    [Fact]
    public void APassStepIsClaimedOnceFromItsRowAndLockedRowsSendNothing()
    {
        using var scene = new SocialScene();
        var pass = OpenPassAtFirstLevel(scene);
        Assert.Equal("90000 xp <size=10>to</size> lv. 2", pass.expBarText!.Text);
        // Ten levels with two slots each: slot 0 is level 1 basic, slot 1 is level 1 premium and
        // slot 2 is level 2 basic.
        Assert.Equal(20, pass.slots.Count); // each level's basic and premium steps
        Assert.Equal(BattlePassSlot.Claimable, pass.slots[0].index_text!.Text);
        Assert.Equal(BattlePassSlot.Locked, pass.slots[1].index_text!.Text); // the premium tier is not owned
        Assert.Equal(BattlePassSlot.Locked, pass.slots[2].index_text!.Text);
        // The button is still offered because the premium tier remains to be bought.
        Assert.True(pass.purchaseButton!.SceneObject.ActiveSelf);
        Assert.StartsWith(BattlePassMenuController.PremiumMark, pass.priceText!.Text);

        // Read before both clicks. The later sum of exactly 100 more therefore also shows that the
        // locked row gave nothing.
        int gold = Gold;
        pass.slots[1].button!.OnClick.Invoke();
        Assert.False(scene.Lobby.Notices.IsOpen);
        pass.slots[0].button!.OnClick.Invoke();
        // The count is checked before the index because the rows may be refilled after the claim,
        // and slot 0 must exist when it is read.
        Assert.True(scene.StepUntilReply(() => pass.slots.Count == 20 && pass.slots[0].data!.rewardWasTaken), "the claim did not land");
        Assert.Equal(BattlePassSlot.Taken, pass.slots[0].index_text!.Text);
        Assert.Equal(gold + 100, Gold);

        // Claiming the same step again (as a stale client would) is refused with the reason.
        BattlePassMenuHandler.Instance!.GetReward(BattlePassLicense.BasicLicense, 1);
        // The request went through the handler, past the row that is already marked as taken, so
        // the refusal and its wording come from the server.
        Assert.True(scene.StepUntilReply(() => scene.Lobby.Notices.IsOpen), "no refusal notice");
        Assert.Equal("This reward was already taken", scene.Lobby.Notices.Message);
        // The refused claim leaves the client's gold as it was after the first one.
        Assert.Equal(gold + 100, Gold);
    }

    /// <summary>
    /// Separates the moment the reward is granted from the moment the bar shows it: the bar must
    /// wait for the flying coin.
    /// </summary>
    [Fact]
    public void AClaimedCoinFliesFromItsRowIntoTheCurrencyBarWhichCountsUpWhenItLands()
    {
        using var scene = new SocialScene();
        var pass = OpenPassAtFirstLevel(scene);
        var lobby = scene.Lobby.Lobby!;
        var goldText = lobby.currencySlots.Single(c => c.type == 1).amount_text!;
        // The text before the claim, to prove below that the bar has not moved while the coin is
        // in flight.
        string shown = goldText.Text;
        int updates = 0;
        // Subscribed before the click, so an update sent too early would be counted as well.
        Kelvorn.Game.Core.MenuEvents.Instance!.OnUpdateCurrency += () => updates++;

        pass.slots[0].button!.OnClick.Invoke();
        Assert.True(scene.StepUntilReply(() => pass.slots[0].data!.rewardWasTaken), "the claim did not land");
        var fx = Kelvorn.Game.Menus.Economy.UIFXController.Instance!;
        // The reply has landed and one burst is under way, yet no currency event was raised and
        // the bar still shows the old amount.
        Assert.Single(fx.bursts);
        Assert.Equal(0, updates);
        Assert.Equal(shown, goldText.Text);

        // Two seconds are enough for the burst to land. It must then be gone and have raised
        // exactly one update.
        scene.Lobby.StepSeconds(2f);
        Assert.Empty(fx.bursts);
        Assert.Equal(1, updates);
        Assert.Equal(Gold.ToString(System.Globalization.CultureInfo.InvariantCulture), goldText.Text);
    }

    private sealed class JObjectHolder
    {
        public Newtonsoft.Json.Linq.JObject? Value;
    }

    /// <summary>
    /// Takes the first mission from start to reward. In between it checks that the second is
    /// blocked while the first runs and free again once it is done.
    /// </summary>
    [Fact]
    public void ADailyMissionStartsAndCompletesAndOnlyOneOfTheListIsStartedAtATime()
    {
        using var scene = new SocialScene();
        var lobby = scene.Lobby.OpenLobby();
        lobby.InputMissions();
        Assert.True(scene.StepUntilReply(() => BaseMissionMenu.Instance?.controller is { IsOpen: true }), "the missions did not open");
        var window = BaseMissionMenu.Instance!.controller!;
        // The list holds four missions. The tests move through it with ChangeMission, where true
        // goes forward and false goes back.
        Assert.Equal(4, window.currentMissions.Count);
        Assert.Equal("Start", window.ActionLabel);
        Assert.StartsWith("Daily\n<color=yellow>", window.TabTitle(MissionController.DailyTab));
        Assert.True(window.DailyCountdownRunning);
        Assert.Contains("<sprite=1> 100", window.rewardsText!.Text);

        window.actionButton!.OnClick.Invoke();
        // The step data counts as initialized only once the start has been answered, so this waits
        // for the server and not for the click.
        Assert.True(scene.StepUntilReply(() => window.selectedMissionData!.missionStepData.initialized), "the mission did not start");
        Assert.Equal(0, window.missionIndex);
        Assert.Equal("", window.ActionLabel); // started, not yet met
        // The next mission is selected just to read its action. Moving back afterwards returns to
        // the started one.
        window.ChangeMission(true);
        // The other daily mission waits: one mission of the list at a time.
        Assert.False(window.ActionInteractable);
        window.ChangeMission(false);
        Assert.False(window.ActionInteractable); // started, the bout not yet won

        // A game server saw the player win a bout: the window opened after play hands the mission in.
        Assert.Equal(System.Net.HttpStatusCode.OK, scene.Backend.ServerWrite("server/missionProgress", new Newtonsoft.Json.Linq.JObject
        {
            ["event_id"] = "won1", ["user_id"] = scene.UserId, ["character_id"] = 1, ["objective"] = "win", ["target"] = 0, ["amount"] = 1,
        }));
        // The report went to the backend alone. Closing the window and opening it again makes it
        // load the new progress.
        window.closeButton!.OnClick.Invoke();
        Assert.True(scene.StepUntilReply(() => !window.IsOpen), "the window did not close");
        lobby.InputMissions();
        Assert.True(scene.StepUntilReply(() => BaseMissionMenu.Instance?.controller is { IsOpen: true }), "the missions did not open again");
        // Fetched again, since the reopened window need not be the same object as the closed one.
        window = BaseMissionMenu.Instance!.controller!;
        Assert.Equal(0, window.missionIndex);
        Assert.Equal("Complete", window.ActionLabel);
        Assert.True(window.ActionInteractable);

        // Must be read before the click, or the reward could already be in it.
        int gold = Gold;
        window.actionButton!.OnClick.Invoke();
        // The reward reaches the inventory with the reply, so the changed gold also tells that the
        // hand-in is finished.
        Assert.True(scene.StepUntilReply(() => Gold == gold + 100), "the reward did not come");
        // A daily mission (kind 2) done: the first of the refreshed tab, complete and without an action.
        Assert.Equal(0, window.missionIndex);
        Assert.EndsWith("\n<color=yellow>Complete", window.tittle_text!.Text);
        // With the first mission complete, the next one can be started: the limit applies to
        // running missions only.
        window.ChangeMission(true);
        Assert.Equal("Start", window.ActionLabel);
    }

    /// <summary>
    /// Mission 103 needs three drops. It is checked at 0, 2 and 3, and the action must stay off
    /// until the last.
    /// </summary>
    [Fact]
    public void ACountedMissionShowsTheGameServersCountAndIsHandedInOnlyAtItsGoal()
    {
        using var scene = new SocialScene();
        var lobby = scene.Lobby.OpenLobby();
        // Opens the window anew and moves forward to the wanted mission. The loop ends only when
        // it finds the mission, so the id must be one that is in the list.
        MissionController Open(int missionId)
        {
            lobby.InputMissions();
            Assert.True(scene.StepUntilReply(() => BaseMissionMenu.Instance?.controller is { IsOpen: true }), "the missions did not open");
            var w = BaseMissionMenu.Instance!.controller!;
            while (w.selectedMissionData!.mission!.id != missionId) w.ChangeMission(true);
            return w;
        }
        var window = Open(103);
        window.actionButton!.OnClick.Invoke();
        // The message is evaluated after the wait, so a failure prints the text that the window
        // really showed.
        Assert.True(scene.StepUntilReply(() => window.objectivesText!.Text.Contains("(0/3)")), window.objectivesText!.Text);
        Assert.False(window.ActionInteractable); // started, not yet met

        // A game server saw two catches, then one more: the window opened after play shows each count.
        foreach (int n in new[] { 1, 2 })
            Assert.Equal(System.Net.HttpStatusCode.OK, scene.Backend.ServerWrite("server/missionProgress", new Newtonsoft.Json.Linq.JObject
            {
                ["event_id"] = "catch" + n, ["user_id"] = scene.UserId, ["objective"] = "drop", ["target"] = 1,
            }));
        // An open window is not expected to follow the server's count, so it is closed and opened
        // after each round of reports.
        window.closeButton!.OnClick.Invoke();
        Assert.True(scene.StepUntilReply(() => !window.IsOpen), "the window did not close");
        window = Open(103);
        Assert.Contains("(2/3)", window.objectivesText!.Text);
        // Two of three is progress but not completion, so there is still nothing to hand in.
        Assert.False(window.ActionInteractable);
        // The third report leaves out the target, unlike the first two, and counts all the same.
        scene.Backend.ServerWrite("server/missionProgress", new Newtonsoft.Json.Linq.JObject { ["event_id"] = "catch3", ["user_id"] = scene.UserId, ["objective"] = "drop" });
        window.closeButton!.OnClick.Invoke();
        Assert.True(scene.StepUntilReply(() => !window.IsOpen), "the window did not close");
        window = Open(103);
        Assert.Contains("(3/3)", window.objectivesText!.Text);
        Assert.Equal("Complete", window.ActionLabel);

        int gold = Gold;
        window.actionButton!.OnClick.Invoke();
        // This mission pays 120 gold, where the daily one above pays 100.
        Assert.True(scene.StepUntilReply(() => Gold == gold + 120), "the reward did not come");
    }

    /// <summary>
    /// The mission is reached through a character's list instead of the missions tab, and its
    /// progress must end up in that list's own records.
    /// </summary>
    [Fact]
    public void ACharactersMissionOpensAloneFromItsListAndIsStartedAndCompletedAsThatCharacters()
    {
        using var scene = new SocialScene();
        scene.Lobby.OpenLobby();
        // The test puts the list on an object of its own, since here it is not opened through the
        // lobby.
        var list = new Kelvorn.Engine.Scene.SceneObject("Character Missions").AddComponent<VerticalMissionMenu>();
        bool none = false, loaded = false;
        // Exactly one outcome is wanted: the second callback sets loaded, while the first, for a
        // character without missions, must not run.
        list.RequestCharacterMissions(1, () => none = true, () => loaded = true, null);
        Assert.True(scene.StepUntilReply(() => loaded && Kelvorn.Game.UI.Scroll.DynamicScrollWindow.Instance is { Oppened: true }), "no list");
        Assert.False(none);
        var rows = Kelvorn.Game.UI.Scroll.DynamicScrollWindow.Instance!.GetData<TemplateMissionHandler>()!;
        Assert.Equal("Step 1 available", rows.ActiveElements[0].progress_text!.Text);

        int gold = Gold;
        // The id is taken from the list and not written down, and it is compared with the mission
        // that the click opens.
        int mission = list.missions[0].mission!.id;
        rows.ActiveElements[0].button!.OnClick.Invoke();
        // The request hook tells a mission opened alone from the ordinary missions window, which
        // uses the same menu.
        Assert.True(scene.StepUntilReply(() => BaseMissionMenu.Instance?.controller is { IsOpen: true, OnInitializeRequest: not null }), "the mission did not open alone");
        var window = BaseMissionMenu.Instance!.controller!;
        Assert.Equal(mission, window.selectedMissionData!.mission!.id);
        Assert.Equal("Start", window.ActionLabel);
        window.actionButton!.OnClick.Invoke();
        // Looks into the list and not into the window: the start has to be recorded there, for
        // this character.
        Assert.True(scene.StepUntilReply(() => list.missions.Single(m => m.mission!.id == mission).missionStepData is { initialized: true }), "not started as the character's");
        // The warm-up is due once a game server saw a knock-out; the mission opened again shows it met.
        Assert.Equal(System.Net.HttpStatusCode.OK, scene.Backend.ServerWrite("server/missionProgress", new Newtonsoft.Json.Linq.JObject
        {
            ["event_id"] = "koalone", ["user_id"] = scene.UserId, ["character_id"] = 1, ["objective"] = "ko",
        }));
        window.closeButton!.OnClick.Invoke();
        // Closing a mission opened alone must show the list again, so both states are waited for
        // together.
        Assert.True(scene.StepUntilReply(() => !window.IsOpen && Kelvorn.Game.UI.Scroll.DynamicScrollWindow.Instance is { Oppened: true }), "the list did not come back");
        // A new list asks the backend again and so picks up the knock-out, which the old one was
        // never told of.
        list = new Kelvorn.Engine.Scene.SceneObject("Character Missions").AddComponent<VerticalMissionMenu>();
        loaded = false;
        list.RequestCharacterMissions(1, () => none = true, () => loaded = true, null);
        Assert.True(scene.StepUntilReply(() => loaded && Kelvorn.Game.UI.Scroll.DynamicScrollWindow.Instance is { Oppened: true }), "no list");
        rows = Kelvorn.Game.UI.Scroll.DynamicScrollWindow.Instance!.GetData<TemplateMissionHandler>()!;
        rows.ActiveElements[0].button!.OnClick.Invoke();
        // The label is part of the condition, because the window may be open before its action is
        // worked out.
        Assert.True(scene.StepUntilReply(() => BaseMissionMenu.Instance?.controller is { IsOpen: true } w && w.ActionLabel == "Complete"), "not met once counted");
        window = BaseMissionMenu.Instance!.controller!;
        window.actionButton!.OnClick.Invoke();
        // Only asks for more gold than before, so the test does not depend on the size of the
        // reward.
        Assert.True(scene.StepUntilReply(() => Gold > gold), "no reward");
        // The list's record must be complete as well, not just the window that handed the mission
        // in.
        Assert.True(list.missions.Single(m => m.mission!.id == mission).IsComplete);

        // Closing the mission brings the list back.
        window.closeButton!.OnClick.Invoke();
        Assert.True(scene.StepUntilReply(() => !window.IsOpen && Kelvorn.Game.UI.Scroll.DynamicScrollWindow.Instance is { Oppened: true }), "the list did not come back");
    }

    /// <summary>
    /// Walks through the dialogs one after another. Each step waits for the title or the number of
    /// inputs that marks the next dialog, because they share one window.
    /// </summary>
    [Fact]
    public void AClanIsCreatedFromTheDialogsAndItsLeaderInvitesWithTheInvitationText()
    {
        using var scene = new SocialScene();
        // Made first, since its id has to be typed into the invite dialog later.
        var (invitedId, invitedToken) = scene.NewAccount();
        var lobby = scene.Lobby.OpenLobby();
        lobby.InputClans();
        var clans = ClanDialogs.Instance!;
        var dialog = FlexibleWindow.Instance!;
        // A dialog counts as ready only when it is open and no longer moving; the clicks below
        // rely on its cells being built.
        Assert.True(scene.StepUntilReply(() => dialog.IsOpenned && !dialog.OnAnimation), "no clan dialog");
        Assert.Equal("Clans Options", dialog.UI!.TittleText!.Text);
        Click(clans.grid!, 0);
        // The three inputs mark the create dialog: input 0 takes the name and input 1 the tag.
        Assert.True(scene.StepUntilReply(() => clans.inputs.Count == 3 && dialog.IsOpenned && !dialog.OnAnimation), "no create dialog");
        Type(clans.inputs[1], "KLV");
        // A tag without a name is not enough, so the button stays off until both are filled.
        Assert.False(clans.createClanButton!.Component!.button_component!.Interactable);
        Type(clans.inputs[0], "Kelvorn Club");
        Assert.True(clans.createClanButton.Component.button_component!.Interactable);
        clans.createClanButton.Component.OnClick();
        Assert.True(scene.StepUntilReply(() => clans.Status == ClanDialogs.Created), "not created");
        // The title changes to the clan's name, which shows that the client took over the new
        // membership and drew the options again.
        Assert.True(scene.StepUntilReply(() => dialog.UI!.TittleText!.Text == "Kelvorn Club 's" && !dialog.OnAnimation), "no options dialog");
        Assert.Equal(5, clans.grid!.data.Count); // the leader may invite and reach the member settings, besides viewing, leaving and the top clans

        // In a leader's five options, cell 2 is the invitation.
        Click(clans.grid, 2);
        Assert.True(scene.StepUntilReply(() => clans.inputs.Count == 2 && !dialog.OnAnimation), "no invite dialog");
        Type(clans.inputs[0], "abc");
        // The field wants a numeric user id, so "abc" keeps the button off.
        Assert.False(clans.inviteButton!.Component!.button_component!.Interactable);
        Type(clans.inputs[0], invitedId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(clans.inviteButton.Component.button_component!.Interactable);
        clans.inviteButton.Component.OnClick();
        Assert.True(scene.StepUntilReply(() => clans.Status == ClanDialogs.Invited), "not invited");

        // Once more: the server says the player was invited already.
        Assert.True(scene.StepUntilReply(() => dialog.UI!.TittleText!.Text == "Kelvorn Club 's" && !dialog.OnAnimation), "no options dialog");
        // The same player is invited a second time from a freshly opened dialog. Its input starts
        // over, so the id is typed again.
        Click(clans.grid!, 2);
        Assert.True(scene.StepUntilReply(() => clans.inputs.Count == 2 && !dialog.OnAnimation), "no invite dialog");
        Type(clans.inputs[0], invitedId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        clans.inviteButton!.Component!.OnClick();
        Assert.True(scene.StepUntilReply(() => clans.Status == ClanDialogs.InviteFailStatus(6)), "no refusal");

        // Read as the invited player, to see what was really stored.
        var list = scene.GetAs(invitedToken, "guild/listUserInvitations");
        // The test typed only the id and left the second input alone, so this is the text the
        // dialog sends by itself.
        Assert.Equal("Olá, participe do meu clã", (string)list["invitations"]![0]!["message"]!);
    }

    /// <summary>
    /// The client starts out not knowing of its clan and has to learn of it from the server when
    /// the dialog opens.
    /// </summary>
    [Fact]
    public void AMemberWhoseLoginSaidNothingOfTheClanSeesItsOptionsWithoutInvite()
    {
        using var scene = new SocialScene();
        var (_, leader) = scene.NewAccount();
        scene.PostAs(leader, "guild/createGuild", ("guild_name", "Night Owls"), ("guild_tag", "OWL"), ("guild_description", ""));
        scene.PostAs(leader, "guild/inviteMember", ("to_user_id", scene.UserId));
        // The invitation id is not known to the inviter's side here, so it is read as the invited
        // account, which is the scene's own.
        int invite = (int)scene.GetAs(scene.Token, "guild/listUserInvitations")["invitations"]![0]!["id"]!;
        scene.Post("guild/acceptInvitation", ("invite_id", invite));
        DBAuth.Instance!.SetGuild(null); // as after a new start: the login carries no membership

        var lobby = scene.Lobby.OpenLobby();
        lobby.InputClans();
        var dialogs = ClanDialogs.Instance!;
        var dialog = FlexibleWindow.Instance!;
        // The clan's name in the title shows that the membership was fetched, as it had just been
        // cleared in the client.
        Assert.True(scene.StepUntilReply(() => dialog.UI!.TittleText!.Text == "Night Owls 's" && !dialog.OnAnimation), "no options dialog");
        Assert.Equal(3, dialogs.grid!.data.Count); // a member views, leaves and sees the top clans, and does not invite
        Assert.Equal(GuildMemberPrivilege.Member, DBAuth.Instance!.UserGuildMember!.privilege);

        // Leaving asks once more before it is sent.
        Click(dialogs.grid, 1);
        // The first click changes only the status. The server is asked next and still knows the
        // clan, so nothing was sent yet.
        Assert.Equal(ClanDialogs.ConfirmLeave, dialogs.Status);
        Assert.NotNull(scene.GetAs(scene.Token, "guild/getUserGuild")["user_guild_data"]!["name"]);
        // The second click on the same cell confirms and sends the request.
        Click(dialogs.grid, 1);
        Assert.True(scene.StepUntilReply(() => dialogs.Status == ClanDialogs.Success), "not left");
        // Without a clan the dialog goes back to its first choice, under the title it has for
        // players who belong to none.
        Assert.True(scene.StepUntilReply(() => dialog.UI!.TittleText!.Text == "Clans Options" && !dialog.OnAnimation), "no choose dialog after leaving");
        Assert.False(DBAuth.Instance!.OnGuild);
    }

    /// <summary>
    /// One of two invitations becomes void between drawing the list and the click, so the row on
    /// the screen is out of date when it is accepted.
    /// </summary>
    [Fact]
    public void AnInvitationGoneMeanwhileIsSaidSoAndTheListShowsWhatIsLeft()
    {
        using var scene = new SocialScene();
        // Holds the leaders' tokens, not the clans' names: index 0 belongs to AAA and index 1 to
        // BBB.
        var clans = new List<string>();
        foreach (string tag in new[] { "AAA", "BBB" })
        {
            var (_, leader) = scene.NewAccount();
            scene.PostAs(leader, "guild/createGuild", ("guild_name", "Clan " + tag), ("guild_tag", tag), ("guild_description", ""));
            scene.PostAs(leader, "guild/inviteMember", ("to_user_id", scene.UserId), ("message", "from " + tag));
            clans.Add(leader);
        }
        var lobby = scene.Lobby.OpenLobby();
        lobby.InputClans();
        var dialogs = ClanDialogs.Instance!;
        var dialog = FlexibleWindow.Instance!;
        // Three cells are the choice of a player without a clan, and the second of them opens the
        // invitations.
        Assert.True(scene.StepUntilReply(() => dialogs.grid?.data.Count == 3 && dialog.IsOpenned && !dialog.OnAnimation), "no choose dialog");
        Click(dialogs.grid!, 1); // Convites
        Assert.True(scene.StepUntilReply(() => Kelvorn.Game.UI.Scroll.DynamicScrollWindow.Instance is { Oppened: true } w
            && w.GetData<GuildUserInvitationTemplateHandler>() is { ActiveElementCount: 2 }), "no invitations");
        var scroll = Kelvorn.Game.UI.Scroll.DynamicScrollWindow.Instance!;
        // Sorted by clan name, so rows[1] is Clan BBB in whatever order the list was drawn.
        var rows = scroll.GetData<GuildUserInvitationTemplateHandler>()!.ActiveElements.OrderBy(r => r.nameText!.Text).ToList();
        Assert.Equal(("Clan BBB", "from BBB"), (rows[1].nameText!.Text, rows[1].descriptionText!.Text));

        // Clan BBB is gone (its only member left): its invitation with it.
        scene.PostAs(clans[1], "guild/leaveGuild");
        rows[1].acceptButton!.OnClick.Invoke();
        var invitations = GuildUserInvitationController.Instance!;
        // The refused acceptance has to end in the expiry text and not in a general error.
        Assert.True(scene.StepUntilReply(() => invitations.Feedback == GuildUserInvitationController.Expired), "no expiry notice");
        // The void invitation is dropped and the one from Clan AAA stays.
        Assert.Single(invitations.invitations);
        Assert.True(scene.StepUntilReply(() => scroll.GetData<GuildUserInvitationTemplateHandler>() is { ActiveElementCount: 1 }), "the list was not redrawn");

        // The row is looked up again because the list was redrawn; the rows kept from before may
        // no longer be the shown ones.
        scroll.GetData<GuildUserInvitationTemplateHandler>()!.ActiveElements[0].declineButton!.OnClick.Invoke();
        Assert.True(scene.StepUntilReply(() => invitations.Feedback == GuildUserInvitationController.NoInvites), "no empty text");
        // The backend must agree that nothing is left, since an empty list in the window alone
        // would not prove that the decline was sent.
        Assert.Empty(scene.GetAs(scene.Token, "guild/listUserInvitations")["invitations"]!);
    }

    /// <summary>
    /// Checks the default tab first and then a change of tab, each with its own request.
    /// </summary>
    [Fact]
    public void TheRankingsOpenOnKillAndDailyAndATabAsksForItsCategory()
    {
        using var scene = new SocialScene();
        // A finished mission gives the account experience but no kills, so the first tab stays
        // empty and the second has one row.
        scene.PlayMission(101);
        var lobby = scene.Lobby.OpenLobby();
        lobby.InputUserRanking();
        Assert.True(scene.StepUntilReply(() => BaseRankingWindow.Instance is RankingWindow { firstTab: not null } && Kelvorn.Game.UI.Scroll.DynamicScrollWindow.Instance!.Oppened), "no rankings");
        var window = (RankingWindow)BaseRankingWindow.Instance!;
        Assert.Equal((Ranking.Kill, RankingInterval.Daily), (window._tempRanking, window._tempInterval));
        // The loading object is shown while a request runs. Waiting for it to go makes the empty
        // list below a real answer and not an early look.
        Assert.True(scene.StepUntilReply(() => !Kelvorn.Game.Core.Screens.GenericsManager.Instance!.loadingObject!.ActiveSelf), "the first request did not end");
        Assert.Empty(window.rows);

        // Moves the backend's own clock, so the test does not have to wait in real time.
        scene.Backend.Clock.Advance(TimeSpan.FromSeconds(3)); // the rankings answer 429 to a second ask within three seconds
        window.secondTab!.OnInputTab(0); // the empty tab takes no taps
        Assert.Equal(Ranking.Kill, window._tempRanking);
        window.secondTab.tabs[1].storeTab!.button!.OnClick.Invoke();
        // Checked before the reply: the tab sets the category at once, and the rows follow later.
        Assert.Equal(Ranking.Experience, window._tempRanking);
        Assert.True(scene.StepUntilReply(() => window.rows.Count == 1), "no experience row");
        // The mission played above is the only source of this score, and the only player in the
        // list comes first.
        Assert.Equal(100, window.rows[0].Score);
        Assert.Equal(1, window.rows[0].RankingPosition);
    }

    /// <summary>
    /// Raises the click event directly. The cell's component must exist by then, which is why
    /// callers wait for the dialog to settle first.
    /// </summary>
    private static void Click(FlexibleGridSettings grid, int cell) => grid.data[cell].Component!.button_component!.OnClick.Invoke();

    /// <summary>
    /// Sets the text and raises the end-edit event by hand, as leaving the field would. Callers
    /// check the buttons right afterwards, without a step.
    /// </summary>
    private static void Type(FlexibleInputSettings input, string text)
    {
        var field = input.Component!.inputField!;
        field.Text = text;
        field.OnEndEdit.Invoke(text);
    }
}
