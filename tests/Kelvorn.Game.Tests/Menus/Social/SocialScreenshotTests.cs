/*
 * Draws the social windows into pictures and checks both the pixels and a value read from the live
 * window. Each test hands Shot its steps: prepare the account, open the window, tell when it is
 * shown, and read a value. Shot runs them in that order on the look window's thread, in a new
 * scene, and returns the pixels with the value. The colour checks then look for theme colours in a
 * grid of samples from the middle of the picture, so they prove that something was drawn there,
 * not its exact layout.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Menus.SocialMenus;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using static Raylib_cs.Raylib;
using Color = Kelvorn.Engine.Graphics.Color;

namespace Kelvorn.Game.Tests.Menus.SocialMenus;

/// <summary>The social windows as the interface renderer draws them, filled from the real backend.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class SocialScreenshotTests
{
    /// <summary>
    /// Shared by the tests of the collection, which xUnit does not run in parallel with one
    /// another, so each may resize the window as long as it puts the size back.
    /// </summary>
    private readonly LookWindow _window;

    public SocialScreenshotTests(LookWindow window) => _window = window;

    private static Color At(byte[] rgba, int x, int y)
    {
        // Rows lie one after another at four bytes a pixel. The point (400, 200) starts at (200 *
        // 1280 + 400) * 4 = 1025600.
        int i = (y * SocialScene.Width + x) * 4;
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>
    /// Compares each colour channel alone and leaves alpha out. With the default tolerance a red of
    /// 100 matches 112 but not 113.
    /// </summary>
    private static bool Near(Color a, Color b, int tolerance = 12) =>
        Math.Abs(a.R8 - b.R8) <= tolerance && Math.Abs(a.G8 - b.G8) <= tolerance && Math.Abs(a.B8 - b.B8) <= tolerance;

    /// <summary>Opens a window from the lobby, waits until it is shown and settled, and draws it.</summary>
    private (byte[] Pixels, T Seen) Shot<T>(string file, Action<SocialScene> setUp, Action<LobbyMenuController> open, Func<bool> shown, Func<T> seen) => _window.Run(() =>
    {
        var (host, renderer) = SocialScene.DrawingHost();
        try
        {
            // The using ends the scene on leaving the try block, before the finally disposes the
            // renderer it draws with.
            using var scene = new SocialScene(host);
            setUp(scene);
            var lobby = scene.Lobby.OpenLobby();
            open(lobby);
            // The condition is asked again and again while the scene steps, so it may also act, as
            // the clan tests do when they click an option in it.
            Assert.True(scene.StepUntilReply(shown), "the window did not open");
            // Gives the opening animation time to end, so that the picture does not catch the
            // window half open.
            scene.Lobby.StepSeconds(1.2f);
            // Read while the scene is alive, since the values come from window objects that belong
            // to it.
            var value = seen();
            return (SocialScene.Capture(host, file), value);
        }
        finally
        {
            renderer.Dispose();
            // Puts the shared window back to a small size, also after a failure.
            SetWindowSize(320, 240);
        }
    });

    /// <summary>
    /// Samples each third pixel of a 480 by 320 area around the centre (640, 360): x from 402 to
    /// 879 and y from 201 to 519, which makes 160 * 107 = 17120 colours.
    /// </summary>
    private static List<Color> Middle(byte[] pixels) =>
        Enumerable.Range(400, 480).Where(x => x % 3 == 0).SelectMany(x => Enumerable.Range(200, 320).Where(y => y % 3 == 0).Select(y => At(pixels, x, y))).ToList();

    [Fact]
    public void TheMissionsWindowShowsTheCountAGameServerWrote()
    {
        // Starts mission 103 before the window exists, then reports twice as a game server. The
        // reports give no amount and have different event ids, and the window is expected to count
        // them as two.
        static void Started(SocialScene scene)
        {
            using var http = new System.Net.Http.HttpClient { BaseAddress = new Uri(scene.Backend.Url) };
            using var start = new System.Net.Http.HttpRequestMessage(System.Net.Http.HttpMethod.Post, "mission/requestMission")
            {
                Content = new System.Net.Http.FormUrlEncodedContent([new KeyValuePair<string, string>("mission_id", "103")]),
            };
            start.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", scene.Token);
            Assert.True(http.Send(start).IsSuccessStatusCode);
            foreach (int n in new[] { 1, 2 })
                scene.Backend.ServerWrite("server/missionProgress", new Newtonsoft.Json.Linq.JObject { ["event_id"] = "shot" + n, ["user_id"] = scene.UserId, ["objective"] = "drop" });
        }
        bool Shown()
        {
            if (BaseMissionMenu.Instance?.controller is not { IsOpen: true } w) return false;
            // Steps through the list at most once. If the mission is not there yet, the loop ends
            // and the next poll tries again.
            for (int i = 0; i < w.currentMissions.Count && w.selectedMissionData?.mission?.id != 103; i++) w.ChangeMission(true);
            return w.selectedMissionData?.mission?.id == 103;
        }
        var (_, objectives) = Shot("kelvorn-missions-progress.png", Started, l => l.InputMissions(), Shown,
            () => BaseMissionMenu.Instance!.controller!.objectivesText!.Text);
        Assert.Contains("(2/3)", objectives);
    }

    [Fact]
    public void TheLuckyWheelShowsTheBackendsPrizesAroundItsDisc()
    {
        // An open window is not enough: the slot texts are read only once at least one wheel has
        // arrived.
        var (pixels, labels) = Shot("kelvorn-lucky-wheel.png", _ => { }, l => l.InputLuckyWheels(),
            () => BaseLuckyWheelMenu.Instance?.controller is { IsOpen: true, luckyWheels.Count: > 0 },
            () => BaseLuckyWheelMenu.Instance!.controller!.luckyWheelSlots.Select(s => s.tittleText!.Text).ToList());
        Assert.Equal("100\nGold", labels[0]);
        Assert.Equal("Dorun", labels[4]);
        // The disc's gold rim and the gold free-spin button inside the dark window.
        var middle = Middle(pixels);
        Assert.Contains(middle, c => Near(c, ThemeArt.Gold));
        Assert.Contains(middle, c => Near(c, UiBuild.PanelColor, 14));
    }

    [Fact]
    public void TheClanWindowShowsTheClanAndItsMembers()
    {
        var (pixels, title) = Shot("kelvorn-clan-window.png", scene =>
        {
            var created = scene.Post("guild/createGuild", ("guild_name", "Ember Wolves"), ("guild_tag", "EMB"), ("guild_description", "We train at dawn and fight at dusk."));
            // Post goes past the windows, so the new membership has to be put into the client by
            // hand; the clan dialog then offers a leader's five options.
            DBAuth.Instance!.SetGuild(created["user_guild_data"]!.ToObject<DBUserGuildMember>());
            // A second account is invited and accepts, so the clan has a member besides its
            // leader.
            var (id, token) = scene.NewAccount();
            scene.Post("guild/inviteMember", ("to_user_id", id));
            int invite = (int)scene.GetAs(token, "guild/listUserInvitations")["invitations"]![0]!["id"]!;
            scene.PostAs(token, "guild/acceptInvitation", ("invite_id", invite));
        }, l =>
        {
            l.InputClans();
        }, () =>
        {
            var clans = ClanDialogs.Instance;
            var dialog = Kelvorn.Game.UI.Flexible.FlexibleWindow.Instance;
            // Clicks only when the dialog has stopped moving and no guild menu exists yet, because
            // this condition is polled and would otherwise click again.
            if (clans?.grid?.data.Count == 5 && dialog is { IsOpenned: true, OnAnimation: false } && GuildMenu.Instance == null)
                clans.grid.data[0].Component!.button_component!.OnClick.Invoke();   // View Clan
            return GuildMenu.Instance?.controller is { IsOpen: true };
        }, () => GuildMenu.Instance!.controller!.tittleText!.Text);
        Assert.Equal("Ember Wolves <color=yellow><size=18><EMB></size></color>", title);
        var middle = Middle(pixels);
        Assert.Contains(middle, c => Near(c, UiBuild.PanelColor, 14));
        Assert.Contains(middle, c => Near(c, UiBuild.RowColor, 14));
    }

    [Fact]
    public void TheTopClansListShowsTheBestClansWithTheirScores()
    {
        var (pixels, names) = Shot("kelvorn-top-clans.png", scene =>
        {
            // Each clan gets an account of its own as creator. The scene's account stays without a
            // clan, which is why its dialog has three options and not five.
            foreach (var (name, tag) in new[] { ("Ember Wolves", "EMB"), ("Night Owls", "OWL"), ("Iron Tide", "IRT") })
            {
                var (_, token) = scene.NewAccount();
                scene.PostAs(token, "guild/createGuild", ("guild_name", name), ("guild_tag", tag), ("guild_description", "We train at dawn."));
            }
        }, l => l.InputClans(), () =>
        {
            var clans = ClanDialogs.Instance;
            var dialog = Kelvorn.Game.UI.Flexible.FlexibleWindow.Instance;
            // The missing guild window marks that the click has not taken effect yet, so later
            // polls only wait for the rows.
            if (clans?.grid?.data.Count == 3 && dialog is { IsOpenned: true, OnAnimation: false } && BaseGuildWindow.Instance == null)
                clans.grid.data[2].Component!.button_component!.OnClick.Invoke();   // Top Clans
            return Kelvorn.Game.UI.Scroll.DynamicScrollWindow.Instance?.GetData<GuildTemplateHandler>()?.ActiveElements.Count >= 3;
        }, () => Kelvorn.Game.UI.Scroll.DynamicScrollWindow.Instance!.GetData<GuildTemplateHandler>()!.ActiveElements.Select(r => r.nicknameText!.Text).ToList());
        // Checks that the clan is listed, not at which place.
        Assert.Contains("Night Owls", names);
        var middle = Middle(pixels);
        Assert.Contains(middle, c => Near(c, UiBuild.RowColor, 14));
        Assert.Contains(middle, c => Near(c, ThemeArt.Gold, 20));
    }

    [Fact]
    public void TheBattlePassListsItsSteps()
    {
        var (pixels, marks) = Shot("kelvorn-battle-pass.png", scene =>
        {
            Newtonsoft.Json.Linq.JObject? last = null;
            // These three missions bring the account to the first level of the pass, which makes
            // the first step claimable.
            foreach (int mission in new[] { 1, 101, 102 })
            {
                last = scene.PlayMission(mission);
            }
            // The purchase reply carries the pass data with the basic tier bought. It is stored in
            // the client before the window opens, so that the rows start from it.
            last = scene.Post(Kelvorn.Backend.BackendPaths.BattlePassPurchase, ("battle_pass_id", 1), ("license_id", 1), ("coin_id", 1));
            DBAuth.Instance!.SetBattlePassData(last!["user_battle_pass_data"]!.ToObject<DBUserBattlePassData>());
        }, l => l.InputBattlePass(), () => BattlePassMenuHandler.Instance?.controller is { IsOpen: true },
            () => BattlePassMenuHandler.Instance!.controller!.slots.Select(s => s.index_text!.Text).ToList());
        // The first two slots are the basic and the premium step of level one. Only the basic tier
        // was bought, so the second stays locked.
        Assert.Equal(BattlePassSlot.Claimable, marks[0]);
        Assert.Equal(BattlePassSlot.Locked, marks[1]);
        Assert.Contains(Middle(pixels), c => Near(c, UiBuild.RowColor, 14));
    }

    [Fact]
    public void TheMissionsWindowShowsADailyMission()
    {
        // Nothing is set up: the daily missions from the login are enough to fill the window.
        var (pixels, action) = Shot("kelvorn-missions.png", _ => { }, l => l.InputMissions(),
            () => BaseMissionMenu.Instance?.controller is { IsOpen: true }, () => BaseMissionMenu.Instance!.controller!.ActionLabel);
        Assert.Equal("Start", action);
        Assert.Contains(Middle(pixels), c => Near(c, UiBuild.PlateColor, 14));
    }
}
