/*
 * Exercises the tweens that fade and slide UI elements, and the managers that show, hide and order
 * them. The fade theory calls Execute directly with a chosen state; the other tween tests go
 * through the motor, where each finished run flips the tween between closed and open. That state
 * decides the direction of the next run and which event is raised. The last tests cover canvas
 * codes, the loading overlay and scene transition, and converting a nested rect's position to the
 * main canvas.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Tweens;

namespace Kelvorn.Game.Tests.Core;

public class UiTweenTests
{
    /// <summary>
    /// The object gets a RectTransform from the start, which the casts in the tests rely on. The
    /// parent is set without keeping the world position.
    /// </summary>
    private static SceneObject Ui(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name, new RectTransform());
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>
    /// Both maximums are 0.5 here. Closed at a quarter, the image has 0.5 * 0.25 = 0.125 and the
    /// group 0.5 + 0.5 * 0.25 = 0.625; open, they run back to 0.375 and 0.875. The fraction is
    /// clamped, so 1.1 gives the same as 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 0.125f, 0.625f)] // closed: image 0→max, group max→1
    [InlineData(false, 1.1f, 0.5f, 1f)]        // the last step past the end stops on the end value
    [InlineData(true, 0.25f, 0.375f, 0.875f)]  // open: image max→0, group 1→max
    [InlineData(true, 1f, 0f, 0.5f)]
    public void FadesFollowTheirState(bool open, float n, float imageAlpha, float groupAlpha)
    {
        using var host = new EngineHost();
        var a = Ui("a");
        a.AddComponent<Image>();
        var alpha = a.AddComponent<AlphaTween>();
        var group = Ui("g").AddComponent<CanvasGroupTween>();
        // The state is set by hand because Execute only reads it; the flip happens at the end of a
        // motor run, which this test skips.
        alpha.openned = open;
        group.openned = open;
        alpha.Execute(n);
        group.Execute(n);
        Assert.Equal(imageAlpha, alpha.image!.Color.A, 4);
        Assert.Equal(groupAlpha, group.image!.Alpha, 4);
    }

    [Fact]
    public void EachRunFlipsTheStateAndRaisesTheMatchingEvent()
    {
        using var host = new EngineHost();
        var motor = new SceneObject("motor").AddComponent<SimpleTweenMotor>();
        var a = Ui("a");
        a.AddComponent<Image>();
        var tween = a.AddComponent<AlphaTween>();
        var events = new List<string>();
        // The handlers stay attached across runs. The second Configure passes nulls, which must
        // neither remove them nor add calls.
        tween.Configure(0.8f, () => events.Add("open"), () => events.Add("close"));
        tween.Configure(0.8f, null, null); // nothing added
        motor.DoTween(tween, null, 0.1f);
        host.StepFrames(10);
        motor.DoTween(tween, null, 0.1f);
        host.StepFrames(10);
        Assert.Equal(new[] { "open", "close" }, events);
        // Two runs bring the tween back to closed, and each event has been raised once, in the
        // order of the runs.
        Assert.False(tween.Openned);
    }

    [Fact]
    public void AClosingSlideHidesThePanelAndTheNextOpeningStartsFromStart()
    {
        using var host = new EngineHost();
        var motor = new SceneObject("motor").AddComponent<SimpleTweenMotor>();
        var panel = Ui("panel");
        var rect = (RectTransform)panel.Transform;
        var slide = panel.AddComponent<MovementTween>();
        slide.OverrideRect(rect);
        slide.OverridePosition(new Vector2(0, -300), new Vector2(0, 0));
        // The panel begins hidden, so being active right after DoTween shows that an opening slide
        // switches it on inside the call, before any frame.
        panel.SetActive(false);

        motor.DoTween(slide, null, 0.2f);
        Assert.True(panel.ActiveSelf);
        host.StepFrames(20);
        Assert.True(slide.Openned);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);

        // The slide is open, so its next run starts from the end position, and GetStartPosition
        // returns the new one. Once closed it returns the configured start again, (0, -300).
        slide.OverrideEndPosition(new Vector2(0, 50));
        Assert.Equal(new Vector2(0, 50), slide.GetStartPosition());
        motor.DoTween(slide, null, 0.2f);
        host.StepFrames(20);
        Assert.False(panel.ActiveSelf);
        // After hiding, the rect rests at zero, neither at the closed position (0, -300) nor at
        // the overridden (0, 50).
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        // Drops the override, so the end position is again the (0, 0) given to OverridePosition.
        slide.ResetEndPosition();
        Assert.Equal(Vector2.Zero, slide.EndPosition);
        Assert.Equal(new Vector2(0, -300), slide.GetStartPosition());
    }

    [Fact]
    public void CanvasCodesKeepTheFirstRegistrationAndSwitchOnlyWhatIsRegistered()
    {
        using var host = new EngineHost();
        var manager = new SceneObject("canvas").AddComponent<CanvasManager>();
        var first = Ui("w1").AddComponent<CanvasGroup>();
        var second = Ui("w2").AddComponent<CanvasGroup>();
        manager.RegisterCanvasSettings("FlexibleWindow", first);
        // Registering a code that is already taken is ignored, so later switches by this code
        // reach only the first group.
        manager.RegisterCanvasSettings("FlexibleWindow", second);
        Assert.Same(first, manager.GetCanvas("FlexibleWindow")!.group);

        manager.EnableRaycast("FlexibleWindow", false);
        manager.EnableCanvas("FlexibleWindow", false);
        // An unknown code does nothing and does not throw.
        manager.EnableRaycast("Nobody", false);
        Assert.False(first.BlocksRaycasts);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.True(second.BlocksRaycasts && second.SceneObject.ActiveSelf);

        // Added straight to the list, past the check in registration, to make a real duplicate.
        // Deregistering must remove both entries, or the code would still count as registered.
        manager.canvas.Add(new CanvasSettings { code = "FlexibleWindow", group = second });
        manager.DeRegisterCanvasSettings("FlexibleWindow");
        Assert.False(manager.AlreadyRegistred("FlexibleWindow"));
    }

    [Fact]
    public void TheLoadingOverlayComesToTheFrontAndTheTransitionFadesOverHalfASecond()
    {
        using var host = new EngineHost();
        var motor = new SceneObject("motor").AddComponent<SimpleTweenMotor>();
        var root = Ui("root");
        var loading = Ui("loading", root);
        var fade = Ui("fade", root);
        Ui("window", root);
        fade.AddComponent<Image>();
        var generics = new SceneObject("generics").AddComponent<GenericsManager>();
        generics.loadingObject = loading;
        generics.sceneTransactionTween = fade.AddComponent<AlphaTween>();

        generics.EnableLoading(true);
        // Loading was created first among three siblings, index 0. Index 2 is last, which draws it
        // over the others.
        Assert.Equal(2, loading.Transform.SiblingIndex);
        generics.EnableLoading(false);
        Assert.False(loading.ActiveSelf);

        bool done = false;
        generics.Transaction(() => done = true);
        // After loading moved to the end, the fade is at index 0, so reaching 2 shows that the
        // transition brings its own overlay to the front.
        Assert.Equal(2, fade.Transform.SiblingIndex);
        // 29 frames are about 0.483 seconds, just short of the half second; three more make about
        // 0.533, past it.
        host.StepFrames(29, 1f / 60);
        Assert.False(done);
        host.StepFrames(3, 1f / 60);
        Assert.True(done);
    }

    [Fact]
    public void ARectsPositionIsReadAsAnAnchoredPositionOnTheMainCanvas()
    {
        using var host = new EngineHost();
        var lua = new Kelvorn.Game.Core.Lua();
        Kelvorn.Game.Core.HolderTemplate.Register(host, lua);
        var holder = Kelvorn.Game.Core.StaticComponents.Instance!;
        var canvasObj = Ui("main");
        var canvas = canvasObj.AddComponent<Canvas>();
        var canvasRect = (RectTransform)canvasObj.Transform;
        canvasRect.SizeDelta = new Vector2(1280, 720);
        new SceneObject("canvases").AddComponent<CanvasManager>().mainCanvas = canvas;

        var bar = Ui("bar", canvasObj);
        var barRect = (RectTransform)bar.Transform;
        // Positions, sizes and parents differ on purpose, so that an answer that ignored the bar
        // or the canvas would not match.
        barRect.AnchoredPosition = new Vector2(-400, 250);
        barRect.SizeDelta = new Vector2(120, 40);
        var slot = Ui("slot", bar);
        var slotRect = (RectTransform)slot.Transform;
        slotRect.AnchoredPosition = new Vector2(30, -5);
        slotRect.SizeDelta = new Vector2(20, 20);

        // The offsets add up along the parents: (-400, 250) + (30, -5) = (-370, 245).
        Assert.Equal(new Vector2(-370, 245), holder.GetRelativeChildPosition(slotRect));
        // The conversion uses a temporary object in the hierarchy, and the count is taken a frame
        // later, when it must be gone. What remains is the bar under the canvas and the slot under
        // the bar.
        host.Step(0.02f);
        Assert.Equal(2, canvasRect.ChildCount + bar.Transform.ChildCount); // the probe is gone
    }
}
