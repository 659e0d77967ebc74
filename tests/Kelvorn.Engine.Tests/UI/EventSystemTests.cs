/*
 * Checks how the event system picks the object under a pointer and which events it then raises, in
 * which order and on which ancestor. Target builds a rectangle with an Image, which the raycast
 * can hit, and a nested Recorder, which lists the pointer callbacks it gets. Tests either call
 * Raycast directly, or send touches through the fixture, or call Process with a mouse position and
 * wheel. The fixture and its event system keep hover state between calls within a test, so earlier
 * taps influence later events.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Implements the handler interfaces to show what reaches this object, whether hit directly or
    /// through a child without handlers. Entries are short words in call order; a scroll also
    /// carries its delta.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData d) => Events.Add("down");
        public void OnPointerUp(PointerEventData d) => Events.Add("up");
        public void OnPointerClick(PointerEventData d) => Events.Add("click");
        public void OnPointerEnter(PointerEventData d) => Events.Add("enter");
        public void OnPointerExit(PointerEventData d) => Events.Add("exit");
        public void OnBeginDrag(PointerEventData d) => Events.Add("begin");
        public void OnDrag(PointerEventData d) => Events.Add("drag");
        public void OnEndDrag(PointerEventData d) => Events.Add("end");
        public void OnScroll(PointerEventData d) => Events.Add("scroll " + d.ScrollDelta);
    }

    private static (RectTransform rt, Recorder rec) Target(UiFixture ui, string name, float x, float y, float w, float h, RectTransform? parent = null)
    {
        var rt = ui.AddAt(name, x, y, w, h, parent);
        rt.SceneObject.AddComponent(new Image());
        return (rt, rt.SceneObject.AddComponent(new Recorder()));
    }

    [Fact]
    public void TheTopmostTargetWinsAndBlockingGroupsLetThePointerThrough()
    {
        using var ui = new UiFixture();
        var (back, _) = Target(ui, "back", 0, 0, 200, 200);
        var (front, _) = Target(ui, "front", 50, 50, 100, 100);
        // This point lies inside both rectangles, so the stacking order alone decides.
        var p = ui.Screen(100, 100);
        Assert.Equal(front.SceneObject, ui.Ui.Events.Raycast(p));

        // Sibling order decides: moving the back to the end puts it on top.
        back.SetAsLastSibling();
        Assert.Equal(back.SceneObject, ui.Ui.Events.Raycast(p));
        back.SetAsFirstSibling();

        // A group that does not block hides the front, and everything under it, from the pointer.
        var group = front.SceneObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        // The inner object fills the front one and inherits its non-blocking group, so the pointer
        // passes through both to the back.
        var (inner, _) = Target(ui, "inner", 0, 0, 100, 100, front);
        Assert.Equal(back.SceneObject, ui.Ui.Events.Raycast(p));
        // ...unless a group below ignores its parents.
        inner.SceneObject.AddComponent(new CanvasGroup { IgnoreParentGroups = true });
        Assert.Equal(inner.SceneObject, ui.Ui.Events.Raycast(p));
        group.BlocksRaycasts = true;

        // Non-targets, inactive objects and masked-out children do not catch the pointer.
        inner.SceneObject.SetActive(false);
        front.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        // The front's group blocks again, but blocking does not help an image that is not a
        // raycast target.
        Assert.Equal(back.SceneObject, ui.Ui.Events.Raycast(p));
        var (clipped, _) = Target(ui, "clipped", 150, 150, 40, 40, back);
        // Before the mask is added, the child catches the pointer over its full square, from 150
        // to 190.
        Assert.Equal(clipped.SceneObject, ui.Ui.Events.Raycast(ui.Screen(170, 170)));
        // Shrinking the back to 160 leaves the child sticking out, and the mask then cuts off the
        // part beyond it.
        back.SizeDelta = new Vector2(160, 160);
        back.SceneObject.AddComponent(new RectMask());
        // This point is past the mask and past the back itself, so nothing is hit; (155, 155) is
        // still inside both.
        Assert.Null(ui.Ui.Events.Raycast(ui.Screen(170, 170)));
        Assert.Equal(clipped.SceneObject, ui.Ui.Events.Raycast(ui.Screen(155, 155)));
    }

    [Fact]
    public void CanvasesStackBySortOrder()
    {
        using var ui = new UiFixture();
        Target(ui, "low", 0, 0, 100, 100);
        var top = new SceneObject("Top", new RectTransform());
        // A second root canvas over the same area as the fixture's, so that sort order decides
        // between the two targets at (50, 50).
        var canvas = top.AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize, SortOrder = 5 });
        var (high, _) = Target(ui, "high", 0, 0, 100, 100, canvas.RectTransform);
        Assert.Equal(high.SceneObject, ui.Ui.Events.Raycast(ui.Screen(50, 50)));
        // The new order counts in the very next raycast, with no step or layout in between.
        canvas.SortOrder = -1;
        Assert.NotEqual(high.SceneObject, ui.Ui.Events.Raycast(ui.Screen(50, 50)));
    }

    [Fact]
    public void PressAndReleaseRaiseEventsInOrderAndBubbleToAncestors()
    {
        using var ui = new UiFixture();
        var (panel, rec) = Target(ui, "panel", 0, 0, 200, 200);
        var icon = ui.AddAt("icon", 10, 10, 50, 50, panel);
        icon.SceneObject.AddComponent(new Image()); // a target without handlers: events go to the panel
        ui.Tap(ui.Screen(20, 20));
        // The tap lands on the icon, yet the panel gets the events, the first of them being the
        // pointer's entry.
        Assert.Equal(new[] { "enter", "down", "up", "click" }, rec.Events);

        rec.Events.Clear();
        // Released elsewhere: no click, and leaving raises exit.
        ui.Touch(TouchPhase.Began, ui.Screen(20, 20));
        ui.Touch(TouchPhase.Ended, ui.Screen(500, 500));
        // There is no second "enter" because the pointer was still over the panel after the tap.
        // "up" goes to the pressed object even though the pointer has left it. The long jump can
        // also count as a drag, so drag entries are filtered out.
        Assert.Equal(new[] { "down", "exit", "up" }, rec.Events.Where(e => e is not ("begin" or "drag" or "end")));
    }

    [Fact]
    public void DragStartsPastTheThresholdAndCancelsTheClickOfAnotherElement()
    {
        using var ui = new UiFixture();
        // The list records drags and the button inside it counts clicks, so one gesture can be
        // followed on both.
        var (list, drags) = Target(ui, "list", 0, 0, 300, 300);
        var button = ui.AddAt("button", 10, 10, 100, 40, list);
        button.SceneObject.AddComponent(new Image());
        var clicks = 0;
        button.SceneObject.AddComponent(new Button()).OnClick.AddListener(() => clicks++);

        // A small wobble is still a click.
        ui.Tap(ui.Screen(20, 20), ui.Screen(24, 22));
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("begin", drags.Events);

        drags.Events.Clear();
        // The first move of 20 units passes the threshold and raises both "begin" and "drag"; the
        // second raises another "drag", and the release "end".
        ui.Tap(ui.Screen(20, 20), ui.Screen(20, 40), ui.Screen(20, 60));
        // The count is still the one from the wobble, so the drag taken by the list cost the
        // button its click.
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "begin", "drag", "drag", "end" }, drags.Events.Where(e => e is "begin" or "drag" or "end"));
    }

    [Fact]
    public void WheelGoesToTheScrollHandlerUnderTheMouse()
    {
        using var ui = new UiFixture();
        var (_, rec) = Target(ui, "area", 0, 0, 100, 100);
        // Without touches the mouse still hovers: entering the area comes first, then the scroll.
        ui.Ui.Events.Process(Array.Empty<Touch>(), wheel: 2, mousePosition: ui.Screen(50, 50));
        // Here the mouse is outside the area, so the area gets an exit and this wheel turn is not
        // delivered to it.
        ui.Ui.Events.Process(Array.Empty<Touch>(), wheel: -1, mousePosition: ui.Screen(500, 500));
        Assert.Equal(new[] { "enter", "scroll 2", "exit" }, rec.Events);
    }

    [Fact]
    public void ButtonsClickOnlyWhileInteractableAndTintByState()
    {
        using var ui = new UiFixture();
        var rt = ui.AddAt("b", 0, 0, 100, 40);
        var image = rt.SceneObject.AddComponent(new Image());
        var button = rt.SceneObject.AddComponent(new Button());
        int clicks = 0, hooked = 0;
        button.OnClick.AddListener(() => clicks++);
        // This listener hangs on the UI as a whole rather than on the button, and must hear the
        // same click.
        ui.Ui.ButtonClicked.AddListener(_ => hooked++);

        ui.Touch(TouchPhase.Began, ui.Screen(50, 20));
        Assert.Equal(button.Colors.Pressed, image.Tint);
        ui.Touch(TouchPhase.Ended, ui.Screen(50, 20));
        Assert.Equal((1, 1), (clicks, hooked));
        // The pointer still rests on the button after the release, so it shows the highlighted
        // colour, not the normal one.
        Assert.Equal(button.Colors.Highlighted, image.Tint);

        button.Interactable = false;
        ui.Tap(ui.Screen(50, 20));
        var group = rt.SceneObject.AddComponent(new CanvasGroup { Interactable = false });
        // The button itself is enabled again, so from here the group alone holds back the click.
        button.Interactable = true;
        ui.Tap(ui.Screen(50, 20));
        // Both taps were ignored: the first by the button's own flag, the second by the group's.
        Assert.Equal(1, clicks);
        // Refreshes the tint so that the image reflects the group's state before it is read.
        button.ApplyTint();
        Assert.Equal(button.Colors.Disabled, image.Tint);
        group.Interactable = true;
        ui.Tap(ui.Screen(50, 20));
        // Enabling the group is enough to make the button respond again.
        Assert.Equal(2, clicks);
    }
}
