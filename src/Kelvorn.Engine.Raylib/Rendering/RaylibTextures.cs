using System.Runtime.InteropServices;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Graphics;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kelvorn.Engine.Raylib.Rendering;

/// <summary>Uploads engine textures to the GPU on first draw (again when their pixels change) and decodes PNG files.</summary>
public static class RaylibTextures
{
    private sealed class Handle
    {
        public Rl.Texture2D Gpu;
        public int Version;
        public bool PointFilter;
    }

    /// <summary>Registers the ".png" file loader: pixels are decoded now and uploaded when first drawn.</summary>
    public static void RegisterLoader(AssetSystem assets) => assets.RegisterFileLoader(".png", path => LoadPng(path, Path.GetFileNameWithoutExtension(path)));

    /// <summary>Decodes a PNG into a texture with its pixels on the CPU side (no window needed).</summary>
    public static unsafe Texture LoadPng(string path, string key)
    {
        var image = LoadImage(path);
        if (image.Data == null || image.Width <= 0) throw new InvalidDataException($"'{path}' is not a readable PNG.");
        try
        {
            ImageFormat(ref image, Rl.PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, pixels, 0, pixels.Length);
            return new Texture(key, image.Width, image.Height, pixels);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>The GPU texture for an engine texture, uploading as needed; false when it has no pixels.</summary>
    public static unsafe bool TryGet(Texture texture, out Rl.Texture2D gpu)
    {
        gpu = default;
        if (texture.IsDisposed) return false;
        var h = texture.BackendHandle as Handle;
        if (h != null && h.Version == texture.Version)
        {
            if (h.PointFilter != texture.PointFilter)
            {
                SetTextureFilter(h.Gpu, texture.PointFilter ? Rl.TextureFilter.Point : Rl.TextureFilter.Bilinear);
                h.PointFilter = texture.PointFilter;
            }
            gpu = h.Gpu;
            return true;
        }
        var pixels = texture.Pixels;
        if (pixels == null) return false;
        if (h != null && h.Gpu.Width == texture.Width && h.Gpu.Height == texture.Height)
        {
            fixed (byte* p = pixels) UpdateTexture(h.Gpu, p);
            h.Version = texture.Version;
            gpu = h.Gpu;
            return true;
        }
        if (h != null) UnloadTexture(h.Gpu);
        Rl.Texture2D made;
        fixed (byte* p = pixels)
        {
            var image = new Rl.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            made = LoadTextureFromImage(image);
        }
        if (made.Id == 0)
        {
            Log.Write($"Texture '{texture.Key}' could not be uploaded.");
            return false;
        }
        SetTextureFilter(made, texture.PointFilter ? Rl.TextureFilter.Point : Rl.TextureFilter.Bilinear);
        texture.BackendHandle = new Handle { Gpu = made, Version = texture.Version, PointFilter = texture.PointFilter };
        texture.ReleaseBackend = Release;
        gpu = made;
        return true;
    }

    private static void Release(Texture texture)
    {
        if (texture.BackendHandle is Handle h && IsWindowReady()) UnloadTexture(h.Gpu);
        texture.BackendHandle = null;
    }
}
