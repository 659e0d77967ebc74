using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The floating variant of the on-screen stick: its background is hidden until a finger lands, shows
/// centred on the press while held, and hides again on release.
/// </summary>
public class FloatingJoystick : Behaviour
{
    public OnScreenJoystick? joystick;
    public Vector2 touchOffset;
    private bool _shown = true;

    protected override void Start()
    {
        joystick ??= GetComponent<OnScreenJoystick>();
        if (joystick != null) joystick.Mode = JoystickMode.Floating;
        Show(false);
    }

    public void Configure(Vector2 touchOffset) => this.touchOffset = touchOffset;

    /// <summary>Whether a screen point (pixels, origin lower left) lies in the lower-left quarter, shrunk by the offset.</summary>
    public bool OnRightPosition(float x, float y)
    {
        var screen = UiSystem.Of(Host).ScreenSize;
        int halfWidth = (int)screen.X / 2, halfHeight = (int)screen.Y / 2;
        return x < halfWidth - touchOffset.X && y < halfHeight - touchOffset.Y;
    }

    public void ResetComponent() => Show(false);

    protected override void Update()
    {
        bool held = joystick?.IsHeld ?? false;
        if (held != _shown) Show(held);
    }

    private void Show(bool on)
    {
        _shown = on;
        if (joystick?.Background is { } bg) bg.SceneObject.SetActive(on);
    }
}
