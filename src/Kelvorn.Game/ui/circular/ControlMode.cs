/*
 * Selects the input that moves a list; only Button leaves controlButtons untouched.
 */
namespace Kelvorn.Game.UI.Circular;

public enum ControlMode
{
    Drag = 0,
    Button = 1,
    MouseWheel = 2,
}
