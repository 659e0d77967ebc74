/*
 * Checks start-up pieces against an engine host that is stepped by hand, so timed behaviour is
 * measured in frames of 1/60 second rather than in real time. Tests that need the component holder
 * get it from NewHost, which publishes it as a static instance, and must dispose the host they
 * receive. Sign-in is driven by a scripted service whose answers come back at once, while the
 * player id test uses the local service over in-memory preferences. The review counter runs on a
 * bare component with no holder.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Storage;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Startup;

namespace Kelvorn.Game.Tests.Startup;

/// <summary>The loading bars, the platform sign-in with its local stand-in, and the focus flag.</summary>
public sealed class BarsSignInAndFocusTests
{
    /// <summary>
    /// Register has to come before StaticComponents.Instance is read, because the code counts on an
    /// instance being there by then. One frame is run before the holder is handed out, so
    /// frame-driven set-up has had a turn. The caller owns the host and disposes it.
    /// </summary>
    private static (EngineHost Host, StaticComponents Holder) NewHost()
    {
        var host = new EngineHost();
        var lua = new Lua();
        HolderTemplate.Register(host, lua);
        var holder = StaticComponents.Instance!;
        host.Step(1f / 60);
        return (host, holder);
    }

    /// <summary>
    /// The width is the amount times 245, so 0.4 gives 98, while the height stays at 5 whatever the
    /// amount. Widths are compared to three decimals because the layout works in floats.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 98f)]
    [InlineData(1f, 245f)]
    public void SetAmountSizesTheBarTo245UnitsAtFull(float amount, float width)
    {
        var (host, _) = NewHost();
        using (host)
        {
            var bar = host.Build(LoadingBarTemplate.Build).GetComponent<LoadingBar>()!;
            bar.SetAmount(amount);
            Assert.Equal(width, bar.barRect!.Rect.Width, 3);
            Assert.Equal(5f, bar.barRect.Rect.Height, 3);
        }
    }

    /// <summary>
    /// The two starts overlap on one bar. The first runs from frame 0 and the second from frame 15,
    /// each for 0.5 seconds, which is 30 frames. At frame 31 the first has passed its time and the
    /// second has run for 16 frames, so the counts are 1 and 0. At frame 47 the second has run for
    /// 32 frames and the counts are 1 and 1.
    /// </summary>
    [Fact]
    public void TheTimedBarFillsOverItsTimeAndASecondStartCallsItsOwnCompletion()
    {
        var (host, _) = NewHost();
        using (host)
        {
            var canvas = new SceneObject("canvas", new RectTransform()).AddComponent<Canvas>();
            var controller = new SceneObject("bars").AddComponent<LoadingBarController>();
            controller.parent = canvas.RectTransform;
            int first = 0, second = 0;
            controller.Initialize(0.5f, () => first++);
            var bar = controller._loadingBar!;
            Assert.Same(canvas.RectTransform, bar.Transform.Parent);
            host.StepFrames(15, 1f / 60);
            // 15 frames are 0.25 of 0.5 seconds, so the fill is near one half; the margin absorbs
            // a frame of difference in when counting begins.
            Assert.InRange(bar.bar_image!.FillAmount, 0.45f, 0.55f);
            controller.Initialize(0.5f, () => second++);
            host.StepFrames(16, 1f / 60);
            Assert.Equal((1, 0), (first, second)); // ends only once the time is passed
            // The first run's end hides the bar even though the second run is still counting, and
            // the second completion arrives regardless.
            Assert.False(bar.SceneObject.ActiveSelf);
            host.StepFrames(16, 1f / 60);
            Assert.Equal((1, 1), (first, second));
            Assert.Same(bar, controller._loadingBar);
        }
    }

    /// <summary>
    /// Answers both sign-in calls synchronously with fixed results, so a test can assert straight
    /// after Login without stepping the host. The user id depends on the scripted results alone,
    /// not on which call was made.
    /// </summary>
    private sealed class ScriptedServices(SignInStatus silent, SignInStatus manual) : IGameServices
    {
        public string LocalUserId => silent == SignInStatus.Success || manual == SignInStatus.Success ? "p1" : "";
        public bool DebugLog;
        public void SetDebugLog(bool on) => DebugLog = on;
        public void Activate() { }
        public void AuthenticateSilently(Action<SignInStatus> onResult) => onResult(silent);
        public void AuthenticateInteractively(Action<SignInStatus> onResult) => onResult(manual);
    }

    /// <summary>
    /// The first case scripts a failing interactive step after a silent success, so a needless
    /// second attempt would show up as an extra result. In the last case the error carries the
    /// interactive status, InternalError, and not the earlier Canceled.
    /// </summary>
    [Theory]
    [InlineData(SignInStatus.Success, SignInStatus.InternalError, "ok")]
    [InlineData(SignInStatus.Canceled, SignInStatus.Success, "ok")]
    [InlineData(SignInStatus.Canceled, SignInStatus.InternalError, "Google Play Sign Fail, code: InternalError")]
    public void SignInTriesSilentlyThenInteractivelyAndCallsBackOnce(SignInStatus silent, SignInStatus manual, string expected)
    {
        var (host, holder) = NewHost();
        using (host)
        {
            var services = new ScriptedServices(silent, manual);
            StartupServices.Install(holder, services);
            var login = GooglePlayLogin.Instance!;
            var results = new List<string>();
            login.Login(() => results.Add("ok"), results.Add);
            Assert.Equal(new[] { expected }, results);
            Assert.True(login.IsLoginStarted);
            Assert.Equal(expected == "ok", login.IsLoginSucess);
            Assert.False(services.DebugLog);
            var key = holder.GetComponent<Kelvorn.Game.Backend.Client.UserProfile>()!.SocialKey;
            // The profile receives a social key on success and keeps an empty one after a failure.
            Assert.Equal(expected == "ok" ? GooglePlayLogin.SocialKeyPlaceholder : "", key);
        }
    }

    [Fact]
    public void TheLocalPlayerIdIsRandomPerInstallAndKeptAcrossRuns()
    {
        // A new service over the same preferences stands for another run of the same install;
        // fresh in-memory preferences stand for another install.
        string Id(Preferences prefs)
        {
            var s = new LocalGameServices(prefs);
            s.AuthenticateSilently(_ => { });
            return s.LocalUserId;
        }
        var install = Preferences.InMemory();
        string first = Id(install);
        Assert.True(LocalGameServices.IsWellFormed(first));
        Assert.Equal(first, Id(install));
        Assert.NotEqual(first, Id(Preferences.InMemory()));
        install.SetString(LocalGameServices.PlayerIdKey, "g00000000000000000000"); // a shared, guessable id is not kept
        string replaced = Id(install);
        Assert.True(LocalGameServices.IsWellFormed(replaced));
        Assert.NotEqual(first, replaced);
        Assert.Equal(21, GooglePlayLogin.SocialKeyPlaceholder.Length);
    }

    /// <summary>
    /// The wait is two seconds, or 120 frames, and the checks use 121 so that rounding in the
    /// summed frame times cannot leave it just short. The same wait applies after start-up. After
    /// the regain, 60 frames are still refused and 61 more make 121.
    /// </summary>
    [Fact]
    public void FocusIsRefusedForTwoSecondsAfterEachRegain()
    {
        var (host, holder) = NewHost();
        using (host)
        {
            StartupServices.Install(holder, new LocalGameServices(null));
            var app = APPController.Instance!;
            host.Step(1f / 60);
            Assert.False(app.InFocus);
            host.StepFrames(121, 1f / 60);
            Assert.True(app.InFocus);
            host.SetFocus(false);
            Assert.True(app.InFocus); // losing focus changes nothing
            host.SetFocus(true);
            Assert.False(app.InFocus);
            host.StepFrames(60, 1f / 60);
            Assert.False(app.InFocus); // a reward one second after coming back is refused
            host.StepFrames(61, 1f / 60);
            Assert.True(app.InFocus);
        }
    }

    /// <summary>
    /// Requests go on being counted after the grant, but the grant is not repeated: 2 plus 4
    /// requests leave a launch count of 6 and a total of 1.
    /// </summary>
    [Fact]
    public void ReviewCountersGrantTheSingleReviewOnTheSecondRequest()
    {
        using var host = new EngineHost();
        var login = new SceneObject("login").AddComponent<GooglePlayLogin>();
        login.RequestReview();
        Assert.Equal(0, login.totalReviews);
        login.RequestReview();
        Assert.Equal(1, login.totalReviews);
        for (int i = 0; i < 4; i++) login.RequestReview();
        Assert.Equal((6, 1), (login.launchReviewCount, login.totalReviews));
    }
}
