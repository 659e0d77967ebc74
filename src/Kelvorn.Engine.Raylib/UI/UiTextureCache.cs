using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Kelvorn.Engine.Graphics.Texture;

namespace Kelvorn.Engine.Raylib.UI;

/// <summary>
/// GPU copies of textures the UI draws: a texture's own backend handle when the drawing backend uploaded
/// it, else its CPU pixels uploaded here (again when its version changes).
/// </summary>
public sealed class UiTextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, (Texture2D Gpu, int Version)> _uploaded = new(ReferenceEqualityComparer.Instance);

    /// <summary>The GPU texture id, or 0 when there is nothing to draw with.</summary>
    public uint Get(EngineTexture texture)
    {
        if (texture.IsDisposed) return 0;
        if (texture.BackendHandle is Texture2D own) return own.Id;
        if (_uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version && texture.Pixels != null)
            {
                UpdateTexture(entry.Gpu, texture.Pixels);
                _uploaded[texture] = (entry.Gpu, texture.Version);
            }
            return entry.Gpu.Id;
        }
        if (texture.Pixels == null) return 0;
        var gpu = Upload(texture);
        _uploaded[texture] = (gpu, texture.Version);
        return gpu.Id;
    }

    private static unsafe Texture2D Upload(EngineTexture texture)
    {
        fixed (byte* data = texture.Pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = LoadTextureFromImage(image);
            SetTextureFilter(gpu, texture.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
            return gpu;
        }
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _uploaded.Values) UnloadTexture(gpu);
        _uploaded.Clear();
    }
}
