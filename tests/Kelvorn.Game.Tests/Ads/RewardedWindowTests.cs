/*
 * Drives the rewarded-video coin window end to end against a real backend, with the ad handler,
 * menu and request controller built as scene objects on an engine host that the tests step by
 * hand. One backend, with its database and clock, serves the whole class, while each test gets its
 * own host, scene, inventory and window. A typical test logs in, loads an ad, opens the window,
 * taps a slot, steps past the video, closes the ad session and keeps stepping until the reply
 * arrives. The tests then compare the balance, the coins asked for, the number of currency updates
 * and the fly-in animation.
 */
using System.Numerics;
using Kelvorn.Backend;
using Kelvorn.Engine;
using Kelvorn.Engine.Ads;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Tweens;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.Ads;

/// <summary>The real backend on loopback, with a clock the tests move, shared by the window tests.</summary>
public sealed class AdBackendFixture : IDisposable
{
    /// <summary>
    /// The random suffix gives each fixture its own directory, so a database left by an earlier run
    /// is never opened again.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kelvorn-ads-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The directory has to exist before the server is given a database path inside it. Server and
    /// Clock are property initializers, so both are ready when this body runs. Tests must take the
    /// address from Url, which holds whatever Start returned.
    /// </summary>
    public AdBackendFixture()
    {
        Directory.CreateDirectory(_dir);
        Url = Server.Start(0, Path.Combine(_dir, "db.sqlite"), new BackendOptions { DevelopmentMode = true, Clock = Clock });
    }

    public BackendServer Server { get; } = new();

    public ManualClock Clock { get; } = new();

    public string Url { get; }

    /// <summary>
    /// The server stops before the delete so that it no longer uses the database file. An
    /// IOException is swallowed, so a file still in use leaves a temp directory behind rather than
    /// failing the run; other exceptions still surface.
    /// </summary>
    public void Dispose()
    {
        Server.Stop();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Only GetUtcNow is overridden, so the date stands still until a test assigns Now, however
    /// long the test takes in real time.
    /// </summary>
    public sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }
}

/// <summary>The rewarded-video coin window from the tap to the coins landing in the currency bar.</summary>
public sealed class RewardedWindowTests : IClassFixture<AdBackendFixture>, IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly AdBackendFixture _backend;
    private readonly EngineHost _host = new();
    private readonly AdProvider _ads;
    private readonly DBConx _conx;
    /// <summary>
    /// The request controller is handed this same object, so a grant shows up here and tests can
    /// read the balance without asking the backend again.
    /// </summary>
    private readonly DBInventory _inventory = new();
    private readonly AdmobHandler _handler;
    private readonly AdvertsingMenu _menu;
    private readonly DBAdvertisingController _requests;
    private readonly CountingRewards _rewards;
    private readonly CurrencyBar _bar = new();
    /// <summary>
    /// Raised through the MenuEvents handler added in the constructor. Tests use it both as a
    /// result and as the signal that a reward has been fully handled.
    /// </summary>
    private int _currencyUpdates;

    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so everything built here
    /// starts fresh; only the fixture carries over.
    /// </summary>
    public RewardedWindowTests(AdBackendFixture backend)
    {
        _backend = backend;
        _ads = AdProvider.Of(_host);
        _conx = new DBConx(backend.Url, _host.MainThread, TimeSpan.FromSeconds(20));

        new SceneObject("holder").AddComponent<StaticComponents>();
        var main = new SceneObject("main canvas", new RectTransform()).AddComponent<Canvas>();
        main.IsMain = true;
        new SceneObject("canvases").AddComponent<CanvasManager>().mainCanvas = main;
        new SceneObject("tweens").AddComponent<SimpleTweenMotor>();
        new SceneObject("menu events").AddComponent<MenuEvents>().OnUpdateCurrency += () => _currencyUpdates++;

        // The currency bar's coin slot sits at the top right of the screen.
        var slot = AdUi.Rect("coin 1 slot", main.RectTransform, Vector2.One, Vector2.One, new Vector2(-60, -20), new Vector2(80, 30));
        // Coin 1 is the only id with a slot; the bar answers null for the rest.
        _bar.Slots[1] = slot;

        _handler = new SceneObject("ads").AddComponent<AdmobHandler>();
        // Neither automatic ads nor placeholders are on, so a test has an ad only after it calls
        // LoadRewardedAds itself.
        _handler.settings = new Lua { initializeAds = false };
        _handler.usePlaceholderAds = false;
        _handler.rewardedUnits.Add(new("rewarded-1"));

        _requests = new SceneObject("requests").AddComponent<DBAdvertisingController>();
        _requests.Conx = _conx;
        _requests.Inventory = _inventory;
        // This wrapper is not handed _requests, yet it depends on that controller being in the
        // scene: destroying it makes the call fail, as a test below shows.
        _rewards = new CountingRewards(new AdRewardRequests());
        _menu = new SceneObject("coin window").AddComponent<AdvertsingMenu>();
        _menu.rewardRequests = _rewards;
        _menu.currencySlots = _bar;
        _menu.focus = new SceneObject("focus").AddComponent<AppFocusGate>();
        _host.Step(Frame);
    }

    /// <summary>
    /// The connection was given the host's main-thread queue, so it is disposed while that host
    /// still exists.
    /// </summary>
    public void Dispose()
    {
        _conx.Dispose();
        _host.Dispose();
    }

    private sealed class CurrencyBar : ICurrencySlotSource
    {
        public readonly Dictionary<int, RectTransform> Slots = new();

        public RectTransform? GetCurrencySlot(int coinId) => Slots.GetValueOrDefault(coinId);
    }

    /// <summary>The real request wrapper, counting the calls the window makes.</summary>
    private sealed class CountingRewards(IAdRewardRequests inner) : IAdRewardRequests
    {
        public readonly List<int> Asked = new();

        /// <summary>
        /// The id is noted before the call is forwarded, so Asked also holds requests that the
        /// backend later refuses or never answers.
        /// </summary>
        public void AllowUserReward(int coinId, Action? onSuccess, Action<DBRequestError>? onFail)
        {
            Asked.Add(coinId);
            inner.AllowUserReward(coinId, onSuccess, onFail);
        }
    }

    /// <summary>
    /// Turns seconds into whole frames, for example 1.2 s into 72 and 6 s into 360. Rounding
    /// matters because a float quotient just under 72 would be cut to 71 by the cast alone.
    /// </summary>
    private void Seconds(float s) => _host.StepFrames((int)MathF.Round(s / Frame), Frame);

    // Backend replies come back through the main-thread queue: step the host until they have.
    private bool Until(Func<bool> condition)
    {
        // The limit is real time, not the fixture's clock, because the backend answers in real
        // time. Each pass also advances the game by one frame, so animations move on while a test
        // waits. The condition runs many times and must tolerate that.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!condition() && DateTime.UtcNow < until)
        {
            _host.Step(Frame);
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>
    /// Each call registers a new random id, so every test has its own account, balance and daily
    /// reward count although the database is shared. The nickname is "ad" plus the last eight
    /// characters of the id, ten in all.
    /// </summary>
    private void Login()
    {
        string id = "ads-" + Guid.NewGuid().ToString("N");
        JObject? reply = null;
        DBRequestError? error = null;
        var form = new List<DBForm> { new("token_google", id), new("nickname", "ad" + id[^8..]) };
        _conx.PostRequest("auth/loginWithGoogle", form, t => reply = JObject.Parse(t), e => error = e);
        // Waiting for either outcome lets a refused login fail at the next assert at once instead
        // of after the 30 second limit.
        Assert.True(Until(() => reply != null || error != null));
        Assert.Null(error);
        // The token must be set before any request that needs the account. Replacing the coins
        // with those in the reply makes a later "before" reading match the backend's balance.
        _conx.Initialize("Bearer " + (string)reply!["token"]!);
        _inventory.coins = reply["coins"]!.ToObject<List<DBCurrencyData>>()!;
    }

    /// <summary>
    /// Loads the ad first, because a tap without one opens no session, then gives the window 72
    /// frames to open. No login is needed to get this far. It returns the first slot, which is coin
    /// 1; tests for another coin go through the menu's slots.
    /// </summary>
    private RewardedWindowSlot OpenWindowWithAnAd()
    {
        _handler.LoadRewardedAds();
        Assert.True(_host.StepUntil(() => _handler.IsRewardedLoaded, 60));
        _menu.Open(null);
        Seconds(1.2f);
        Assert.True(_menu.UI!.SceneObject.ActiveSelf);
        return _menu.UI.slots[0];
    }

    [Fact]
    public void AWatchedAdGrantsTheBackendRewardAndFliesFiveCoinsToTheBar()
    {
        Login();
        int before = _inventory.GetUserCoin(1);
        var slot = OpenWindowWithAnAd();
        Assert.Equal(1, slot.coin_id);

        slot.InputRewarded();
        var session = _ads.CurrentSession!;
        Seconds(6f);
        session.Close();
        Assert.Equal(new[] { 1 }, _rewards.Asked);

        CoinFlyIn? fly = null;
        // The fly-in appears only after the backend's reply, so the host is stepped until one is
        // found. The ??= keeps the first one found for the asserts below.
        Assert.True(Until(() => (fly ??= SceneObject.FindFirstActive<CoinFlyIn>()) != null));
        Assert.Equal(5, fly!.Icons.Count);
        Assert.Equal(0, _currencyUpdates); // raised when the last coin lands
        // The slot sits at (-60, -20) from the top right corner, so a target of (580, 340) places
        // that corner at (640, 360), measured from the centre.
        var target = StaticComponents.instance!.GetRelativeChildPosition(_bar.Slots[1]);
        Assert.Equal(new Vector2(580, 340), target);
        // 48 frames are enough for all five icons to land, and the single currency update follows
        // the last of them.
        Seconds(0.8f);
        Assert.True(fly.IsDone);
        Assert.All(fly.Icons, icon => Assert.Equal(target, icon.AnchoredPosition));
        Assert.Equal(1, _currencyUpdates);
        Assert.Equal(before + 150, _inventory.GetUserCoin(1));
    }

    [Theory]
    [InlineData(1f, false)] // closed early: nothing is asked of the backend
    [InlineData(6f, true)]  // watched, but closed while the game has only just regained focus
    public void NoRewardIsAskedForAnAdClosedEarlyOrOutOfFocus(float watched, bool refocus)
    {
        // There is no login here, since a correct run sends no request. Watching for 1 s is too
        // short to earn a reward, while 6 s is enough, so in the second row only the focus change
        // stops it.
        var slot = OpenWindowWithAnAd();
        slot.InputRewarded();
        var session = _ads.CurrentSession!;
        Seconds(watched);
        if (refocus)
        {
            // Focus is lost and regained with no frame in between, so the session closes at the
            // very moment the focus gate has to catch.
            _host.SetFocus(false);
            _host.SetFocus(true);
        }
        session.Close();
        // An absence cannot be waited for with a condition, so 180 frames give a late request or
        // fly-in time to show up.
        Seconds(3f);
        Assert.Empty(_rewards.Asked);
        Assert.Equal(0, _currencyUpdates);
        Assert.Null(SceneObject.FindFirstActive<CoinFlyIn>());
    }

    [Fact]
    public void WithoutACurrencySlotTheCoinsAreGrantedWithoutAFlyIn()
    {
        Login();
        int before = _inventory.GetUserCoin(2);
        _bar.Slots.Clear();
        OpenWindowWithAnAd();
        // The second slot is coin 2, whose ad pays 5 where coin 1 pays 150.
        _menu.UI!.slots[1].InputRewarded();
        Seconds(6f);
        _ads.CurrentSession!.Close();
        // With no icon to wait for, the update comes from the reply itself, so it doubles as the
        // signal that the grant is complete.
        Assert.True(Until(() => _currencyUpdates == 1));
        Assert.Null(SceneObject.FindFirstActive<CoinFlyIn>());
        Assert.Equal(new[] { 2 }, _rewards.Asked);
        Assert.Equal(before + 5, _inventory.GetUserCoin(2));
    }

    [Fact]
    public void AnAdWatchedToTheEndStillPaysWhenTheWindowWentAwayMeanwhile()
    {
        Login();
        int before = _inventory.GetUserCoin(1);
        OpenWindowWithAnAd().InputRewarded();
        // The window is destroyed while the ad is still playing. The session belongs to the
        // provider, so it can still be closed, and the reward has to be paid without the window's
        // help.
        SceneObject.Destroy(_menu.SceneObject);
        Seconds(6f);
        _ads.CurrentSession!.Close();
        Assert.True(Until(() => _currencyUpdates == 1));
        Assert.Equal(before + 150, _inventory.GetUserCoin(1));
        Assert.Null(SceneObject.FindFirstActive<CoinFlyIn>());
    }

    [Fact]
    public void ATapWithNoAdLoadedDoesNothing()
    {
        _menu.Open(null);
        Seconds(1.2f);
        _menu.UI!.slots[0].InputRewarded();
        Assert.Null(_ads.CurrentSession);
        Seconds(1f);
        Assert.Empty(_rewards.Asked);
    }

    [Fact]
    public void TheBackendGrantsTenAdRewardsADayAndRefusesUnknownCurrencies()
    {
        Login();
        var request = new AdRewardRequests(_requests);
        int before = _inventory.GetUserCoin(1);

        // Makes one request and blocks until it is answered. Both callbacks set done, so a null
        // result means granted and anything else is the refusal.
        DBRequestError? Ask(int coinId)
        {
            bool done = false;
            DBRequestError? error = null;
            request.AllowUserReward(coinId, () => done = true, e => { error = e; done = true; });
            Assert.True(Until(() => done));
            return error;
        }

        for (int i = 0; i < BackendLimits.AdRewardsPerDay; i++) Assert.Null(Ask(1));
        Assert.Equal(before + 150 * BackendLimits.AdRewardsPerDay, _inventory.GetUserCoin(1));

        var refused = Ask(1);
        Assert.Equal(2, refused!.GetErrorParam("coin_id")!.code);
        // Code 2 is the daily limit and code 1 an unknown currency. Coin 99 gets 1 although the
        // limit is already used up, so the currency is checked before the limit.
        Assert.Equal(2, Ask(2)!.GetErrorParam("coin_id")!.code); // the limit covers every currency
        Assert.Equal(1, Ask(99)!.GetErrorParam("coin_id")!.code);
        Assert.Equal(before + 150 * BackendLimits.AdRewardsPerDay, _inventory.GetUserCoin(1));

        // The limit counts per day of the fixture's clock, so one day later the same account is
        // paid again. The finally moves the shared clock on even when the assert fails, and it
        // never goes back.
        _backend.Clock.Now = _backend.Clock.Now.AddDays(1);
        try { Assert.Null(Ask(1)); }
        finally { _backend.Clock.Now = _backend.Clock.Now.AddDays(1); }
    }

    [Fact]
    public void WithoutTheRequestWrapperTheRewardFailsCleanly()
    {
        SceneObject.Destroy(_requests.SceneObject);
        _host.Step(Frame);
        DBRequestError? error = null;
        // The success callback throws, so a wrongly granted reward cannot pass unnoticed. The
        // error is read with no step in between, which requires the failure to be reported before
        // the call returns.
        new AdRewardRequests().AllowUserReward(1, () => throw new InvalidOperationException("no reward without the wrapper"), e => error = e);
        Assert.Equal(DBConx.NoResponseCode, error!.code);
    }

    [Fact]
    public void EachOpeningCallsItsOwnCloseCallbackAndTheWindowIsBuiltOnce()
    {
        var closed = new List<string>();
        _menu.Open(() => closed.Add("lobby"));
        Seconds(1.2f);
        var ui = _menu.UI!;
        Assert.NotNull(CanvasManager.Instance!.GetCanvas(AdvertsingMenu.CanvasCode));
        ui.InputClose();
        Seconds(1.2f);
        Assert.False(ui.SceneObject.ActiveSelf);

        _menu.Open(() => closed.Add("hud"));
        Seconds(1.2f);
        // Closing only deactivates the window, so the second opening must reuse the same object.
        // The final list shows that the first callback did not run again on the second close.
        Assert.Same(ui, _menu.UI);
        Assert.True(ui.SceneObject.ActiveSelf);
        ui.InputClose();
        Seconds(1.2f);
        Assert.Equal(new[] { "lobby", "hud" }, closed);
    }

    [Fact]
    public void ALanguageSwitchTranslatesTheTitleAndEveryCaption()
    {
        // The store is static, so the old one is put back in the finally or later tests would read
        // these tables.
        var old = TranslateHandler.Store;
        var store = new LocalizationStore();
        store.SetTable(Language.English, new Dictionary<string, string> { ["a204"] = "Free coins", ["a202"] = "Tap to watch" });
        store.SetTable(Language.Portuguese, new Dictionary<string, string> { ["a204"] = "Moedas grátis", ["a202"] = "Toque para assistir" });
        TranslateHandler.Store = store;
        try
        {
            _menu.Open(null);
            var ui = _menu.UI!;
            Assert.Equal("Free coins", ui.tittleText!.Text);
            store.CurrentLanguage = Language.Portuguese;
            // No step or reopening comes between the switch and this check, so the open window has
            // to change its texts as soon as the language is assigned.
            Assert.Equal("Moedas grátis", ui.tittleText.Text);
            Assert.All(ui.slots, s => Assert.Equal("Toque para assistir", s.tapToWatchText!.Text));
        }
        finally { TranslateHandler.Store = old; }
    }
}
