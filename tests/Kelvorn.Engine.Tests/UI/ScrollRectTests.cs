/*
 * Exercises ScrollRect on a small vertical list, driven by property writes, touches, the wheel,
 * velocity and a scrollbar. The tests build the same list in their own UiFixture, act on the
 * ScrollRect and read the outcome from the content's AnchoredPosition.Y. That value is 0 at the
 * top and 300 at the bottom, the 400-unit content less the 100-unit viewport. Input handlers act
 * at once, while spring-back and inertia need the host to be stepped.
 */
using System.Numerics;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.UI;

namespace Kelvorn.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 200 x 100 viewport at (0, 0) over a 200 x 400 content pinned to its top.</summary>
    private static (ScrollRect scroll, RectTransform content) VerticalList(UiFixture ui, ScrollMovement movement)
    {
        // Anchors 0 to 1 in X with a zero SizeDelta.X give the content the viewport's width. Top
        // anchors and a top pivot make Y zero when the top edges meet, and positive as the content
        // scrolls up.
        var view = ui.AddAt("view", 0, 0, 200, 100);
        view.SceneObject.AddComponent(new Kelvorn.Engine.UI.Image());
        view.SceneObject.AddComponent(new RectMask());
        var content = ui.Add("content", view, new Vector2(0, 400));
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var scroll = view.SceneObject.AddComponent(new ScrollRect { Content = content, Horizontal = false, MovementType = movement });
        return (scroll, content);
    }

    [Fact]
    public void NormalisedPositionIsOneAtTheTopAndMovesTheContent()
    {
        using var ui = new UiFixture();
        var (scroll, content) = VerticalList(ui, ScrollMovement.Clamped);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 4);
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);

        scroll.VerticalNormalizedPosition = 0;   // bottom: content moved up by 300
        Assert.Equal(300, content.AnchoredPosition.Y, 3);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 4);
        // Half of the 300-unit range gives 150.
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(150, content.AnchoredPosition.Y, 3);
        Assert.Equal(new[] { 0f, 0.5f }, seen.Select(v => MathF.Round(v.Y, 3)));
    }

    [Fact]
    public void ClampedContentStopsAtTheEdgesWhenDraggedOrWheeled()
    {
        using var ui = new UiFixture();
        var (scroll, content) = VerticalList(ui, ScrollMovement.Clamped);
        // Drag up by 500 units: only 300 are hidden below.
        ui.Tap(ui.Screen(100, 10), ui.Screen(100, 30), ui.Screen(100, 510));
        Assert.Equal(300, content.AnchoredPosition.Y, 3);
        // Dragging the other way stops at the top.
        ui.Tap(ui.Screen(100, 50), ui.Screen(100, 30), ui.Screen(100, -900));
        Assert.Equal(0, content.AnchoredPosition.Y, 3);

        // Wheel toward the user scrolls down, clamped too.
        ui.Ui.Events.Process(Array.Empty<Touch>(), wheel: -2, mousePosition: ui.Screen(100, 50));
        Assert.Equal(60, content.AnchoredPosition.Y, 3);
        ui.Ui.Events.Process(Array.Empty<Touch>(), wheel: 50, mousePosition: ui.Screen(100, 50));
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void ElasticContentOverstretchesLessThanDraggedAndSpringsBack()
    {
        using var ui = new UiFixture();
        var (scroll, content) = VerticalList(ui, ScrollMovement.Elastic);
        // With inertia off, the return to 0 comes from the spring alone and not from leftover drag
        // speed.
        scroll.Inertia = false;
        ui.Touch(TouchPhase.Began, ui.Screen(100, 50));
        ui.Touch(TouchPhase.Moved, ui.Screen(100, 20));
        ui.Touch(TouchPhase.Moved, ui.Screen(100, 0)); // pulled 50 down past the top
        float pulled = content.AnchoredPosition.Y;
        // A rigid follow would give -50 and a clamped one 0, so the range accepts only a resisted
        // pull.
        Assert.InRange(pulled, -49, -1);
        ui.Touch(TouchPhase.Ended, ui.Screen(100, 0));
        ui.Host.StepFrames(60);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void InertiaKeepsMovingAfterReleaseUntilStopped()
    {
        using var ui = new UiFixture();
        var (scroll, content) = VerticalList(ui, ScrollMovement.Clamped);
        // At 200 units a second, ten frames would cover about 33 units without slowing; the limit
        // of 10 leaves room for deceleration.
        scroll.Velocity = new Vector2(0, 200);
        ui.Host.StepFrames(10);
        float moved = content.AnchoredPosition.Y;
        Assert.True(moved > 10, $"moved {moved}");
        scroll.StopMovement();
        ui.Host.StepFrames(10);
        Assert.Equal(moved, content.AnchoredPosition.Y, 3);
        // Inertia never carries the content past a clamped edge.
        scroll.Velocity = new Vector2(0, 100000);
        ui.Host.StepFrames(10);
        Assert.Equal(300, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void ScrollbarFollowsTheContentAndDrivesIt()
    {
        using var ui = new UiFixture();
        var (scroll, content) = VerticalList(ui, ScrollMovement.Clamped);
        var barRt = ui.AddAt("bar", 200, 0, 10, 100);
        var handle = ui.Add("handle", barRt);
        var bar = barRt.SceneObject.AddComponent(new Scrollbar { HandleRect = handle });
        scroll.VerticalScrollbar = bar;
        ui.Host.Step(1f / 60);
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(0, bar.Value, 3);
        // The handle size is the visible share of the content, 100 / 400 = 0.25.
        Assert.Equal(0.25f, bar.Size, 3);
        // Writing the bar scrolls the content back: value 1 is the top, as with the normalised
        // position.
        bar.Value = 1;
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
    }
}
