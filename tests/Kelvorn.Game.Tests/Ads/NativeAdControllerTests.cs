/*
 * Tests NativeAdController, which takes ads from AdmobHandler's native units and puts them on
 * panels made from templates. The constructor wires one host, provider, handler and controller for
 * each test; LoadUnits then fills the units, and the controller shows, keys, releases or disposes
 * panels. Releasing a panel destroys the ad it shows, and disposing a filled active panel also
 * asks the handler for a reload about a second later. Scene objects are destroyed once the host
 * steps, so tests step before checking them.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Ads;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;

namespace Kelvorn.Game.Tests.Ads;

/// <summary>Native panels filled from the handler's units, on the desktop panel templates.</summary>
public sealed class NativeAdControllerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly EngineHost _host = new();
    private readonly AdProvider _ads;
    private readonly AdmobHandler _handler;
    private readonly NativeAdController _controller;
    private readonly Transform _list;

    /// <summary>
    /// The handler must exist before the controller needs ads, and its automatic start is off so
    /// that requests come only from the test or the controller. Templates are assigned before any
    /// panel is asked for, since panels are picked by template index.
    /// </summary>
    public NativeAdControllerTests()
    {
        _ads = AdProvider.Of(_host);
        _handler = new SceneObject("ads").AddComponent<AdmobHandler>();
        _handler.settings = new Lua { initializeAds = false };
        _handler.usePlaceholderAds = false;
        _controller = new SceneObject("native").AddComponent<NativeAdController>();
        _controller.nativeAdHandlerTemplates = NativeAdTemplates.CreateAll();
        _list = new SceneObject("room list", new RectTransform()).Transform;
    }

    public void Dispose() => _host.Dispose();

    private void Seconds(float s) => _host.StepFrames((int)MathF.Round(s / Frame), Frame);

    /// <summary>
    /// Adds one unit per id and waits for the answers. The count check assumes the handler had no
    /// native units before, so call it once per test.
    /// </summary>
    private void LoadUnits(params string[] ids)
    {
        foreach (var id in ids) _handler.nativeAdUnits.Add(new(id));
        _handler.LoadNativeAds(null);
        Seconds(0.5f);
        Assert.Equal(ids.Length, _handler.GetAvaiableNativeAdCount());
    }

    /// <summary>
    /// With no unit loaded the panel is still created, parented and movable; only its ad content
    /// stays empty.
    /// </summary>
    [Fact]
    public void APanelShownWithNoAdStaysAsItsTemplateMadeIt()
    {
        _controller.ShowNativeAd(_list, 0);
        var panel = _controller.ActivePanel!;
        Assert.Same(_list, panel.SceneObject.Transform.Parent);
        Assert.Equal("", panel.tittleText!.Text);
        Assert.Null(panel.iconImage!.Texture);
        Assert.Null(_controller.nativeAd);
        _controller.SetPosition(new System.Numerics.Vector2(10, -40));
        Assert.Equal(new System.Numerics.Vector2(10, -40), panel.RectTransform!.AnchoredPosition);
    }

    [Fact]
    public void AFilledPanelShowsAndRegistersEveryPartOfTheAd()
    {
        LoadUnits("n1");
        _controller.ShowNativeAd(_list, 1);
        var panel = _controller.ActivePanel!;
        var ad = _controller.nativeAd!;
        Assert.Same(ad.IconTexture, panel.iconImage!.Texture);
        Assert.Same(ad.AdChoicesLogoTexture, panel.adChoicesIconImage!.Texture);
        Assert.Equal((ad.Headline, ad.Body, ad.CallToAction), (panel.tittleText!.Text, panel.descriptionText!.Text, panel.actionText!.Text));
        // Five parts are registered: icon, ad choices logo, headline, body and call to action.
        Assert.Equal(5, ad.RegisteredObjects.Count);

        int clicks = 0;
        ad.Clicked += () => clicks++;
        // The button sits on the parent of the action label, and clicking it must reach the ad's
        // own Clicked event.
        panel.actionText.SceneObject.Transform.Parent!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void RefusedRegistrationsAreLoggedPartByPart()
    {
        LoadUnits("n1");
        var ad = _handler.GetAvaiableNativeAd().ad!;
        // A destroyed ad refuses registration, and the panel must carry on through all five parts
        // instead of stopping at the first refusal.
        ad.Destroy();
        var panel = _controller.GetNativeAdPanel(0)!;
        var lines = new List<string>();
        void Listen(string line) { lock (lines) lines.Add(line); }
        Kelvorn.Engine.App.Log.Line += Listen;
        // Log.Line is static, so the listener is removed even when the call throws; otherwise it
        // would outlive this test and collect lines from others.
        try { panel.DisplayNativeAds(ad); }
        finally { Kelvorn.Engine.App.Log.Line -= Listen; }
        Assert.Equal(new[] { "Error registre icon", "Error registre icon", "Error registre icon", "Error registre icon", "Error registre callToActionObject" },
            lines.Where(l => l.StartsWith("Error registre")));
    }

    [Fact]
    public void ReleasingOneKeyedPanelKeepsTheAdAnotherPanelStillShows()
    {
        LoadUnits("n1", "n2");
        var first = _controller.CreateNativeAdPanel(0, "score-1")!;
        var second = _controller.CreateNativeAdPanel(0, "score-2")!;
        var firstAd = _controller.GetPanel("score-1").panel!.Ad!;
        var secondAd = _controller.GetPanel("score-2").panel!.Ad!;
        // nativeAd follows the panel filled last.
        Assert.Same(secondAd, _controller.nativeAd);

        _controller.ReleasePanel("score-1");
        Seconds(0.1f);
        Assert.True(first.IsDestroyed);
        Assert.True(firstAd.IsDestroyed);
        Assert.False(secondAd.IsDestroyed); // the panel still on screen keeps its ad
        Assert.False(second.IsDestroyed);
        Assert.Same(secondAd, _controller.nativeAd);
        Assert.Equal((null, null), _controller.GetPanel("score-1"));

        // An unknown key is ignored and leaves the other panel in place.
        _controller.ReleasePanel("no-such-panel");
        Assert.Single(_controller.panels);
        _controller.ReleasePanel("score-2");
        Assert.True(secondAd.IsDestroyed);
        Assert.Null(_controller.nativeAd);
    }

    /// <summary>
    /// The second Dispose finds no active panel and does nothing. The 1.5 s wait outlasts the
    /// one-second reload delay and leaves time for the answer, so the unit holds an ad again.
    /// </summary>
    [Fact]
    public void DisposingTwiceDestroysAndReloadsOnce()
    {
        LoadUnits("n1");
        _controller.ShowNativeAd(_list, 0);
        var ad = _controller.nativeAd!;
        _controller.Dispose();
        _controller.Dispose();
        Assert.True(ad.IsDestroyed);
        Assert.Null(_controller.ActivePanel);
        Seconds(1.5f);
        Assert.Equal(2, _ads.RequestsFor("n1")); // the first load and one reload
        Assert.True(_handler.IsNativeAdsAvaiable);
    }

    /// <summary>
    /// No ad was used up, so there is nothing to replace and the unit is never asked.
    /// </summary>
    [Fact]
    public void DisposingAnUnfilledPanelAsksForNoReload()
    {
        _handler.nativeAdUnits.Add(new("n1"));
        _controller.ShowNativeAd(_list, 0);
        _controller.Dispose();
        Seconds(1.5f);
        Assert.Equal(0, _ads.RequestsFor("n1"));
    }

    [Fact]
    public void ShowingANewActivePanelReleasesThePreviousOne()
    {
        LoadUnits("n1", "n2");
        _controller.ShowNativeAd(_list, 0);
        var old = _controller.ActivePanel!;
        var oldAd = old.Ad!;
        // Two units were loaded so that the second panel gets an ad of its own while the first
        // one's is destroyed.
        _controller.ShowNativeAd(_list, 0);
        Seconds(0.1f);
        Assert.True(old.IsDestroyed);
        Assert.True(oldAd.IsDestroyed);
        Assert.False(_controller.ActivePanel!.Ad!.IsDestroyed);
    }

    /// <summary>
    /// Creating the panel shuts the gate and starts a 15-second routine; 14.9 s and 15.1 s test
    /// both sides of the limit. Clear opens the gate, stops the routine and drops the active panel
    /// in the same call.
    /// </summary>
    [Theory]
    [InlineData(false, 14.9f, false)]
    [InlineData(false, 15.1f, true)] // the gate opens by itself after 15 s
    [InlineData(true, 1f, true)]     // closing the window opens it at once, and the routine is gone
    public void SkinListPanelsAreHeldBackForFifteenSeconds(bool clear, float wait, bool ready)
    {
        LoadUnits("n1");
        var panel = _controller.CreateNativeAd(2)!;
        Assert.False(_controller.IsNativeAdsReadyToBeDisplayed);
        Assert.Same(panel, _controller.ActivePanel!.SceneObject);
        if (clear)
        {
            _controller.Clear();
            Assert.True(_controller.IsNativeAdsReadyToBeDisplayed);
            Assert.False(_host.Routines.IsRunning(NativeAdController.CharacterStoreTag));
            Assert.Null(_controller.ActivePanel);
        }
        Seconds(wait);
        Assert.Equal(ready, _controller.IsNativeAdsReadyToBeDisplayed);
    }

    /// <summary>
    /// Indices 0 to 2 have templates, so 3 is the first one out of range; a negative index is
    /// turned down as well. A refused keyed panel leaves no entry in panels.
    /// </summary>
    [Fact]
    public void AnUnknownTemplateIndexMakesNoPanel()
    {
        Assert.Null(_controller.GetNativeAdPanel(7));
        Assert.Null(_controller.CreateNativeAdPanel(-1, "x"));
        _controller.ShowNativeAd(_list, 3);
        Assert.Null(_controller.ActivePanel);
        Assert.Empty(_controller.panels);
    }

    /// <summary>
    /// The first call admits the code and records it, and the refusal after it starts a ten-second
    /// wait. The refusal at 9.9 s does not restart that wait, so at 10.1 s the code is forgotten
    /// and can be admitted and recorded again. Codes are tracked separately, so "other" is
    /// unaffected by "grid".
    /// </summary>
    [Fact]
    public void ACodeIsAdmittedOnceThenAgainTenSecondsAfterARefusal()
    {
        Assert.True(_controller.CanShowAds("grid"));
        Assert.False(_controller.CanShowAds("grid"));
        Assert.True(_controller.AlreadyAddedToList("grid"));
        Assert.True(_controller.CanShowAds("other"));
        Seconds(9.9f);
        Assert.False(_controller.CanShowAds("grid"));
        Seconds(0.2f);
        Assert.False(_controller.AlreadyAddedToList("grid"));
        Assert.True(_controller.CanShowAds("grid"));
        Assert.False(_controller.CanShowAds("grid"));
    }
}
