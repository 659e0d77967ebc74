using Kelvorn.Engine.App;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kelvorn.Engine.Raylib.UI;

/// <summary>
/// TTF fonts for UI text, rasterised per pixel size with Latin letters and common punctuation (accented
/// text included), loaded on first use and kept until disposed. Needs an open window.
/// </summary>
public sealed class UiFontCache : IDisposable
{
    /// <summary>The bold face used for bold text of the default font.</summary>
    public const string BoldFont = "fonts/DejaVuSans-Bold.ttf";

    private readonly Dictionary<(string, bool, int), Font> _fonts = new();
    private readonly string? _contentRoot;
    private static readonly int[] Codepoints = BuildCodepoints();

    public UiFontCache(string? contentRoot) => _contentRoot = contentRoot;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x24F; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 });
        return list.ToArray();
    }

    /// <summary>The font for a file, weight and pixel size; the built-in font when the file is missing.</summary>
    public Font Get(string file, bool bold, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 256);
        var key = (file, bold, pixelSize);
        if (_fonts.TryGetValue(key, out var font)) return font;
        string face = bold && file == Kelvorn.Engine.UI.Label.DefaultFont ? BoldFont : file;
        string? path = _contentRoot == null ? null : Path.Combine(_contentRoot, face);
        if (path != null && File.Exists(path))
        {
            font = LoadFontEx(path, pixelSize, Codepoints, Codepoints.Length);
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            Log.Write($"Font '{face}' not found; UI text uses the built-in font.");
            font = GetFontDefault();
        }
        _fonts[key] = font;
        return font;
    }

    public void Dispose()
    {
        var builtIn = GetFontDefault();
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != builtIn.Texture.Id) UnloadFont(f);
        _fonts.Clear();
    }
}
