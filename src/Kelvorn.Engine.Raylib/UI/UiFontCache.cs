using System.Numerics;
using Kelvorn.Engine.App;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kelvorn.Engine.Raylib.UI;

/// <summary>
/// TTF fonts for UI text, rasterised per pixel size with Latin letters and common punctuation (accented
/// text included), loaded on first use and kept until disposed. Needs an open window.
/// Every size and weight is packed into shared atlas pages, each with a white block in its corner, so text
/// of any size and plain-colour quads draw from one texture: a screen of mixed labels and panels is one
/// draw call instead of one per change of font.
/// </summary>
public sealed unsafe class UiFontCache : IDisposable
{
    /// <summary>The bold face used for bold text of the default font.</summary>
    public const string BoldFont = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>Side of an atlas page in pixels (a page is made larger only for a size that would not fit).</summary>
    public const int PageSize = 2048;

    // The white block at each page's top left, and the gap kept around every font's block.
    private const int WhiteSide = 4, Gap = 2, GlyphPadding = 4;

    private readonly Dictionary<(string, bool, int), Font> _fonts = new();
    private readonly List<Page> _pages = new();
    private readonly string? _contentRoot;
    private static readonly int[] Codepoints = BuildCodepoints();

    public UiFontCache(string? contentRoot) => _contentRoot = contentRoot;

    private sealed class Page
    {
        public Texture2D Texture;
        public int Width, Height;
        // The page's pixels, kept to upload the rows a new font fills.
        public byte[] Pixels = Array.Empty<byte>();
        // Shelf packing: the current shelf's top, its height (with the gap below it) and how far along it is filled.
        public int ShelfY, ShelfHeight, X;
    }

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
        if (path == null || !File.Exists(path) || !TryLoad(path, pixelSize, out font))
        {
            Log.Write($"Font '{face}' not found; UI text uses the built-in font.");
            font = GetFontDefault();
        }
        _fonts[key] = font;
        return font;
    }

    /// <summary>
    /// A font's glyph metrics at a pixel size without an atlas (for measuring: its texture is not set, and each
    /// glyph's rectangle is only its rasterised size).
    /// </summary>
    public Font Metrics(string file, bool bold, int pixelSize)
    {
        var key = (file, bold, pixelSize);
        if (_metrics.TryGetValue(key, out var font)) return font;
        string face = bold && file == Kelvorn.Engine.UI.Label.DefaultFont ? BoldFont : file;
        string? path = _contentRoot == null ? null : Path.Combine(_contentRoot, face);
        GlyphInfo* glyphs = null;
        if (path != null && File.Exists(path))
        {
            byte[] data = File.ReadAllBytes(path);
            fixed (byte* d = data)
            fixed (int* cps = Codepoints)
                glyphs = LoadFontData(d, data.Length, pixelSize, cps, Codepoints.Length, FontType.Default);
        }
        if (glyphs == null) font = Get(file, bold, pixelSize);
        else
        {
            var recs = (Rectangle*)MemAlloc((uint)(sizeof(Rectangle) * Codepoints.Length));
            for (int i = 0; i < Codepoints.Length; i++) recs[i] = new Rectangle(0, 0, glyphs[i].Image.Width, glyphs[i].Image.Height);
            font = new Font { BaseSize = pixelSize, GlyphCount = Codepoints.Length, GlyphPadding = 0, Recs = recs, Glyphs = glyphs };
        }
        _metrics[key] = font;
        return font;
    }

    private readonly Dictionary<(string, bool, int), Font> _metrics = new();

    /// <summary>Whether a texture is one of the atlas pages (and so has the white block).</summary>
    public bool IsPage(uint texture)
    {
        for (int i = 0; i < _pages.Count; i++)
            if (_pages[i].Texture.Id == texture) return true;
        return false;
    }

    /// <summary>The first page's texture, or 0 before any font is loaded.</summary>
    public uint FirstPage => _pages.Count > 0 ? _pages[0].Texture.Id : 0;

    /// <summary>The texture point at the middle of a page's white block (the same on every page of the standard size).</summary>
    public Vector2 WhiteUv(uint texture)
    {
        for (int i = 0; i < _pages.Count; i++)
            if (_pages[i].Texture.Id == texture)
                return new Vector2(WhiteSide * 0.5f / _pages[i].Width, WhiteSide * 0.5f / _pages[i].Height);
        return new Vector2(0.5f, 0.5f);
    }

    private bool TryLoad(string path, int pixelSize, out Font font)
    {
        font = default;
        byte[] data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = Codepoints)
            glyphs = LoadFontData(d, data.Length, pixelSize, cps, Codepoints.Length, FontType.Default);
        if (glyphs == null) return false;
        // Every glyph of a font on one page, on shelves, each with its padding clear around it.
        var at = new (int X, int Y)[Codepoints.Length];
        Page? page = null;
        foreach (var p in _pages)
            if (Fits(p, glyphs, at, commit: true)) { page = p; break; }
        if (page == null)
        {
            int height = PageSize;
            while (!Fits(new Page { Width = PageSize, Height = height, ShelfY = WhiteSide }, glyphs, at, commit: false)) height *= 2;
            page = NewPage(PageSize, height);
            Fits(page, glyphs, at, commit: true);
        }
        var recs = (Rectangle*)MemAlloc((uint)(sizeof(Rectangle) * Codepoints.Length));
        int fromRow = int.MaxValue, toRow = 0;
        for (int i = 0; i < Codepoints.Length; i++)
        {
            var image = glyphs[i].Image;
            int x = at[i].X + GlyphPadding, y = at[i].Y + GlyphPadding;
            recs[i] = new Rectangle(x, y, image.Width, image.Height);
            Copy(image, page, x, y);
            fromRow = Math.Min(fromRow, at[i].Y);
            toRow = Math.Max(toRow, at[i].Y + image.Height + 2 * GlyphPadding);
        }
        Upload(page, fromRow, toRow);
        font = new Font
        {
            BaseSize = pixelSize,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = page.Texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        return true;
    }

    /// <summary>Where each glyph of a font would go on the page's shelves; the page keeps the places only when all fit and asked to.</summary>
    private static bool Fits(Page page, GlyphInfo* glyphs, (int X, int Y)[] at, bool commit)
    {
        var p = new Page { Width = page.Width, Height = page.Height, ShelfY = page.ShelfY, ShelfHeight = page.ShelfHeight, X = page.X };
        for (int i = 0; i < at.Length; i++)
        {
            var image = glyphs[i].Image;
            if (!TryPlace(p, image.Width + 2 * GlyphPadding, image.Height + 2 * GlyphPadding, out at[i].X, out at[i].Y)) return false;
        }
        if (commit) (page.ShelfY, page.ShelfHeight, page.X) = (p.ShelfY, p.ShelfHeight, p.X);
        return true;
    }

    private static bool TryPlace(Page p, int w, int h, out int x, out int y)
    {
        if (p.X + w + Gap <= p.Width && p.ShelfY + h + Gap <= p.Height)
        {
            x = p.X + Gap;
            y = p.ShelfY + Gap;
            p.X += w + Gap;
            p.ShelfHeight = Math.Max(p.ShelfHeight, h + Gap);
            return true;
        }
        int next = p.ShelfY + p.ShelfHeight;
        if (w + 2 * Gap <= p.Width && next + h + 2 * Gap <= p.Height)
        {
            p.ShelfY = next;
            p.ShelfHeight = h + Gap;
            p.X = w + Gap;
            x = Gap;
            y = next + Gap;
            return true;
        }
        x = y = 0;
        return false;
    }

    /// <summary>A rasterised glyph (grey levels) into the page as white with that alpha, as the font atlas stores it.</summary>
    private static void Copy(Raylib_cs.Image glyph, Page page, int x, int y)
    {
        if (glyph.Data == null || glyph.Width <= 0 || glyph.Height <= 0) return;
        var src = (byte*)glyph.Data;
        int bytes = glyph.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 1;
        for (int row = 0; row < glyph.Height; row++)
        {
            int to = ((y + row) * page.Width + x) * 2;
            for (int col = 0; col < glyph.Width; col++)
            {
                page.Pixels[to + col * 2] = 255;
                page.Pixels[to + col * 2 + 1] = src[(row * glyph.Width + col) * bytes + bytes - 1];
            }
        }
    }

    /// <summary>Uploads the rows a new font filled.</summary>
    private static void Upload(Page page, int fromRow, int toRow)
    {
        if (toRow <= fromRow) return;
        fixed (byte* p = page.Pixels)
            UpdateTextureRec(page.Texture, new Rectangle(0, fromRow, page.Width, toRow - fromRow), p + fromRow * page.Width * 2);
    }

    private Page NewPage(int w, int h)
    {
        // Grey and alpha, as the font rasteriser writes them; clear but for the white block.
        var pixels = new byte[w * h * 2];
        for (int y = 0; y < WhiteSide; y++)
            for (int x = 0; x < WhiteSide; x++)
            {
                pixels[(y * w + x) * 2] = 255;
                pixels[(y * w + x) * 2 + 1] = 255;
            }
        Texture2D texture;
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = LoadTextureFromImage(image);
        }
        SetTextureFilter(texture, TextureFilter.Bilinear);
        // The first shelf starts below the white block.
        var page = new Page { Texture = texture, Width = w, Height = h, Pixels = pixels, ShelfY = WhiteSide };
        _pages.Add(page);
        return page;
    }

    public void Dispose()
    {
        var builtIn = GetFontDefault();
        foreach (var f in _fonts.Values)
        {
            if (f.Texture.Id == builtIn.Texture.Id) continue;
            UnloadFontData(f.Glyphs, f.GlyphCount);
            MemFree(f.Recs);
        }
        _fonts.Clear();
        foreach (var f in _metrics.Values)
        {
            if (f.Texture.Id != 0) continue; // a font of the atlas, freed above
            UnloadFontData(f.Glyphs, f.GlyphCount);
            MemFree(f.Recs);
        }
        _metrics.Clear();
        foreach (var p in _pages) UnloadTexture(p.Texture);
        _pages.Clear();
    }
}
