/*
 * Loads fonts on first request and keeps them until disposal, falling back to Raylib's built-in
 * font. Loading and unloading touch textures, so both need the window's graphics context.
 */
using Kelvorn.Engine.App;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kelvorn.Engine.Raylib.Hosting;

/// <summary>TrueType fonts from the content folder, rasterised once per size.</summary>
public sealed class FontLibrary : IDisposable
{
    private readonly Dictionary<(string, int), Font> _fonts = new();
    private readonly string? _contentRoot;

    public FontLibrary(string? contentRoot) => _contentRoot = contentRoot;

    public const string DefaultFont = "fonts/DejaVuSans.ttf";

    /// <summary>The font at a pixel size; the built-in font when the file is missing.</summary>
    public Font Get(int size, string file = DefaultFont)
    {
        if (_fonts.TryGetValue((file, size), out var font)) return font;
        string? path = _contentRoot == null ? null : Path.Combine(_contentRoot, file);
        if (path != null && File.Exists(path))
        {
            font = LoadFontEx(path, size, null, 0);
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            Log.Write($"Font '{file}' not found; using the built-in font.");
            font = GetFontDefault();
        }
        // The fallback is stored too, so a missing file is logged once per size and not looked for
        // again until the cache is cleared.
        _fonts[(file, size)] = font;
        return font;
    }

    public void Dispose()
    {
        // Raylib owns the built-in font, and several entries may hold it, so entries with its
        // texture id are not unloaded.
        var builtIn = GetFontDefault();
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != builtIn.Texture.Id) UnloadFont(f);
        _fonts.Clear();
    }
}
