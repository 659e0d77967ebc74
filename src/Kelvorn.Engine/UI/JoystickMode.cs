namespace Kelvorn.Engine.UI;

/// <summary>Whether the joystick stays put or jumps to where the finger lands.</summary>
public enum JoystickMode { Fixed, Floating }
