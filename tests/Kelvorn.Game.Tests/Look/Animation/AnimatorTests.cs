/*
 * Checks clip playback, alert dispatch, clip lookup by hash, shape renderers and colour blinking
 * on scene objects built in code. Nothing advances until a test steps the host, so each test sets
 * up a state, steps a known amount of time and then reads times, clips, callbacks or colours.
 * Alerts link the parts: a clip event raises a named alert on the object's AlertObservers, and a
 * shape renderer can listen for one to destroy itself.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Animation;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Tests.Look.Animation;

/// <summary>The custom animator, alerts, hashed animations, shape renderers and the blink on the host's fixed clock.</summary>
public class AnimatorTests : IDisposable
{
    /// <summary>
    /// The frame length in seconds. Tests check a frame before and a frame after a boundary, not
    /// exactly on it, so rounding in repeated additions of 0.1 cannot decide the result.
    /// </summary>
    private const float Dt = 0.1f;
    /// <summary>
    /// xunit creates a new instance of the class for each test, so every test has its own host and
    /// Dispose takes it down again.
    /// </summary>
    private readonly EngineHost _host = LookContent.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a clip of two one-pixel frames whose rate is derived from the wanted length: for 0.5 s
    /// the rate is 2 / 0.5 = 4 frames a second, and two frames then last 0.5 s. The length must not
    /// be zero. Every alert is placed at half the length and calls OnAlert with its name.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop, params string[] alerts)
    {
        var tex = new Texture(name, 2, 1, new byte[8]);
        var frames = Enumerable.Range(0, 2).Select(i => new Sprite($"{name}{i}", tex, new RectI(i, 0, 1, 1), new(0.5f, 0.5f))).ToList();
        var clip = AnimationClip.FromFrames(name, frames, 2 / length, loop);
        foreach (var a in alerts) clip.AddEvent(length * 0.5f, "OnAlert", a);
        return clip;
    }

    /// <summary>
    /// The sprite renderer is added first, so it is already on the object when the animator
    /// arrives. The object is handed out for tests that need to see it destroyed.
    /// </summary>
    private CustomAnimator2D Animator(out SceneObject o)
    {
        o = new SceneObject("animated");
        o.AddComponent<SpriteRenderer>();
        return o.AddComponent<CustomAnimator2D>();
    }

    /// <summary>
    /// Playback starts at 0.5 s of a 1 s clip. Four frames bring it to 0.9 s, still running; two
    /// more pass 1.0 s and fire the callback once. Five further frames do not fire it again.
    /// </summary>
    [Fact]
    public void PlayOfTheCurrentClipIsIgnoredAndANonLoopingClipCompletesFromItsStartTime()
    {
        var a = Animator(out _);
        var clip = Clip("once", 1f, loop: false);
        int done = 0, other = 0;
        a.Play(clip, 0.5f, null, () => done++);
        a.Play(clip, 0, true, () => other++); // the current clip: ignored, loop flag and callback too
        Assert.Equal(0.5f, a.AnimationTime, 3);
        _host.StepFrames(4, Dt);
        Assert.Equal(0, done);
        _host.StepFrames(2, Dt);
        Assert.Equal(1, done);
        Assert.False(a.IsPlaying());
        _host.StepFrames(5, Dt);
        Assert.Equal((1, 0), (done, other));
        a.Resume(); // a finished clip keeps its callback: it ends again at once
        _host.Step(Dt);
        Assert.Equal(2, done);

        // Clearing forgets the current clip. Without that, the next Play of the same clip would be
        // ignored like the one above.
        a.Clear();
        Assert.Equal("", a.CurrentClipName);
        a.Play(clip, 0, null, () => done++);
        Assert.Equal("once", a.CurrentClipName);
    }

    /// <summary>
    /// Times are fractions of a 2 s clip, so 0.25 lands on 0.5 s. Values outside 0 to 1 stop at the
    /// ends: 7 gives 2 s, the clip's end, and does not wrap round even though the clip loops.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(7f, 2f)]
    public void SeekingClampsToTheClip(float normalized, float expected)
    {
        var a = Animator(out _);
        a.Play(Clip("two", 2f, true));
        a.SetNormalizedTime(normalized);
        Assert.Equal(expected, a.AnimationTime, 3);
    }

    [Fact]
    public void LoopingRestartsPauseStopsTimeAndCrossFadeLeavesTheCurrentClip()
    {
        var a = Animator(out _);
        var loop = Clip("loop", 0.5f, true);
        var target = Clip("target", 1f, true);
        a.Play(loop);
        // Six frames make 0.6 s, more than the 0.5 s clip, so the time must have wrapped to stay
        // in the range checked below.
        _host.StepFrames(6, Dt);
        Assert.True(a.IsPlaying());
        Assert.InRange(a.AnimationTime, 0f, 0.5f);
        a.Pause();
        float t = a.AnimationTime;
        a.CrossFadeTo(target, 0);
        _host.StepFrames(3, Dt);
        Assert.Equal(t, a.AnimationTime); // paused: no time, no fade
        Assert.True(a.IsCrossFading);
        a.Resume();
        _host.Step(Dt); // a zero-length fade completes on the first frame
        Assert.False(a.IsCrossFading);
        Assert.Same(target, a.ShownClip);
        // After a fade the shown clip and the current clip differ: the target is on screen, but
        // the loop still counts as current. That is why fading to the loop is ignored next,
        // although it is not the clip being shown.
        Assert.Same(loop, a.CurrentClip);
        a.CrossFadeTo(loop, 1); // the current clip: ignored
        Assert.False(a.IsCrossFading);
    }

    /// <summary>
    /// A looping clip has no end of its own, so the one-shot must dispose after one pass: 0.3 s of
    /// clip against 0.5 s of frames.
    /// </summary>
    [Fact]
    public void OneShotDestroysItsObjectEvenForALoopingClip()
    {
        var a = Animator(out var o);
        a.PlayOneShotAndDispose(Clip("fx", 0.3f, loop: true));
        _host.StepFrames(5, Dt);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void AlertsReachTheirListenersInOrderThenTheGeneralOne()
    {
        var o = new SceneObject("alerts");
        var alerts = o.AddComponent<AlertObservers>();
        var heard = new List<string>();
        alerts.Register("Explosion", () => heard.Add("first"));
        alerts.Register("Explosion", () => heard.Add("second"));
        alerts.OnAlertEvent += n => heard.Add("any:" + n);
        // Named listeners run in the order they registered, before the general event. "Nobody" has
        // no listener, yet the general event still hears it.
        alerts.OnAlert("Explosion");
        alerts.OnAlert("Nobody");
        Assert.Equal(new[] { "first", "second", "any:Explosion", "any:Nobody" }, heard);

        // Clip events reach the relay by name.
        o.AddComponent<SpriteRenderer>();
        var a = o.AddComponent<CustomAnimator2D>();
        a.Play(Clip("boom", 0.4f, false, "Explosion"));
        _host.StepFrames(4, Dt);
        Assert.Equal(new[] { "first", "second", "any:Explosion" }, heard.Skip(4)); // once, at the event's time
        // Disposing drops the named listeners and the general event alike: the count stays at the
        // four direct entries plus three from the clip.
        alerts.Dispose();
        alerts.OnAlert("Explosion");
        Assert.Equal(7, heard.Count);
    }

    /// <summary>
    /// Lookup takes the first entry with a matching hash, so the second "idle" is never chosen. An
    /// entry without a clip, such as "hurt", counts as missing: the request is logged and the
    /// current animation carries on.
    /// </summary>
    [Fact]
    public void HashedAnimationsPlayTheFirstClipOfAHashAndIgnoreTheCurrentOneEvenWithForce()
    {
        var idle = Clip("idle", 1, true);
        var set = new HashedAnimationSet { entries = { new("idle", idle), new("idle", Clip("idle2", 1, true)), new("hurt", null), new("walk", Clip("walk", 1, true)) } };
        var o = new SceneObject("mob");
        o.AddComponent<SpriteRenderer>();
        var h = o.AddComponent<HashedAnimatorComponent>();
        using var log = new LogCapture();
        // Playing before Configure only logs, and leaves no current hash: it is still -1
        // afterwards.
        h.Play("idle");
        Assert.True(log.Has("Not configured"));
        h.Configure(set);
        Assert.Equal(-1, h.CurrentHash);
        h.Play("idle");
        Assert.Same(idle, h.Animator.CurrentClip);
        _host.StepFrames(3, Dt);
        float t = h.Animator.AnimationTime;
        h.Play("idle", force: true); // the animator ignores its current clip
        Assert.Equal(t, h.Animator.AnimationTime);
        h.Play("hurt");
        Assert.True(log.Has($"[HashedAnimator] Hash {HashedAnimationSet.GetHash("hurt")} não encontrado."));
        Assert.True(h.IsCurrent("idle"));
        h.CrossFadeTo("walk", 0.2f);
        // The hash changes as soon as the fade is requested, before any frame runs, whereas the
        // animator underneath keeps its old current clip while fading.
        Assert.True(h.IsCurrent("walk"));
        Assert.False(set.HasClip(HashedAnimationSet.GetHash("hurt")));
    }

    [Fact]
    public void ShapeRenderersPaintFlipFadeAndGoOnTheirDisposeAlert()
    {
        var manager = ShapeRendererManager.Ensure();
        var preset = LookContent.Settings.paintPresetDatabase.GetById(1)!;
        var container = new ShapeRendererContainer(preset, new List<int> { 5 }, 33);
        var parent = new SceneObject("parent");
        parent.Transform.Position = new System.Numerics.Vector2(10, 0);
        // With a parent the two numbers are a local offset, so the shape follows the parent at
        // (10, 0). Further down, without a parent, the same arguments are the world position.
        var c = manager.CreateRendererController(container, 1, 2, parent.Transform);
        Assert.Equal(new System.Numerics.Vector2(1, 2), c.Transform.LocalPosition);
        Assert.Equal(33, c.SpriteRenderer.SortingOrder);
        Assert.Equal(LookContent.Settings.colorDatabase.GetColor(5)!.GetTone(0), c.SpriteRenderer.SharedMaterial!.GetColor("_C0"));
        // The renderer paints a material of its own. Writing _C0 to the preset's shared one would
        // recolour every shape using that preset.
        Assert.NotSame(preset.Shader, c.SpriteRenderer.SharedMaterial);

        c.Flip(-1);
        c.Flip(1); // only -1 changes the mirroring
        Assert.True(c.SpriteRenderer.FlipX);
        c.SetAlpha(0.25f);
        Assert.Equal(new Color(1, 1, 1, 0.25f), c.SpriteRenderer.Color);

        c.AlertObservers!.OnAlert("Dispose");
        _host.Step(Dt);
        Assert.False(c.IsDestroyed); // not asked to go on the alert
        // Two conditions must hold before the shape goes: the flag is set and the alert is named
        // "Dispose". The destruction is read after a step.
        c.DisposeOnAlert = true;
        c.AlertObservers.OnAlert("Other");
        c.AlertObservers.OnAlert("Dispose");
        _host.Step(Dt);
        Assert.True(c.IsDestroyed);

        var list = new List<ShapeRendererController> { manager.CreateRendererController(null), manager.CreateRendererController(container, 3, 4, null) };
        Assert.Equal(new System.Numerics.Vector2(3, 4), list[1].Transform.Position);
        // Disposing also empties the list, so the second call has nothing left to act on. The list
        // includes the result for a null container, which must not break it.
        manager.Dispose(list);
        manager.Dispose(list);
        Assert.Empty(list);
    }

    /// <summary>
    /// A flash is 0.1 s of blink colour followed by 0.1 s of the original. The restart at 0.05 s
    /// begins a new red phase, which ends during the second 0.06 s step, at 0.12 s. The renderer
    /// was red at the restart, so this also shows that red is not picked up as the colour to return
    /// to.
    /// </summary>
    [Fact]
    public void BlinkFlashesRedForATenthEachHalfAndARestartEndsOnTheOriginalColour()
    {
        var o = new SceneObject("mob");
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Color = new Color(0.2f, 0.4f, 0.6f);
        var blink = o.AddComponent<ColorBlink>();
        blink.originalColor = sr.Color;
        var red = new Color(1, 0, 0, 1);
        blink.TriggerBlink();
        Assert.Equal(red, sr.Color);
        _host.Step(0.05f);
        blink.TriggerBlink(); // restarted mid-flash
        _host.Step(0.06f);
        _host.Step(0.06f);
        Assert.Equal(blink.originalColor, sr.Color);
        _host.StepFrames(4, 0.06f);
        Assert.False(blink.IsBlinking);

        // With a count of zero neither the blink colour nor originalColor is written, so the
        // renderer keeps the red set by hand.
        blink.SetBlinkCount(0);
        blink.SetBlinkColor(Color.Blue);
        sr.Color = red;
        blink.TriggerBlink(); // no flash: the colour stays as it was left
        _host.Step(0.1f);
        Assert.Equal(red, sr.Color);
    }
}
