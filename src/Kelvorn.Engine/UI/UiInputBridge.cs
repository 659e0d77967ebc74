using Kelvorn.Engine.Hosting;
using Kelvorn.Engine.Input;

namespace Kelvorn.Engine.UI;

/// <summary>Hands each frame's input to the interface's events, right after the input is read.</summary>
public sealed class UiInputBridge(EngineHost host) : IEngineSystem
{
    private readonly InputSystem? _input = host.GetSystem<InputSystem>();
    private readonly UiSystem _ui = UiSystem.Of(host);

    public int Order => -990;

    public void BeginFrame()
    {
        if (_input == null) return;
        if (_input.ScreenSize.X > 0 && _input.ScreenSize.Y > 0) _ui.ScreenSize = _input.ScreenSize;
        var text = _input.InputString;
        bool typing = _ui.Events.Focused is InputField;
        _ui.Events.Process(_input.Touches, _input.Wheel, string.IsNullOrEmpty(text) ? null : text, _input.KeysHeld, _input.PointerPosition);
        // A field focused at the start or the end of the frame has this frame's keys (the Enter that sends
        // a line ends the focus and must not also reach the game).
        _input.CaptureText(typing || _ui.Events.Focused is InputField);
    }
}
