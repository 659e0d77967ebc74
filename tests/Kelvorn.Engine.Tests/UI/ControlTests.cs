/*
 * Drives toggles, a slider, a dropdown and an on-screen joystick through simulated pointers and
 * checks their values, events and visuals. Each test builds its controls in a UiFixture, which
 * places rectangles by position and size, converts UI coordinates to pointer positions with
 * Screen, and sends them through Tap or Touch. Setters ending in WithoutNotify are checked against
 * the same listeners to show that they change state silently.
 */
using System.Numerics;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.UI;

namespace Kelvorn.Engine.Tests.UI;

public class ControlTests
{
    private static Toggle AddToggle(UiFixture ui, float x, ToggleGroup? group)
    {
        var rt = ui.AddAt("toggle", x, 0, 40, 40);
        // The Image gives the toggle a surface for the pointer to hit.
        rt.SceneObject.AddComponent(new Image());
        var toggle = rt.SceneObject.AddComponent(new Toggle());
        toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void ToggleGroupKeepsOneOnAndSilentSetsRaiseNothing()
    {
        using var ui = new UiFixture();
        var group = ui.AddAt("group", 0, 100, 10, 10).SceneObject.AddComponent(new ToggleGroup());
        var a = AddToggle(ui, 0, group);
        // This toggle covers x 50 to 90, so the taps at (60, 20) land on it and miss the first
        // one.
        var b = AddToggle(ui, 50, group);
        var events = new List<string>();
        a.OnValueChanged.AddListener(v => events.Add("a " + v));
        b.OnValueChanged.AddListener(v => events.Add("b " + v));

        a.SetIsOnWithoutNotify(true);
        Assert.Empty(events);
        ui.Tap(ui.Screen(60, 20)); // click b
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        // The toggle that loses its place reports before the one that was clicked.
        Assert.Equal(new[] { "a False", "b True" }, events);

        // Clicking the only one on does not switch it off unless the group allows it.
        ui.Tap(ui.Screen(60, 20));
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        ui.Tap(ui.Screen(60, 20));
        Assert.False(b.IsOn);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void SliderFollowsThePointerInWholeStepsAndReportsRelease()
    {
        using var ui = new UiFixture();
        var rt = ui.AddAt("slider", 0, 0, 200, 20);
        rt.SceneObject.AddComponent(new Image());
        var fill = ui.Add("fill", rt);
        // A width of 200 for a range of 10 makes 20 units per step, so pressing at x 47 means 47 /
        // 20 = 2.35.
        var slider = rt.SceneObject.AddComponent(new Slider { MinValue = 0, MaxValue = 10, WholeNumbers = true, FillRect = fill });
        var changes = new List<float>();
        var releases = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        slider.OnReleased.AddListener(releases.Add);

        ui.Touch(TouchPhase.Began, ui.Screen(47, 10));   // 2.35 rounds to 2
        ui.Touch(TouchPhase.Moved, ui.Screen(130, 10));  // 6.5 rounds to 6 (to even)
        ui.Touch(TouchPhase.Moved, ui.Screen(900, 10));  // past the end: 10
        ui.Touch(TouchPhase.Ended, ui.Screen(900, 10));
        Assert.Equal(new[] { 2f, 6f, 10f }, changes);
        // Release is reported once, with the final value, although the pointer is far outside the
        // slider by then.
        Assert.Equal(new[] { 10f }, releases);
        // The fill's right anchor is the value's share of the range: 10 of 10 is 1.
        Assert.Equal(1, fill.AnchorMax.X);

        // Values set from code are rounded too: 3.4 becomes 3 and the fill 0.3, while the count of
        // changes stays at three.
        slider.SetValueWithoutNotify(3.4f);
        Assert.Equal(3, slider.Value);
        Assert.Equal(0.3f, fill.AnchorMax.X, 4);
        Assert.Equal(3, changes.Count);
        // Lowering the maximum below the current value pulls the value down with it.
        slider.MaxValue = 2;
        Assert.Equal(2, slider.Value);
    }

    [Fact]
    public void DropdownOpensAListAndTheChosenOptionBecomesTheValue()
    {
        using var ui = new UiFixture();
        var rt = ui.AddAt("dropdown", 100, 400, 200, 30);
        rt.SceneObject.AddComponent(new Image());
        // The caption covers the whole dropdown, so it is taken out of raycasts to leave the
        // pointer to the dropdown's Image.
        var caption = ui.AddAt("caption", 0, 0, 200, 30, rt).SceneObject.AddComponent(new Label { RaycastTarget = false });
        var dropdown = rt.SceneObject.AddComponent(new Dropdown { CaptionText = caption, ItemHeight = 30 });
        dropdown.AddOptions(new[] { "Low", "Medium", "High" });
        // With no choice made yet, the first option is selected and shown.
        Assert.Equal("Low", caption.Text);
        var values = new List<int>();
        dropdown.OnValueChanged.AddListener(values.Add);

        ui.Tap(ui.Screen(150, 415));
        Assert.True(dropdown.IsExpanded);
        // The rows need a layout pass before they have the rectangles that the next tap aims at.
        ui.Layout();
        // The list hangs below the dropdown: rows at 370-400, 340-370, 310-340.
        ui.Tap(ui.Screen(150, 325));
        ui.Host.Step(1f / 60);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 2 }, values);
        Assert.Equal("High", caption.Text);

        // A click outside closes the list without choosing.
        ui.Tap(ui.Screen(150, 415));
        ui.Tap(ui.Screen(700, 50));
        ui.Host.Step(1f / 60);
        Assert.False(dropdown.IsExpanded);
        dropdown.SetValueWithoutNotify(0);
        // Neither closing the list from outside nor the silent set has added a value.
        Assert.Equal(new[] { 2 }, values);
        Assert.Equal("Low", caption.Text);
    }

    /// <summary>
    /// The background's centre is (100, 100) and its radius 50, so a finger at x 125 reads 25 / 50
    /// = 0.5, which a dead zone of 0.6 turns into 0. Far up, 300 / 50 = 6 is cut to 1. With
    /// snapping, (140, 90) lies about 14 degrees below right and becomes pure right, while (130,
    /// 70) is an exact diagonal and reads full on both axes.
    /// </summary>
    [Theory]
    [InlineData(JoystickMode.Fixed, 0f, false, 150f, 100f, 1f, 0f)]      // full right
    [InlineData(JoystickMode.Fixed, 0f, false, 125f, 100f, 0.5f, 0f)]    // half right
    [InlineData(JoystickMode.Fixed, 0.6f, false, 125f, 100f, 0f, 0f)]    // inside the dead zone
    [InlineData(JoystickMode.Fixed, 0f, false, 100f, 400f, 0f, 1f)]      // far up: clamped to the rim
    [InlineData(JoystickMode.Fixed, 0f, true, 140f, 90f, 1f, 0f)]        // snapped to the nearest of eight directions
    [InlineData(JoystickMode.Fixed, 0f, true, 130f, 70f, 1f, -1f)]
    [InlineData(JoystickMode.Floating, 0f, false, 300f, 300f, 0f, 0f)]   // floating: centred where pressed
    public void JoystickReadsTheFingerAroundItsCentre(JoystickMode mode, float deadZone, bool snap, float x, float y, float h, float v)
    {
        using var ui = new UiFixture();
        var area = ui.AddAt("area", 0, 0, 800, 600);
        // The image is transparent but still catches touches, so the whole area accepts a press.
        area.SceneObject.AddComponent(new Image { Color = Kelvorn.Engine.Graphics.Color.Clear });
        var bg = ui.AddAt("bg", 50, 50, 100, 100, area);
        var handle = ui.Add("handle", bg, new Vector2(40, 40));
        var stick = area.SceneObject.AddComponent(new OnScreenJoystick { Background = bg, Handle = handle, Mode = mode, DeadZone = deadZone, SnapX = snap, SnapY = snap });

        ui.Touch(TouchPhase.Began, ui.Screen(x, y), finger: 3);
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        if (mode == JoystickMode.Floating)
        {
            // The press at (300, 300) became the centre, so 50 units below it is the rim: full
            // down, with the handle moved by the same 50.
            ui.Touch(TouchPhase.Moved, ui.Screen(x, y - 50), finger: 3);
            Assert.Equal(-1, stick.Vertical, 3);
            Assert.Equal(new Vector2(0, -50), handle.AnchoredPosition);
        }
        ui.Touch(TouchPhase.Ended, ui.Screen(x, y), finger: 3);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, handle.AnchoredPosition);
        // In the floating case this also shows that the background returns to its resting place
        // after release.
        Assert.Equal(new UiRect(50, 50, 100, 100), bg.WorldRect);
    }
}
