using System.Text;
using Kelvorn.Engine.Input;
using Raylib_cs;

namespace Kelvorn.Engine.Raylib.Input;

/// <summary>
/// Input from the Raylib window: keys held, the left mouse button as touch 0, the wheel and the
/// characters typed since the last poll. Reads nothing while no window is open.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private readonly PointerTracker _tracker = new();

    public void Poll(InputFrame frame)
    {
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            _tracker.Reset();
            return;
        }
        // Our key codes are the window library's, so they pass straight through.
        foreach (var key in Keys)
            if (Raylib_cs.Raylib.IsKeyDown((KeyboardKey)(int)key)) frame.KeysHeld.Add(key);

        // A press and release between two polls still shows as one frame down.
        if (Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left))
            _tracker.Report(0, Raylib_cs.Raylib.GetMousePosition());
        _tracker.Emit(frame.Touches);

        frame.Wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        Span<char> utf16 = stackalloc char[2];
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (!Rune.IsValid(c)) continue;
            int n = new Rune(c).EncodeToUtf16(utf16);
            frame.Text.Append(utf16[..n]);
        }
        frame.ScreenSize = new(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }
}
