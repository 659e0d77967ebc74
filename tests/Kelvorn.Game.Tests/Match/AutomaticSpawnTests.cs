using Kelvorn.Engine;
using Kelvorn.Engine.Ads;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Match;
using Kelvorn.Game.Net;

namespace Kelvorn.Game.Tests.Match;

/// <summary>The automatic respawn after a defeat, with an advertisement in the way.</summary>
public sealed class AutomaticSpawnTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly List<string> _log = new();
    private readonly Action<string> _line;

    public AutomaticSpawnTests()
    {
        _host.MakeCurrent();
        _line = l => { lock (_log) _log.Add(l); };
        Log.Line += _line;
    }

    public void Dispose()
    {
        Log.Line -= _line;
        _host.Dispose();
    }

    private int Respawns() { lock (_log) return _log.Count(l => l.Contains("respawn (automatic)", StringComparison.Ordinal)); }

    [Theory]
    [InlineData(false)] // the player closes the ad: the respawn follows
    [InlineData(true)]  // the ad never answers: the respawn goes on after the timeout, and relays count again
    public void An_advertisement_delays_the_respawn_but_never_holds_it(bool adHangs)
    {
        var connection = new SceneObject("connection").AddComponent<NetworkClient>();
        var ads = new SceneObject("ads").AddComponent<AdmobHandler>();
        ads.settings = new Lua();
        ads.usePlaceholderAds = false;
        ads.InterstitialInterval = 0;
        ads.countForShowInterstitial = 0;
        ads.interstitialUnits.Add(new("i1"));
        ads.LoadInterstitialAds();
        Assert.True(_host.StepUntil(() => ads.IsInterstitialAdLoaded, 60));
        var manager = new SceneObject("flow").AddComponent<GameplayManager>();

        manager.RequestSpawn();
        var session = AdProvider.Of(_host).CurrentSession;
        Assert.NotNull(session);
        Assert.True(connection.IgnoreRPCS); // effects relayed under the ad are dropped
        _host.StepFrames(60 * 4);
        if (!adHangs) Assert.True(session.Close());
        _host.StepFrames(60 * 4);
        Assert.Equal(!adHangs, connection.IgnoreRPCS == false && Respawns() == 1);
        _host.StepFrames((int)(60 * GameplayManager.AdTimeoutSeconds));
        Assert.False(connection.IgnoreRPCS);
        Assert.Equal(1, Respawns()); // once, however the ad ended
    }

    [Fact]
    public void A_death_puts_up_a_banner_and_asks_for_native_ads_when_none_is_ready()
    {
        var ads = new SceneObject("ads").AddComponent<AdmobHandler>();
        ads.settings = new Lua();
        ads.settings.advertsing.bannerUnitIds.Add("b1");
        ads.usePlaceholderAds = false;
        var manager = new SceneObject("flow").AddComponent<GameplayManager>();

        Assert.Null(ads.bannerView);
        manager.OnDeath();
        Assert.NotNull(ads.bannerView);
        Assert.True(ads.loadingNativeAds); // no native ad loaded: a new pass is on its way
    }
}
