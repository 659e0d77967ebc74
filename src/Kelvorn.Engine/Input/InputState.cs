using System.Numerics;

namespace Kelvorn.Engine.Input;

/// <summary>Where input comes from: the window, or a test script. Polled once per frame.</summary>
public interface IInputBackend
{
    /// <summary>Fills the frame's state: keys held, pointers, wheel and text typed since the last poll.</summary>
    void Poll(InputFrame frame);
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One pointer. The mouse is touch 0; positions are screen pixels, origin top-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>What a backend reports for one frame.</summary>
public sealed class InputFrame
{
    public readonly HashSet<Key> KeysHeld = new();
    public readonly List<Touch> Touches = new();
    public float Wheel;
    public readonly System.Text.StringBuilder Text = new();
    public Vector2 ScreenSize;

    public void Clear()
    {
        KeysHeld.Clear();
        Touches.Clear();
        Wheel = 0;
        Text.Clear();
    }
}

/// <summary>Keys the game reads; values match the common desktop key codes.</summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346,
}
