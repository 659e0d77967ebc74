using System.Numerics;

namespace Kelvorn.Engine.Input;

/// <summary>
/// The current host's input, for code that has no host at hand (Input.GetKeyDown(Key.F1)). A host
/// without an input system reads as no input.
/// </summary>
public static class Input
{
    private static InputSystem? System => EngineHost.HasCurrent ? EngineHost.Current.GetSystem<InputSystem>() : null;

    public static bool GetKey(Key key) => System?.GetKey(key) ?? false;

    public static bool GetKeyDown(Key key) => System?.GetKeyDown(key) ?? false;

    public static bool GetKeyUp(Key key) => System?.GetKeyUp(key) ?? false;

    public static bool AnyKey => System?.AnyKey ?? false;

    public static bool AnyKeyDown => System?.AnyKeyDown ?? false;

    public static int TouchCount => System?.TouchCount ?? 0;

    public static Touch GetTouch(int index) => System is { } s ? s.GetTouch(index) : throw new ArgumentOutOfRangeException(nameof(index), "There are no touches: the host has no input.");

    /// <summary>Mouse button (touch 0) went down this frame.</summary>
    public static bool GetPointerDown(int fingerId = 0) => System?.GetPointerDown(fingerId) ?? false;

    public static bool GetPointer(int fingerId = 0) => System?.GetPointer(fingerId) ?? false;

    public static bool GetPointerUp(int fingerId = 0) => System?.GetPointerUp(fingerId) ?? false;

    public static Vector2 PointerPosition => System?.PointerPosition ?? Vector2.Zero;

    public static float Wheel => System?.Wheel ?? 0f;

    public static string InputString => System?.InputString ?? "";
}
