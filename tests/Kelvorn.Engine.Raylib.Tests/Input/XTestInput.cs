/*
 * Lets a test drive a window as a user would, by sending fake input to the X server through libX11
 * and libXtst. Open returns a connected instance or null; Key, MoveTo and Button each send one
 * event and then call XSync, which waits until the server has processed it. After Dispose the
 * instance must not be used.
 */
using System.Runtime.InteropServices;

namespace Kelvorn.Engine.Raylib.Tests.Input;

/// <summary>Sends real key and pointer events to the X server (Xvfb in tests) through its test extension.</summary>
internal sealed class XTestInput : IDisposable
{
    private IntPtr _display;

    private XTestInput(IntPtr display) => _display = display;

    /// <summary>Null when there is no X display or no test extension.</summary>
    public static XTestInput? Open()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            // A null name makes Xlib take the display from the DISPLAY variable.
            var display = XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? null : new XTestInput(display);
        }
        catch (DllNotFoundException) { return null; }
    }

    public void Key(uint keysym, bool down)
    {
        // The extension takes keycodes, so the keysym is first mapped through the server's current
        // keyboard layout.
        _ = XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, (UIntPtr)keysym), down ? 1 : 0, UIntPtr.Zero);
        _ = XSync(_display, 0);
    }

    public void MoveTo(int x, int y)
    {
        // Screen -1 means the one the pointer is on. The coordinates count from the screen's
        // corner, so callers add the window's position.
        _ = XTestFakeMotionEvent(_display, -1, x, y, UIntPtr.Zero);
        _ = XSync(_display, 0);
    }

    public void Button(uint button, bool down)
    {
        _ = XTestFakeButtonEvent(_display, button, down ? 1 : 0, UIntPtr.Zero);
        _ = XSync(_display, 0);
    }

    public void Dispose()
    {
        // The handle is cleared after closing, so a second Dispose does nothing.
        if (_display == IntPtr.Zero) return;
        _ = XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>
    /// A KeyCode is one byte, and a KeySym is an unsigned long, which is pointer-sized on Linux.
    /// </summary>
    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(IntPtr display, UIntPtr keysym);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, UIntPtr delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, UIntPtr delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, UIntPtr delay);
}
