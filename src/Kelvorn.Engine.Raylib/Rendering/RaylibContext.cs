using static Raylib_cs.Raylib;

namespace Kelvorn.Engine.Raylib.Rendering;

/// <summary>
/// Tells when the window (and its GL context) was made again, so process-wide GPU objects are made anew.
/// raylib says nothing when a window closes and another opens: a new window handle, or the window's
/// clock starting over, means the objects made before belong to a context that is gone.
/// </summary>
internal static class RaylibContext
{
    private static IntPtr s_window;
    private static double s_lastTime;
    private static int s_generation;

    /// <summary>Counts up each time a new window is seen; GPU objects tagged with an older value are stale.</summary>
    public static unsafe int Generation
    {
        get
        {
            var window = (IntPtr)GetWindowHandle();
            double now = GetTime();
            if (window != s_window || now < s_lastTime)
            {
                s_window = window;
                s_generation++;
            }
            s_lastTime = now;
            return s_generation;
        }
    }
}
