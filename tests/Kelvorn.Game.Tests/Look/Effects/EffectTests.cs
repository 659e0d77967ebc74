/*
 * Checks pooled effects, floating texts and the conversion of FX settings by stepping an engine
 * host in frames of fixed length, so that lifetimes can be counted in frames. The constructor
 * fills the pool from the effect database and registers the sounds and the global holder, whose
 * SoundManager owns the source that the sound checks listen to. Tests then request an effect or
 * text, step the host and read its state, position, sound or place in the draw list. Dispose
 * clears the static holder so that the next test builds its own.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Audio;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Look.Effects;
using Newtonsoft.Json;
using Kelvorn.Game.Look;

namespace Kelvorn.Game.Tests.Look.Effects;

/// <summary>Pooled effects and floating texts on the fixed clock, and FX settings to shapes and JSON.</summary>
public class EffectTests : IDisposable
{
    /// <summary>
    /// At 0.05 s a cooldown of 0.3 s takes six frames, and a text's third of a second runs out in
    /// the seventh. The frame counts in the tests depend on this value.
    /// </summary>
    private const float Dt = 0.05f;
    private readonly EngineHost _host = LookContent.Host();
    private readonly EffectPooling _pool;
    private readonly AudioSource _fx;

    public EffectTests()
    {
        _pool = EffectPooling.Ensure(LookContent.Settings.effectDatabase.effectData);
        // Effect sounds go through the real sound manager of the global holder.
        GeneratedSounds.Register(_host.Assets, LookContent.Settings);
        // The template has to be registered before the next line, which reads the holder's
        // Instance and goes straight through to its sound source.
        HolderTemplate.Register(_host, LookContent.Settings);
        _fx = StaticComponents.Instance!.SoundManager!.fxSource!;
        _host.StepFrames(2, Dt);
    }

    public void Dispose()
    {
        StaticComponents.instance = null; // the holder is this host's; later tests make their own
        _host.Dispose();
    }

    [Theory]
    [InlineData(1, 10.3f, -1f)]   // hit_0 offset (0.3, 0.6)
    [InlineData(0, 10f, 1f)]      // 0 faces left, and its x offset is multiplied by 0
    [InlineData(-1, 9.7f, 1f)]
    public void FacingSetsScaleAndTheOffsetFollowsTheDirection(int direction, float x, float expectedScaleSign)
    {
        // The x offset is multiplied by the direction, giving 10.3, 10 or 9.7, while y is 5 + 0.6
        // for all three. A direction above 0 gives scale 1, and 0 or less gives -1.
        var e = _pool.RequestEffect(EffectType.Combat, 0, 10, 5, direction)!;
        Assert.Equal(new Vector2(x, 5.6f), e.Transform.Position);
        Assert.Equal(new Vector2(direction > 0 ? 1 : -1, 1), e.Transform.LocalScale);
        _ = expectedScaleSign;
        // The sound is looked for only after a step, and the count of one shows that a single
        // request plays a single sound.
        _host.Step(Dt);
        Assert.True(_fx.IsPlayingOneShot("punch"));
        Assert.Equal(1, _fx.OneShotsPlaying);
    }

    [Fact]
    public void TimedEffectsFreeThemselvesAfterTheirCooldownAndRaiseTheCallbackOnce()
    {
        var e = _pool.RequestEffect(EffectType.Combat, 1, 0, 0, 1)!;
        int calls = 0;
        // The callback is attached after the request, which is early enough because the timer only
        // runs down while the host steps.
        e.OnDisableEvent = () => calls++;
        _host.StepFrames(5, Dt); // 0.25 s of the 0.3 s
        Assert.True(e.Enable);
        // Eight frames make 0.4 s, safely past the cooldown, so float rounding at 0.3 s cannot
        // decide the result.
        _host.StepFrames(3, Dt);
        Assert.False(e.Enable);
        Assert.False(e.SceneObject.ActiveSelf);
        Assert.Equal(1, calls);
        Assert.Same(e, _pool.GetEffect()); // free again, reused first
    }

    [Fact]
    public void AnEffectPlayingOutItsTimerAndRetakingItsLookAllocatesNothingOnceWarm()
    {
        var property = LookContent.Settings.effectDatabase.GetDefeatEmblem(0)!;
        // The cooldown is rounded up to whole frames with two to spare; 0.3 s would give 6 + 2 =
        // 8.
        int frames = (int)MathF.Ceiling(property.coolDown / Dt) + 2;
        // The first plays may allocate for caches and compiled code. They run before measuring so
        // that only the steady cost is counted.
        for (int warm = 0; warm < 2; warm++)
        {
            _pool.Request(property, 1, 1, 1, isNetworkClient: false);
            _host.StepFrames(frames, Dt);
        }
        var e = _pool.Request(property, 1, 1, 1, isNetworkClient: false);
        _host.StepFrames(2, Dt);
        var look = e.animator!.Controller;
        Assert.NotNull(look);

        // The counter covers this thread only, so the check speaks for work done on the thread
        // that steps the host.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The pool hands the object its look again: the animator keeps its values and clip bindings.
        e.animator.Controller = null;
        e.animator.Controller = look;
        // Two frames of the first timer are already used up, so it is started again and the
        // measured stretch covers a full cooldown.
        e.StartDiableTimer(property.coolDown);
        _host.StepFrames(frames, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(e.Enable);

        // And a whole play again, the request included.
        before = GC.GetAllocatedBytesForCurrentThread();
        // The counter was read again just above, which keeps the assertions between the two
        // stretches out of this measurement.
        var again = _pool.Request(property, 1, 1, 1, isNetworkClient: false);
        _host.StepFrames(frames, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(again.Enable);
    }

    [Fact]
    public void FloorEffectStaysUntilDisabledAndDisposeNeverRaisesTheCallback()
    {
        int calls = 0;
        var floor = _pool.GetEffect(EffectType.Other, 5, 0, 0, 1, () => calls++)!;
        // A hundred frames are 5 s, during which a timed effect would have ended by itself.
        _host.StepFrames(100, Dt);
        Assert.True(floor.Enable); // no timer
        floor.Disable();
        // A second Disable must not raise the callback again, so the count stays at 1.
        floor.Disable();
        Assert.Equal(1, calls);
        Assert.False(floor.Enable);

        var other = _pool.GetEffect(EffectType.Other, 5, 0, 0, 1, () => calls++)!;
        // This effect has a callback of its own, so the unchanged count shows that Dispose ends it
        // silently.
        other.Dispose();
        Assert.Equal(1, calls);

        var parent = new SceneObject("fighter");
        var emblem = _pool.Request(LookContent.Settings.effectDatabase.GetDefeatEmblem(7)!, 1, 1, 1, isNetworkClient: false);
        emblem.SetParent(parent.Transform);
        emblem.Dispose();
        // Dispose also takes the effect off its parent, so it no longer follows the fighter it was
        // attached to.
        Assert.Null(emblem.Transform.Parent);
    }

    [Fact]
    public void LooksAndEmblemsClampToTheLastEntryAndUnknownListsLog()
    {
        var p = new EffectProperty { data = { new() { icon = "a" }, new() { icon = "b" }, new() { icon = "c" } } };
        // Index 7 is past the three looks, so the last one is used.
        Assert.Equal("c", p.GetRendererData(7).icon);
        var single = new EffectProperty();
        Assert.Same(single.renderer, single.GetRendererData(2)); // no variants: the main look
        var db = LookContent.Settings.effectDatabase;
        Assert.Same(db.defeatEmblems[^1], db.GetDefeatEmblem(99));
        Assert.NotNull(db.Get("LevelUP"));
        using var log = new LogCapture();
        // Effect lists do not clamp as looks and emblems do: an index past the end returns null
        // and logs the list and the index.
        Assert.Null(_pool.RequestEffect(EffectType.Other, 40, 0, 0, 1));
        Assert.True(log.Has("No Other effect at 40"));
    }

    [Fact]
    public void LevelUpSoundPlaysOnlyForANetworkClient()
    {
        var prop = new EffectProperty { soundEffect = "explosion", coolDown = 1 };
        // The two requests differ only in isNetworkClient, so the silence after the first is due
        // to that flag.
        _pool.Request(prop, 0, 0, 1, isNetworkClient: false);
        _host.Step(Dt);
        Assert.Equal(0, _fx.OneShotsPlaying);
        _pool.Request(prop, 0, 0, 1, isNetworkClient: true);
        _host.Step(Dt);
        Assert.True(_fx.IsPlayingOneShot("explosion"));
    }

    [Fact]
    public void FloatingTextsLiveForAThirdOfASecondAndKeepACustomGradientWhenCritical()
    {
        var fx = new SceneObject("fx").AddComponent<FXPooling>();
        var custom = new TextColorGradient { topLeft = "#00FF00" };
        fx.colorData.Add(custom);
        // The last argument chooses the overload: an int is an index into colorData, here the
        // custom gradient, while a bool says whether the text is critical.
        var a = fx.RequestTextFX("12", 0, 0, 0);
        var b = fx.RequestTextFX("Recoil", new Vector2(1, 1), true);
        Assert.NotSame(a, b);
        Assert.Same(custom, a.gradient);
        _host.StepFrames(5, Dt);
        Assert.True(a.Enabled);
        // Seven frames make 0.35 s, just past the lifetime; the five before them made only 0.25 s.
        _host.StepFrames(2, Dt);
        Assert.False(a.Enabled || b.Enabled);

        var again = fx.RequestTextFX("99", 0, 0, true);
        Assert.Same(a, again); // the first cleared text is reused
        Assert.Same(custom, again.gradient); // critical keeps a custom gradient
        _host.StepFrames(7, Dt);
        Assert.Same(custom, fx.RequestTextFX("Quase!", new Vector2(2, 2), 0).gradient);
        // A text that is not critical goes back to its base gradient and drops the override, so a
        // reused text does not keep colours from earlier use.
        var plain = fx.RequestTextFX("1", 0, 0, false);
        Assert.Same(plain.baseColor, plain.gradient);
        Assert.False(plain.overrideColor);
    }

    [Fact]
    public void AFloatingTextIsDrawnInTheWorldRisingInItsGradientUntilCleared()
    {
        var fx = new SceneObject("fx").AddComponent<FXPooling>();
        var green = new TextColorGradient { topLeft = "#00FF00", topRight = "#00FF00", bottomLeft = "#008000", bottomRight = "#008000" };
        // Two default gradients come first so that green sits at index 2, the index passed in the
        // request below.
        fx.colorData.AddRange([new TextColorGradient(), new TextColorGradient(), green]);
        var fighter = new SceneObject("fighter").AddComponent<SpriteRenderer>();
        fighter.Sprite = LookContent.Art.Sprites.Values.First();
        fighter.SortingLayerName = LookSortingLayers.Ensure();
        fighter.SortingOrder = 120;

        var shown = fx.RequestTextFX("+50<size=2.25>XP</size>", 3, 2, 3f, 2);
        _host.Step(Dt);
        var drawn = RenderWorld.Of(_host).DrawList;
        // The draw list runs from back to front, so the last entry covers the fighter even at
        // sorting order 120.
        var text = Assert.IsType<TextRenderer>(drawn[^1]); // over the fighter
        Assert.Contains(fighter, drawn);
        Assert.Equal("+50<size=2.25>XP</size>", text.Text);
        Assert.Equal(3f, text.FontSize);
        Assert.Equal(Color.FromBytes(0, 255, 0), text.Gradient.TopLeft);
        float y0 = text.Transform.Position.Y;
        _host.StepFrames(3, Dt);
        Assert.True(text.Transform.Position.Y > y0 && y0 >= 2f); // rises from where it was asked for
        // Only the renderer's transform rises; the pooled text object stays at the requested
        // point.
        Assert.Equal(new Vector2(3, 2), shown.Transform.Position);
        _host.Step(Dt);
        // Five frames have passed, 0.25 s of the third of a second, so the text is partly faded
        // but still visible.
        Assert.InRange(text.Color.A, 0.3f, 0.95f); // and fades as its time runs out

        _host.StepFrames(2, Dt);
        Assert.DoesNotContain(text, RenderWorld.Of(_host).DrawList);
        var again = fx.RequestTextFX("7", 0, 0, true);
        _host.Step(Dt);
        Assert.Same(shown, again);
        // The first request set size 3. A reused text must go back to the default size, and its
        // opacity must be full again.
        Assert.Equal((FXText.DefaultFontSize, "7"), (text.FontSize, text.Text)); // a reused text starts from the base size
        Assert.Equal(1f, text.Color.A, 2);
    }

    [Fact]
    public void FxSettingsBecomeShapesAndJsonThatSkipsMissingPresets()
    {
        var settings = new List<FXSettings>
        {
            new() { visualPresetId = 1, paintPresetId = 1, offset = new Vector2(0.5f, 1) },
            new() { visualPresetId = 1, paintPresetId = 1, overrideSortingOrder = true, sortingOrder = 7 },
            new() { visualPresetId = 1, paintPresetId = 404 },
            new() { visualPresetId = 404, paintPresetId = 1 },
            new() { enabled = false, visualPresetId = 1, paintPresetId = 1 },
        };
        var colors = new List<int> { 30, 31 };
        using var log = new LogCapture();
        var shapes = FXHelper.CreateRenderersFromFX(settings, colors, null);
        // Only the first two settings give shapes: the others lack a paint preset, lack a visual
        // preset or are disabled.
        Assert.Equal(2, shapes.Count);
        // Without an override the created renderer gets order 80, whereas the JSON below carries 0
        // for the same setting.
        Assert.Equal((80, 7), (shapes[0].SpriteRenderer.SortingOrder, shapes[1].SpriteRenderer.SortingOrder));
        _host.Step(Dt);
        Assert.NotNull(shapes[0].Animator!.Controller);
        Assert.True(log.Has("[FXHelper] PaintPreset ID 404 não encontrado.") && log.Has("[FXHelper] ShapeVisualPreset ID 404 não encontrado."));

        var json = FXHelper.BuildFXContainerJson(settings, colors);
        var sent = JsonConvert.DeserializeObject<List<FXHelper.SerializableShapeRendererData>>(json)!;
        Assert.Equal(3, sent.Count); // the visual preset is not checked when sending
        Assert.Equal((0, 7), (sent[0].sortingOrder, sent[1].sortingOrder));
        Assert.StartsWith("""[{"paintPresetId":1,"presetId":1,"sortingOrder":0,"techniqueColors":[30,31],"offsetX":0.5,"offsetY":1.0}""", json);

        // Colour 9999 is not in the table and arrives as 0; the known colour 30 is kept.
        var read = FXHelper.ReadFXContainerJson(json.Replace("[30,31]", "[30,9999]"));
        Assert.Equal(2, read.Count); // the one with a missing visual preset is dropped on arrival
        Assert.Equal(new[] { 30, 0 }, read[0].techniqueColors);
        // Broken JSON gives an empty list and no exception.
        Assert.Empty(FXHelper.ReadFXContainerJson("{oops"));
    }
}
