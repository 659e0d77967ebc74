/*
 * Draws one frame of a host's world into a temporary render texture and lets tests pick single
 * pixels out of the RGBA bytes it returns. Render must run on the thread that owns the GL context.
 */
using Kelvorn.Engine.Raylib.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kelvorn.Engine.Raylib.Tests.Rendering;

/// <summary>Draws a host's world into a render texture and reads the pixels back (rows from the top).</summary>
internal static class OffscreenDraw
{
    public static byte[] Render(EngineHost host, int width, int height, string? savePng = null)
    {
        var target = LoadRenderTexture(width, height);
        try
        {
            var renderer = new RaylibRenderer(host);
            BeginTextureMode(target);
            renderer.DrawWorld(host, width, height);
            EndTextureMode();
            return RaylibCapture.ReadPixels(target, savePng);
        }
        finally
        {
            // Runs even when drawing or reading throws, so a failing test leaves no texture
            // behind.
            UnloadRenderTexture(target);
        }
    }

    /// <summary>
    /// Four bytes per pixel, row after row: at width 64, pixel (8, 24) starts at byte (24 * 64 + 8)
    /// * 4 = 6176.
    /// </summary>
    public static (byte R, byte G, byte B, byte A) At(byte[] rgba, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }
}
