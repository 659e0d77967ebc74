using System.Runtime.InteropServices;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kelvorn.Engine.Raylib.Rendering;

/// <summary>Reads what was drawn into a render texture back to the CPU (checks, screenshots).</summary>
public static class RaylibCapture
{
    /// <summary>RGBA bytes, rows from the top; optionally also written as a PNG.</summary>
    public static unsafe byte[] ReadPixels(Rl.RenderTexture2D target, string? savePng = null)
    {
        var image = LoadImageFromTexture(target.Texture);
        try
        {
            // GL keeps render textures bottom row first.
            ImageFlipVertical(ref image);
            ImageFormat(ref image, Rl.PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, pixels, 0, pixels.Length);
            if (savePng != null) ExportImage(image, savePng);
            return pixels;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
