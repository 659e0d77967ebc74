/*
 * Drives a fighter with simulated touches on an on-screen joystick. The nested Stick builds the
 * canvas, the widget, the JoystickController and an input holder bound to the fighter; each Touch
 * call feeds one event to the interface and runs one world step, so a deflection has reached the
 * fighter by the time a test asserts. The later tests cover the floating variant, its allowed
 * screen area and the sprites taken from a theme.
 */
using System.Numerics;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>The on-screen stick, touched through the interface's events, walking a fighter through the input holder.</summary>
public class JoystickTests
{
    /// <summary>
    /// The background spans 50 to 150 on both axes, so the stick is centred on (100, 100). A touch
    /// at x = 130 is a push of 30 to the right, and one at x = 60 a push of 40 to the left.
    /// </summary>
    private sealed class Stick : IDisposable
    {
        public readonly FighterWorld World = new(platform: false);
        public readonly PlayerInstance Fighter;
        public readonly JoystickController Controller;
        public readonly OnScreenJoystick Widget;
        private readonly UiSystem _ui;

        public Stick()
        {
            Fighter = World.Owner();
            _ui = UiSystem.Of(World.Host);
            _ui.ScreenSize = new Vector2(800, 600);
            var canvas = new SceneObject("Canvas", new RectTransform()).AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize, ScaleFactor = 1 });
            // The area covers the whole canvas, so touches far from the background, such as (300,
            // 200), still land on the widget.
            var area = Place("area", canvas.RectTransform, 0, 0, 800, 600);
            area.SceneObject.AddComponent(new Image { Color = Kelvorn.Engine.Graphics.Color.Clear });
            var bg = Place("bg", area, 50, 50, 100, 100);
            var handle = Place("handle", bg, 30, 30, 40, 40);
            var widget = Widget = area.SceneObject.AddComponent(new OnScreenJoystick { Background = bg, Handle = handle });
            Controller = new SceneObject("joystick").AddComponent<JoystickController>();
            Controller.joystick = widget;
            new SceneObject("holder").AddComponent<SimpleInputHandler>().Configure(Fighter._controller);
            // Layout comes before the first step so that the rectangles have their final places
            // when a touch is tested against them.
            _ui.RebuildLayouts();
            World.Run(1);
        }

        /// <summary>
        /// With anchors and pivot at zero, x and y run from the parent's lower left corner to the
        /// child's. The handle at 30 inside a background at 50 starts at 80 and, being 40 wide, is
        /// centred on 100.
        /// </summary>
        private static RectTransform Place(string name, RectTransform parent, float x, float y, float w, float h)
        {
            var rt = (RectTransform)new SceneObject(name, new RectTransform()).Transform;
            rt.SetParent(parent, false);
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(w, h);
            rt.AnchoredPosition = new Vector2(x, y);
            return rt;
        }

        /// <summary>A touch at a canvas point (origin lower left), then one frame.</summary>
        public void Touch(TouchPhase phase, float x, float y)
        {
            // Touches count y from the top, so canvas y 100 is sent as 500; the 600 must match
            // ScreenSize. The id is always 0, which makes successive calls the same finger.
            _ui.Events.Process(new[] { new Touch(0, new Vector2(x, 600 - y), phase) });
            World.Run(1);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void ASweepFromRightToLeftPressesBothWaysOnceAndTheReleaseStopsTheWalk()
    {
        using var s = new Stick();
        var move = s.Fighter.ControllerMovement!;
        s.Touch(TouchPhase.Began, 130, 100);
        Assert.True(s.Controller.Pressed);
        Assert.Equal(1, move.Direction);
        s.Touch(TouchPhase.Moved, 140, 105);      // same side: no second press
        Assert.Equal(1, s.Controller.currentDirection);
        s.Touch(TouchPhase.Moved, 60, 100);
        Assert.Equal(-1, move.Direction);
        Assert.Equal(-1, s.Fighter.ControllerTransform!.Direction);
        // The finger lifts while still to the left of centre, so the zero direction comes from the
        // release and not from a return to the middle.
        s.Touch(TouchPhase.Ended, 60, 100);
        Assert.False(s.Controller.Pressed);
        Assert.Equal(0, s.Controller.currentDirection);
        Assert.Equal(0, move.Direction);
        Assert.True(s.Fighter.ControllerRigidbody!.RB!.IsKinematic);
    }

    [Fact]
    public void ABlockedStickReportsNoDeflectionButItsReleaseStillStops()
    {
        using var s = new Stick();
        var move = s.Fighter.ControllerMovement!;
        // The fighter walks right first and the blocked touch pushes left, so a deflection that
        // leaked through would show as -1.
        s.Fighter._controller!.InputMovement(1); // walking already
        s.Controller.BlockJoystick = true;
        s.Touch(TouchPhase.Began, 60, 100);
        Assert.Equal(1, move.Direction);
        s.Touch(TouchPhase.Ended, 60, 100);
        Assert.Equal(0, move.Direction);
        Assert.Equal(1, s.Controller.GetDirection()); // a centred stick reads right
    }

    [Fact]
    public void A_floating_stick_shows_its_background_only_while_a_finger_holds_it()
    {
        using var s = new Stick();
        var floating = s.Widget.SceneObject.AddComponent<FloatingJoystick>();
        // The background is hidden only after the floating component has had a step to run.
        s.World.Run(1);
        var bg = s.Widget.Background!.SceneObject;
        Assert.False(bg.ActiveSelf);
        s.Touch(TouchPhase.Began, 300, 200);
        Assert.True(bg.ActiveSelf);
        // Centred on the press, the stick reads a deflection from there.
        s.Touch(TouchPhase.Moved, 340, 200);
        Assert.Equal(1, s.Controller.currentDirection);
        s.Touch(TouchPhase.Ended, 300, 200);
        Assert.False(bg.ActiveSelf);
        s.Touch(TouchPhase.Began, 300, 200);
        // The reset comes while the finger is still down, so the background is hidden without an
        // Ended event.
        s.Controller.ResetComponent();
        Assert.False(bg.ActiveSelf);
        _ = floating;
    }

    [Theory]
    // screen 800 × 600, offset (10, 20): the lower-left quarter is x < 390, y < 280
    [InlineData(389, 279, true)]
    [InlineData(390, 100, false)]
    [InlineData(100, 280, false)]
    [InlineData(0, 0, true)]
    public void The_floating_stick_s_quarter_is_the_lower_left_shrunk_by_its_offset(float x, float y, bool inside)
    {
        using var s = new Stick();
        var floating = s.Widget.SceneObject.AddComponent<FloatingJoystick>();
        // The offset is taken off each half: 800 / 2 - 10 = 390 and 600 / 2 - 20 = 280. Both
        // limits are exclusive, so x = 390 is already outside.
        floating.Configure(new Vector2(10, 20));
        Assert.Equal(inside, floating.OnRightPosition(x, y));
    }

    [Fact]
    public void A_theme_gives_the_stick_its_background_and_handle_and_keeps_what_it_does_not_name()
    {
        using var s = new Stick();
        var holder = new SceneObject("Holder").AddComponent<StaticComponents>();
        // This is static and outlives the Stick, so the test sets it back to null at the end.
        StaticComponents.instance = holder;
        var texture = new Kelvorn.Engine.Graphics.Texture("t", 2, 2);
        var ring = new Kelvorn.Engine.Graphics.Sprite("ring", texture, new Kelvorn.Engine.Graphics.RectI(0, 0, 2, 2), Vector2.Zero);
        // Only "stick_ring" resolves. The handle's name gives null, and its old sprite has to
        // survive that.
        holder.lua.spriteDatabase.Fallback = key => key == "stick_ring" ? ring : null;
        var handleImage = s.Widget.Handle!.SceneObject.AddComponent(new Image());
        var before = new Kelvorn.Engine.Graphics.Sprite("old", texture, new Kelvorn.Engine.Graphics.RectI(0, 0, 1, 1), Vector2.Zero);
        handleImage.Sprite = before;
        s.Controller.ConfigureTheme(new Kelvorn.Game.Match.Theme { joystickSettings = { background = "stick_ring", handle = "no_such_sprite" } });
        // The test puts no Image on the background, yet expects to find one there with the ring
        // after theming.
        Assert.Same(ring, s.Widget.Background!.SceneObject.GetComponent<Image>()!.Sprite);
        Assert.Same(before, handleImage.Sprite);
        StaticComponents.instance = null;
    }
}
