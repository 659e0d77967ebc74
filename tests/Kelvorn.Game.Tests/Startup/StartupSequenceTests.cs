/*
 * Runs the start-up driver against a real loopback backend and checks where it ends: in the main
 * scene, in the start-up scene with the menu turned off, or in a stop with a notice. One theory
 * covers the cases. It first breaks or prepares one thing per case, then loads the start-up scene,
 * records statuses, step changes and the banner while frames run, and finally compares these
 * records. The preparation has to come before the scene loads, and the handlers have to be
 * attached before the driver's first frame.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core.Startup;

namespace Kelvorn.Game.Tests.Startup;

/// <summary>The start-up driver from its first frame to the main scene or to one of its stops, on the fixed clock.</summary>
public sealed class StartupSequenceTests
{
    /// <summary>Platform services that refuse both the silent and the interactive sign-in.</summary>
    private sealed class RefusingServices : IGameServices
    {
        /// <summary>
        /// Counts silent and interactive attempts together, so 2 means that one followed the other
        /// and 0 that the platform was not asked.
        /// </summary>
        public int Calls;
        public string LocalUserId => "";
        public void SetDebugLog(bool on) { }
        public void Activate() { }
        /// <summary>
        /// The result is delivered inside the call, before it returns, so the driver has to cope
        /// with an immediate answer.
        /// </summary>
        public void AuthenticateSilently(Action<SignInStatus> onResult) { Calls++; onResult(SignInStatus.Canceled); }
        public void AuthenticateInteractively(Action<SignInStatus> onResult) { Calls++; onResult(SignInStatus.Canceled); }
    }

    public enum Case { Success, TestMode, StayWithoutMenu, CatalogueFails, DatabaseFails, UpdateRequired, SignInFails, LoginFails, Banned }

    /// <summary>
    /// Title and message are compared only for cases that end in a stop; the Done rows leave them
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(Case.Success, StartupStage.Done, "", "")]
    [InlineData(Case.TestMode, StartupStage.Done, "", "")]
    [InlineData(Case.StayWithoutMenu, StartupStage.Done, "", "")]
    [InlineData(Case.CatalogueFails, StartupStage.StoppedCatalogueFailed, "Login", "Internal error: 404 :False False")]
    [InlineData(Case.DatabaseFails, StartupStage.StoppedDatabaseFailed, "Error", "The item database could not be downloaded (0).")]
    [InlineData(Case.LoginFails, StartupStage.StoppedLoginFailed, "Login", "The server could not sign you in (422). Please try again.")]
    [InlineData(Case.UpdateRequired, StartupStage.StoppedUpdateRequired, "Attention", "Please update")]
    [InlineData(Case.Banned, StartupStage.StoppedBanned, "banned", PrePatcherMenuController.BanMessage)]
    [InlineData(Case.SignInFails, StartupStage.StoppedSignInFailed, "Error", "Google Play Sign Fail, code: Canceled")]
    public void TheSequenceEndsInTheMainSceneOrInItsStop(Case c, StartupStage end, string title, string message)
    {
        var refusing = new RefusingServices();
        // Test mode also gets the refusing services, so that a platform sign-in would show up in
        // their call count. Other cases pass null and get the fixture's local services.
        using var f = new StartupFixture(services: c == Case.SignInFails || c == Case.TestMode ? refusing : null);
        string playerId = c == Case.TestMode ? "g12345678901234567890" : "";
        if (c == Case.LoginFails)
        {
            f.Lua.testeMode = true;
            f.Lua.testAccountId = "bad\u0001id"; // the server refuses an id with a control character
        }
        // Declared after the fixture, so it is disposed first, while the host that owns its
        // main-thread queue is still alive.
        using var nowhere = new DBConx("http://127.0.0.1:1/api/", f.Host.MainThread, TimeSpan.FromSeconds(20)); // nothing listens there
        // Only the item database uses the dead connection. The catalogue still loads, so the
        // failure falls in the database step, and the notice shows code 0 because no HTTP reply
        // came.
        if (c == Case.DatabaseFails) DBItemController.Instance!.Conx = nowhere;
        if (c == Case.TestMode)
        {
            f.Lua.testeMode = true;
            f.Lua.testAccountId = playerId;
            f.RegisterAccount(playerId, "tester");
        }
        else if (c is Case.Success or Case.Banned or Case.StayWithoutMenu)
        {
            // An install that already has an account with a name.
            var services = new LocalGameServices(f.Preferences);
            // This instance shares the fixture's preferences with the installed services, so the
            // start-up later signs in with the same id and finds the account registered here.
            services.AuthenticateSilently(_ => { });
            playerId = services.LocalUserId;
            f.RegisterAccount(playerId, c == Case.Banned ? "banned1" : "player1");
            // The ban has to follow the registration: it updates an existing user row and asserts
            // that exactly one row changed.
            if (c == Case.Banned) f.Ban(playerId);
        }
        // The backend answers this path with 404, the code the expected message carries.
        if (c == Case.CatalogueFails) KelvornControllerPatcher(f).URL_Patcher = "patcher/gone";
        // The fixture sets version 1; lowering it to 0 is what brings up the update notice.
        if (c == Case.UpdateRequired) f.Lua.GeneralSettings.appVersion = 0;

        // The start-up screen shows the banner once the ad provider is ready and hides it before the main scene.
        f.Lua.advertsing.bannerUnitIds.Add("banner-test");
        var ads = Kelvorn.Game.Core.Ads.AdmobHandler.Create(f.Host, f.Lua);
        // Latched during the loop, because the banner is gone again by the time the main scene is
        // active and a check at the end would miss it.
        bool bannerShown = false;
        var statuses = new List<(string Text, double At)>();
        var steps = new List<(int Step, double At)>();
        // Loading steps one frame, which creates the driver but leaves it in NotStarted. The
        // handlers attached below therefore still catch the first status.
        f.LoadStartupScene();
        var driver = f.Driver!;
        var configured = new List<(int? Definition, int? Record)>();
        if (c == Case.StayWithoutMenu)
        {
            // Has to be set before the driver starts. The start-up then stays in its own scene and
            // hands the character to this callback instead of loading the main scene.
            driver.loadMenu = false;
            driver.configureCharacter = (definition, record) => configured.Add((definition?.characterId, record?.character_id));
        }
        driver.OnStatus += s => statuses.Add((s, f.Host.Time.TimeSinceStart));
        int lastStep = driver.currentStep;
        steps.Add((lastStep, f.Host.Time.TimeSinceStart));
        // Relies on the order of StartupStage: running stages compare below Done and the stops
        // above it. A missing driver counts as Done, since its scene may already have been
        // replaced.
        bool Finished() => f.Host.Scenes.ActiveScene.Name == "Main" || (f.Driver?.Stage ?? StartupStage.Done) >= StartupStage.Done;
        Assert.Equal(StartupStage.NotStarted, driver.Stage); // its start runs on the first frame of the scene
        // StepUntil evaluates this condition before each frame, so it also serves as the per-frame
        // recorder. A step that came and went within one frame would not be recorded.
        Assert.True(f.StepUntil(() =>
        {
            var d = f.Driver;
            if (d != null && d.currentStep != lastStep) { lastStep = d.currentStep; steps.Add((lastStep, f.Host.Time.TimeSinceStart)); }
            bannerShown |= ads.bannerView != null;
            return Finished();
        }), $"start-up stalled in {f.Driver?.Stage}");
        // Six more frames, so the checks see the state after the finish has settled and not the
        // very frame in which it was reached.
        f.StepSeconds(0.1f);

        var notices = StartupNotices.Instance;
        if (c == Case.StayWithoutMenu)
        {
            Assert.Equal((StartupStage.Done, StartupScene.Name), (f.Driver!.Stage, f.Host.Scenes.ActiveScene.Name));
            int equipped = DBAuth.Instance!.EquippedCharacterId;
            Assert.Equal(new[] { ((int?)null, (int?)equipped) }, configured); // no definitions in these settings; the owned record is given
        }
        else if (end == StartupStage.Done)
        {
            Assert.Equal("Main", f.Host.Scenes.ActiveScene.Name);
            Assert.Equal(c == Case.TestMode ? "tester" : "player1", DBAuth.Instance!.User!.nickname);
            Assert.True(DBConx.Instance!.IsAuthenticated());
            // The 0 was read before the loop and the rest were seen at frame boundaries, so each
            // step has to last at least one frame.
            Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, steps.Select(s => s.Step));
            // 3/5, 4/5 and 5/5 follow 2/5 at 0.2 s intervals.
            for (int i = 3; i < 6; i++) Assert.InRange(steps[i].At - steps[i - 1].At, 0.19, 0.22);
            // Passes when there is no notice object as well as when it is closed; only an open
            // notice fails.
            Assert.Null(notices is { IsOpen: true } ? notices : null);
            Assert.True(bannerShown);
            Assert.Null(ads.bannerView);
            // A delegate with no subscribers is null, so this shows that the start-up removed its
            // banner action on the way out.
            Assert.Null(ads.OnInitializeEvent);
            Assert.Equal(0, refusing.Calls); // test mode never asks the platform
        }
        else
        {
            Assert.Equal(end, f.Driver!.Stage);
            Assert.NotNull(notices);
            Assert.True(notices!.IsOpen);
            Assert.Equal((title, message), (notices.Title, notices.Message));
        }

        var texts = statuses.Select(s => s.Text).ToList();
        switch (c)
        {
            case Case.Success:
                Assert.Equal(new[]
                {
                    "Starting", "Loading", "Loading Patcher", "Loading Patcher Sucess!", "Loading Patcher Sucess Complete!",
                    "Loading Database...", "Loading Database Complete!", "Init Google Play Services", "Signing in", "Welcome", "",
                }, texts);
                double At(string s) => statuses.First(x => x.Text == s).At;
                // Both statuses carry the same game time, which means they were set in the same
                // frame.
                Assert.InRange(At("Loading Patcher") - At("Loading"), -0.001, 0.001);
                // A wait of 0.3 s is 18 frames of 1/60 s. The range admits 18 or 19 frames (0.300
                // or 0.317 s) but not 17 (0.283 s).
                Assert.InRange(At("Loading Database...") - At("Loading Patcher Sucess Complete!"), 0.29, 0.32);
                Assert.InRange(At("Init Google Play Services") - At("Loading Database Complete!"), 0.29, 0.32);
                break;
            case Case.UpdateRequired:
                Assert.Equal(new[] { "Update" }, notices!.Buttons);
                Assert.False(notices.HasCloseButton);
                // Pressed twice on purpose: the notice stays open after its button, so the user
                // can come back and open the store page again.
                Assert.True(notices.PressButton("Update"));
                Assert.True(notices.PressButton("Update"));
                Assert.Equal(new[] { "market://details?id=" + f.Host.App.Identifier, "market://details?id=" + f.Host.App.Identifier }, f.OpenedUrls);
                Assert.True(notices.IsOpen);
                Assert.DoesNotContain("Init Google Play Services", texts);
                break;
            case Case.Banned:
                // The counter keeps the step at which the start-up stopped: 1 for login and ban
                // stops, 0 when the catalogue fails.
                Assert.Equal(1, f.Driver!.currentStep);
                Assert.NotNull(ads.OnInitializeEvent); // a stop leaves the banner action subscribed
                Assert.False(notices!.HasCloseButton);
                break;
            case Case.SignInFails:
                Assert.Equal(2, refusing.Calls); // silent, then interactive
                Assert.Equal("Error: Google Play Services", texts[^1]);
                Assert.True(notices!.HasCloseButton);
                // The notice closes once a frame has run. Closing it does not resume the start-up,
                // so the stage stays at the stop.
                notices.PressClose();
                f.Host.Step(StartupFixture.Frame);
                Assert.False(notices.IsOpen);
                Assert.Equal(StartupStage.StoppedSignInFailed, f.Driver!.Stage);
                break;
            case Case.LoginFails:
                Assert.Equal(new[] { LoginOrRegister.RetryButton }, notices!.Buttons);
                Assert.Equal(1, f.Driver!.currentStep);
                break;
            case Case.DatabaseFails:
                // No completion status follows a failed download, so the loading text stays the
                // last one.
                Assert.Equal("Loading Database...", texts[^1]);
                break;
            case Case.CatalogueFails:
                Assert.False(notices!.HasCloseButton);
                Assert.Equal(0, f.Driver!.currentStep);
                break;
        }
    }

    /// <summary>
    /// Reads the KelvornController singleton, so a fixture has to exist before the call.
    /// </summary>
    private static DBPatcher KelvornControllerPatcher(StartupFixture f) => KelvornController.Instance!.Patcher;
}
