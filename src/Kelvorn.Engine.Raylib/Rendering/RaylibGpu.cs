using System.Runtime.InteropServices;

namespace Kelvorn.Engine.Raylib.Rendering;

/// <summary>
/// What draws the pixels: the GL renderer string of the current context, read once per window, and
/// whether it names a software rasteriser (whose threads shade every pixel on the CPU).
/// </summary>
public static class RaylibGpu
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlViewport = 0x0BA2;

    // Software rasterisers by the names their renderer strings carry.
    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swiftshader", "swrast", "gdi generic", "basic render" };

    private static int s_context = -1;
    private static string s_renderer = "";
    private static IntPtr s_getString, s_getIntegerv, s_finish;
    private static bool s_looked;

    /// <summary>The GL renderer string of the current window ("" when it cannot be read).</summary>
    public static string Renderer
    {
        get
        {
            int context = RaylibContext.Generation;
            if (context == s_context) return s_renderer;
            s_context = context;
            s_renderer = ReadRenderer();
            return s_renderer;
        }
    }

    /// <summary>Whether the current window is drawn by a software rasteriser.</summary>
    public static bool IsSoftware => IsSoftwareName(Renderer);

    /// <summary>Whether a renderer string names a software rasteriser.</summary>
    public static bool IsSoftwareName(string renderer)
    {
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The viewport GL has now (x, y, width, height); false when GL's own entry points cannot be found.</summary>
    internal static unsafe bool TryGetViewport(Span<int> viewport)
    {
        Look();
        if (s_getIntegerv == IntPtr.Zero || viewport.Length < 4) return false;
        fixed (int* v = viewport) ((delegate* unmanaged<uint, int*, void>)s_getIntegerv)(GlViewport, v);
        return true;
    }

    /// <summary>Waits until everything sent so far is drawn (nothing when GL's own entry points cannot be found).</summary>
    internal static unsafe void Finish()
    {
        Look();
        if (s_finish != IntPtr.Zero) ((delegate* unmanaged<void>)s_finish)();
    }

    private static unsafe string ReadRenderer()
    {
        Look();
        if (s_getString == IntPtr.Zero) return "";
        var text = ((delegate* unmanaged<uint, byte*>)s_getString)(GlRenderer);
        return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
    }

    // glGetString and glGetIntegerv are GL 1.1, exported by the system's GL library itself.
    private static void Look()
    {
        if (s_looked) return;
        s_looked = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out s_getString))
            {
                NativeLibrary.TryGetExport(lib, "glGetIntegerv", out s_getIntegerv);
                NativeLibrary.TryGetExport(lib, "glFinish", out s_finish);
            }
            if (s_getString != IntPtr.Zero) return;
        }
    }
}
