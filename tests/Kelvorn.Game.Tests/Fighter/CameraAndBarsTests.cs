/*
 * Checks the follow camera, its shake and death zoom, the culling of distant fighters, and the
 * stat displays. Camera sets up a world with a configured PlayerCamera, whose cameraEffects and
 * playerManager the camera tests then drive. Time passes only through the world's Run and
 * RunUntil, at 0.02 s a frame, so positions and effects are read after a chosen number of frames.
 * The bar tests need no camera and set resources or bar values directly.
 */
using System.Numerics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>The follow camera's limits and effects, the registry's culling, and the stat bars.</summary>
public class CameraAndBarsTests
{
    /// <summary>
    /// The margin is looked up by the aspect times ten, cut to a whole number: 16/9 is 17.78 and
    /// counts as 17. It does not shrink steadily with width, since 19 gives 0 but 20 gives 0.55, so
    /// it can't be replaced by a simple formula.
    /// </summary>
    [Theory]
    [InlineData(15, 10, 1.54f)]
    [InlineData(16, 9, 1.1f)]   // aspect × 10 = 17
    [InlineData(19, 10, 0f)]
    [InlineData(2, 1, 0.55f)]
    [InlineData(21, 9, 0f)]     // 23: no widening
    public void TheSidesWidenByTheScreensShape(int width, int height, float margin) =>
        Assert.Equal(margin, PlayerCamera.AspectMargin((float)width / height));

    /// <summary>
    /// The third and fourth arguments are the map limits, x from -5 to 5 and y from 0 to 10, which
    /// the tests rely on. The default 16:9 viewport brings a side margin of 1.1. The world is
    /// returned with the camera so that the caller can dispose it.
    /// </summary>
    private static (FighterWorld, PlayerCamera) Camera(int width = 16, int height = 9)
    {
        var w = new FighterWorld(platform: false);
        var o = new SceneObject("camera");
        o.AddComponent<Camera>().SetViewport(width * 80, height * 80);
        var camera = o.AddComponent<PlayerCamera>();
        camera.Configure(3, new Vector2(0, -1), new Vector2(-5, 0), new Vector2(5, 10), Vector2.Zero);
        return (w, camera);
    }

    [Fact]
    public void TheCameraFollowsInsideTheWidenedLimitsAndNeverBelowTheFloorLimit()
    {
        var (w, camera) = Camera();
        using var _ = w;
        var target = new SceneObject("target").Transform;
        target.Position = new Vector2(3, 4);
        // Without adjustment the camera is on the target at once; the next line reads the position
        // before any frame has run.
        camera.OwnerIt(target, adjust: false);
        Assert.Equal(new Vector2(3, 4), camera.GetPos());

        target.Position = new Vector2(40, -7);   // beyond the widened x limit, below the floor limit
        // Four seconds of following, enough to settle at the limit: x stops at 5 + 1.1 = 6.1 and y
        // at the floor limit, 0, which gets no margin.
        w.Run(200);
        Assert.Equal(5 + 1.1f, camera.GetPos().X, 3);
        Assert.Equal(0, camera.GetPos().Y, 3);

        camera.SetPosition(-40, -3, stopFollowPlayer: true);
        Assert.Equal(new Vector2(-5, 0), camera.GetPos());   // the map's own limits, not the widened ones
        Assert.Null(camera.Target);
    }

    /// <summary>
    /// The two shakes have separate ends: switching off the charge shake must not cut off a short
    /// shake still running. The second blow comes after 5 frames, 0.1 s into the first shake.
    /// </summary>
    [Fact]
    public void AShortShakeIgnoresASecondOneAndSurvivesTheChargeShakeEnding()
    {
        var (w, camera) = Camera();
        using var _ = w;
        var fx = camera.cameraEffects!;
        fx.OnMelee();
        Assert.True(fx.ShortShakeRunning);
        w.Run(5);
        fx.OnMelee();             // within 0.2 s: nothing new
        fx.EnableCameraMovement(false);
        Assert.True(fx.Shaking);
        Assert.NotEqual(Vector2.Zero, fx.Offset);
        w.RunUntil(() => !fx.Shaking, 10);
        // One more frame lets the camera place itself without the shake offset before its position
        // is compared.
        w.Run(1);
        Assert.True(Vector2.Distance(new Vector2(0, 1), camera.GetPos()) < 1e-5f, "back at rest once the shake ends");
    }

    [Fact]
    public void TheDeathZoomRunsHalfASecondToItsSizeAndThenCallsBack()
    {
        var (w, camera) = Camera();
        using var _ = w;
        var fx = camera.cameraEffects!;
        // Both sizes are set before the effect starts, since it begins at defaultSize, as the
        // value 3 read straight afterwards shows. After 12 frames (0.24 s) the zoom is about
        // halfway, and the callback must not have come yet. The end value is exactly toSize.
        fx.defaultSize = 3;
        fx.toSize = 2;
        bool done = false;
        fx.OnDeathEffect(() => done = true);
        Assert.Equal(3, fx.finalValue);
        w.Run(12);
        Assert.InRange(fx.finalValue, 2.01f, 2.99f);
        Assert.False(done);
        w.RunUntil(() => done, 20);
        Assert.Equal(2, camera.SceneObject.GetComponent<Camera>()!.OrthographicSize);
    }

    /// <summary>
    /// The two proxies stand just inside and just outside the limit, at 6.9 and 7.1. Distance is
    /// measured from the owner's fighter, so once that is gone there is nothing to cull against and
    /// the far one gets its animations back.
    /// </summary>
    [Fact]
    public void FightersBeyondSevenUnitsLoseTheirAnimationsUntilTheOwnersFighterGoes()
    {
        var (w, camera) = Camera();
        using var _ = w;
        var registry = camera.playerManager!;
        var owner = w.Owner();
        var near = FighterSpawner.SpawnProxy(FighterWorld.Values(), new Vector2(6.9f, 0.05f), host: w.Host);
        var far = FighterSpawner.SpawnProxy(FighterWorld.Values(), new Vector2(7.1f, 0.05f), host: w.Host);
        w.Run(2);
        Assert.Same(owner, registry.mainPlayer);
        Assert.Equal(3, registry.data.Count);
        registry.CullNow();
        Assert.True(near.AnimationsEnabled);
        Assert.False(far.AnimationsEnabled);
        SceneObject.Destroy(owner.SceneObject);
        // Gives the destruction a frame to reach the registry before mainPlayer is read.
        w.Run(1);
        Assert.Null(registry.mainPlayer);
        registry.CullNow();
        Assert.True(far.AnimationsEnabled);
    }

    [Fact]
    public void APanelShowsValueAndMaxAndStopsFollowingAResourceItWasMovedOff()
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner();
        var hud = new SceneObject("hud");
        var panelObject = new SceneObject("stamina", new RectTransform());
        panelObject.Transform.SetParent(hud.Transform, false);
        var panel = panelObject.AddComponent<StatHUDPanel>();
        panel.type = StatType.Stamina;
        panel.text = panelObject.AddComponent<Label>();
        var rage = new SceneObject("rage").AddComponent<StatHUDPanel>();
        rage.type = StatType.Rage;
        rage.Transform.SetParent(hud.Transform, false);
        // Added after both panels are parented to the hud, because it gathers its hudElements from
        // the children; the count of 2 confirms this.
        var manager = hud.AddComponent<StatResourceHUDManager>();
        Assert.Equal(2, manager.hudElements.Count);
        manager.Initialize(p.Stats!);
        Assert.Null(rage.target);

        var stamina = p.Stats!.Get(StatType.Stamina);
        stamina.Set(37.24f);
        Assert.Equal("37.2 / 100.0", panel.text.Text);
        var energy = p.Stats.Get(StatType.Energy);
        // Binding to another resource must drop the old subscription, or the next stamina change
        // would overwrite the energy text. GetByType still finds the panel under Stamina, as it
        // goes by the panel's type and not by the bound resource.
        panel.Bind(energy);
        stamina.Set(10);
        Assert.NotEqual("10.0 / 100.0", panel.text.Text);
        Assert.Same(panel, manager.GetByType(StatType.Stamina));
    }

    [Fact]
    public void TheOverheadBarsFillIsItsXScaleAndTheThirdBarTakesATenth()
    {
        using var w = new FighterWorld(platform: false);
        var bar = new SceneObject("bar").AddComponent<BaseHUDBar>();
        bar.STTransform = new SceneObject("st").Transform;
        bar.HealthTransform = new SceneObject("hp").Transform;
        // The value counts in tenths, so 5 fills half the bar and 10 would fill it.
        bar.OnChangeST(5);
        Assert.Equal(0.5f, bar.STTransform.LocalScale.X);
        bar.Configure(200);
        // Setting the field does not redraw the bar; UpdateHealthBar does, with 50 of 200 giving
        // 0.25.
        bar.currentHealth = 50;
        bar.UpdateHealthBar();
        Assert.Equal(0.25f, bar.HealthTransform.LocalScale.X);
    }
}
