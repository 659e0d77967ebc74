using Kelvorn.Engine.App;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;
using static Raylib_cs.Raylib;

namespace Kelvorn.Engine.Raylib.Rendering;

/// <summary>
/// Tone-mask sprites painted once into plain pictures, for a software rasteriser, which shades texture ×
/// tint on a fast path and our palette shader on its slow one. A bake is one sprite region of a mask in
/// one palette row's colours, keyed by the mask, the region, the row and the row's stamp, so sprites in the
/// same colours share it and a row given other colours gets a fresh bake. Bakes are painted by the palette
/// shader itself (blending off) into pages of our own at the start of a pass, what a frame asks for
/// being painted at the next one; until then the sprite draws through the palette shader, so what is on
/// screen never changes. Plain sprites' regions are copied onto the pages too (row -1), so that a scene's
/// sprites come from one or two textures: every change of texture is a draw call of its own, and such a
/// rasteriser pays dearly for each. Pages are shelf-packed, taken back whole when nothing drawn for two
/// frames lies on them and released when idle for some seconds; there are at most MaxPages. A bake
/// keeps only the part of its region inside the outermost texels that cover anything, and the sprite is
/// drawn as that part alone: the texels trimmed away are see-through, and blending them changes nothing.
/// </summary>
internal static class RaylibToneBake
{
    public const int PageSize = 2048;
    public const int MaxPages = 4;

    // A border of the mask's own texels around each region, for samples that land a hair outside it.
    private const int Pad = 1;
    // Pixels painted per pass at most, so that a crowd arriving at once does not stall one frame.
    private const int PixelsPerPass = 256 * 1024;
    // Pass count after which a page nobody drew from is released, and after which a region that found no room asks again.
    private const int IdleFrames = 600;
    private const int RetryFrames = 30;

    private readonly record struct Key(Texture Mask, int Version, RectI Rect, int Row, int Stamp);

    private sealed class Page
    {
        public uint Texture, Fbo;
        public int ShelfX, ShelfY, ShelfHeight;
        public int LastUsed;
        public readonly List<Entry> Entries = new();
    }

    private sealed class Entry
    {
        public Key Key;
        public Page? Page;
        public int X, Y;
        // The part of the region kept, from the region's top left, in texels.
        public RectI Trim;
        public bool Ready;
        public int RetryAt;
    }

    private static readonly Dictionary<Key, Entry> s_entries = new();
    private static readonly List<Page> s_pages = new();
    private static readonly List<Entry> s_pending = new();
    private static readonly List<Entry> s_waiting = new();
    private static Entry? s_last;
    private static int s_context = -1;
    private static int s_frame;
    private static bool s_unavailable;

    /// <summary>Bytes of the pages now held on the GPU.</summary>
    public static long Bytes
    {
        get
        {
            long bytes = 0;
            foreach (var p in s_pages) if (p.Texture != 0) bytes += (long)PageSize * PageSize * 4;
            return bytes;
        }
    }

    /// <summary>Pages now held, and bakes painted and usable.</summary>
    public static (int Pages, int Bakes) Counts
    {
        get
        {
            int ready = 0;
            foreach (var e in s_entries.Values) if (e.Ready) ready++;
            return (s_pages.Count, ready);
        }
    }

    /// <summary>
    /// The bake of a mask region in a palette row (-1: the region copied as it is): its page texture, the
    /// part of the region it keeps (from the region's top left; empty when nothing in it covers anything)
    /// and where that part's top left texel lies on the page. False when it is not painted yet (it is
    /// then asked for) or cannot be.
    /// </summary>
    public static bool TryGet(Texture mask, RectI rect, int row, out uint page, out RectI trim, out int x, out int y)
    {
        page = 0;
        x = y = 0;
        trim = default;
        // Filtered pictures blend neighbouring texels, which a copy with other neighbours would change.
        if (s_unavailable || !mask.PointFilter) return false;
        var key = new Key(mask, mask.Version, rect, row, row < 0 ? 0 : RaylibPalette.Palette.StampOf(row));
        // Runs of sprites on one region in one colour set (a crowd of the same thing) skip the lookup.
        var e = s_last;
        if ((e != null && e.Page != null && e.Key == key) || s_entries.TryGetValue(key, out e))
        {
            // No room at its last ask: it waits for BeginPass to forget it, then asks again.
            if (e.Page == null) return false;
            e.Page.LastUsed = s_frame;
            s_last = e;
            if (!e.Ready) return false;
            page = e.Page.Texture;
            trim = e.Trim;
            x = e.X;
            y = e.Y;
            return true;
        }
        var kept = Covered(mask, rect);
        // Too large for a page: always drawn from its own picture.
        if (kept.Width + 2 * Pad > PageSize || kept.Height + 2 * Pad > PageSize) return false;
        e = new Entry { Key = key, Trim = kept };
        s_entries[key] = e;
        Place(e);
        return false;
    }

    // The smallest part of the region holding every texel with any coverage (the whole region when the
    // pixels are not on the CPU side); empty when there is none.
    private static RectI Covered(Texture mask, RectI rect)
    {
        var pixels = mask.Pixels;
        if (pixels == null || rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > mask.Width || rect.Y + rect.Height > mask.Height)
            return new RectI(0, 0, rect.Width, rect.Height);
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < rect.Height; y++)
        {
            int row = ((rect.Y + y) * mask.Width + rect.X) * 4 + 3;
            for (int x = 0; x < rect.Width; x++)
            {
                if (pixels[row + x * 4] == 0) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                y1 = y;
            }
        }
        return x1 < 0 ? default : new RectI(x0, y0, x1 + 1 - x0, y1 + 1 - y0);
    }

    private static bool Place(Entry e)
    {
        int w = e.Trim.Width + 2 * Pad, h = e.Trim.Height + 2 * Pad;
        Page? page = null;
        foreach (var p in s_pages)
            if (Fits(p, w, h)) { page = p; break; }
        if (page == null)
        {
            // Take back the page whose last use is oldest, if nothing on it was drawn this pass or the last.
            Page? idle = null;
            foreach (var p in s_pages)
                if (p.LastUsed < s_frame - 1 && (idle == null || p.LastUsed < idle.LastUsed)) idle = p;
            if (idle != null) Reset(idle);
            else if (s_pages.Count < MaxPages) s_pages.Add(idle = new Page());
            if (idle != null && Fits(idle, w, h)) page = idle;
        }
        if (page == null)
        {
            e.Page = null;
            e.RetryAt = s_frame + RetryFrames;
            s_waiting.Add(e);
            return false;
        }
        if (page.ShelfX + w > PageSize)
        {
            page.ShelfY += page.ShelfHeight;
            page.ShelfX = 0;
            page.ShelfHeight = 0;
        }
        e.Page = page;
        e.X = page.ShelfX + Pad;
        e.Y = page.ShelfY + Pad;
        e.Ready = false;
        page.ShelfX += w;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h);
        page.Entries.Add(e);
        page.LastUsed = s_frame;
        s_pending.Add(e);
        return true;
    }

    private static bool Fits(Page p, int w, int h) =>
        p.ShelfX + w <= PageSize ? p.ShelfY + Math.Max(p.ShelfHeight, h) <= PageSize : p.ShelfY + p.ShelfHeight + h <= PageSize && w <= PageSize;

    private static void Reset(Page page)
    {
        s_last = null;
        foreach (var e in page.Entries)
        {
            s_entries.Remove(e.Key);
            e.Page = null;
        }
        page.Entries.Clear();
        page.ShelfX = page.ShelfY = page.ShelfHeight = 0;
    }

    /// <summary>
    /// Starts a pass: releases idle pages and paints what earlier passes asked for, with the palette shader
    /// given (its palette bound) and copies with the plain one, then puts back the framebuffer, viewport
    /// and matrices the pass had. Call before anything of the pass is drawn.
    /// </summary>
    public static void BeginPass(RaylibShaders.Compiled paletteShader, RaylibShaders.Compiled plainShader)
    {
        int context = RaylibContext.Generation;
        if (context != s_context)
        {
            // Pages of a window that is gone went with its context.
            s_context = context;
            s_entries.Clear();
            s_pages.Clear();
            s_pending.Clear();
            s_waiting.Clear();
            s_last = null;
            s_unavailable = false;
        }
        s_frame++;
        // Regions that found no room are forgotten after a while, so they ask again (if still drawn) and
        // the ones no longer drawn do not pile up.
        for (int i = s_waiting.Count - 1; i >= 0; i--)
        {
            if (s_waiting[i].RetryAt > s_frame) continue;
            s_entries.Remove(s_waiting[i].Key);
            s_waiting.RemoveAt(i);
        }
        for (int i = s_pages.Count - 1; i >= 0; i--)
        {
            var p = s_pages[i];
            if (p.LastUsed >= s_frame - IdleFrames) continue;
            Reset(p);
            Unload(p);
            s_pages.RemoveAt(i);
        }
        if (s_pending.Count == 0 || s_unavailable) return;
        Span<int> viewport = stackalloc int[4];
        if (!RaylibGpu.TryGetViewport(viewport)) return;

        RaylibSpriteBatch.Flush();
        Rlgl.DrawRenderBatchActive();
        uint framebuffer = Rlgl.GetActiveFramebuffer();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        BeginShaderMode(paletteShader.Shader);
        RaylibPalette.Bind();
        Rlgl.DisableColorBlend();
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Page row 0 is the texture's first row, as in a texture loaded from pixels.
        Rlgl.Ortho(0, PageSize, 0, PageSize, -1, 1);
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        try
        {
            int budget = PixelsPerPass, kept = 0;
            Page? bound = null;
            for (int i = 0; i < s_pending.Count; i++)
            {
                var e = s_pending[i];
                if (e.Page == null || e.Ready) continue;
                // The mask's texture as it is now (it may have been uploaded again since it was asked for).
                if ((e.Key.Row >= 0 && RaylibPalette.Palette.StampOf(e.Key.Row) != e.Key.Stamp) || !RaylibTextures.TryGet(e.Key.Mask, out var mask))
                {
                    // The row holds other colours now, or the mask is gone: this bake will never be asked for again.
                    s_entries.Remove(e.Key);
                    continue;
                }
                if (budget <= 0 || !Made(e.Page))
                {
                    s_pending[kept++] = e;
                    continue;
                }
                if (bound != e.Page)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableFramebuffer(e.Page.Fbo);
                    Rlgl.Viewport(0, 0, PageSize, PageSize);
                    bound = e.Page;
                }
                // Switching shaders draws what the other one was given first.
                BeginShaderMode(e.Key.Row < 0 ? plainShader.Shader : paletteShader.Shader);
                Paint(e, mask);
                budget -= Math.Max(1, e.Trim.Width * e.Trim.Height);
                e.Ready = true;
            }
            s_pending.RemoveRange(kept, s_pending.Count - kept);
            Rlgl.DrawRenderBatchActive();
            // The pages are read right after: make sure the rasteriser is done writing them.
            if (bound != null) RaylibGpu.Finish();
        }
        finally
        {
            EndShaderMode();
            Rlgl.EnableColorBlend();
            if (framebuffer != 0) Rlgl.EnableFramebuffer(framebuffer);
            else Rlgl.DisableFramebuffer();
            Rlgl.Viewport(viewport[0], viewport[1], viewport[2], viewport[3]);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(modelview);
        }
    }

    // The kept part of the region, padded, its texels painted one to one onto the page with the row's colours.
    private static void Paint(Entry e, in Rl.Texture2D mask)
    {
        if (e.Trim.Width == 0) return;
        var r = new RectI(e.Key.Rect.X + e.Trim.X, e.Key.Rect.Y + e.Trim.Y, e.Trim.Width, e.Trim.Height);
        int mx0 = Math.Max(0, r.X - Pad), my0 = Math.Max(0, r.Y - Pad);
        int mx1 = Math.Min(mask.Width, r.X + r.Width + Pad), my1 = Math.Min(mask.Height, r.Y + r.Height + Pad);
        float px0 = e.X - (r.X - mx0), py0 = e.Y - (r.Y - my0);
        float px1 = px0 + (mx1 - mx0), py1 = py0 + (my1 - my0);
        float u0 = (float)mx0 / mask.Width, u1 = (float)mx1 / mask.Width;
        float v0 = (float)my0 / mask.Height, v1 = (float)my1 / mask.Height;
        float z = e.Key.Row + 1;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(mask.Id);
        Rlgl.Begin(7);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Counter-clockwise with y up, so that back-face culling keeps it.
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(px0, py0, z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(px1, py0, z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(px1, py1, z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(px0, py1, z);
        Rlgl.End();
    }

    // Makes a page's texture and framebuffer on first use; false (and no more baking) when they cannot be made.
    private static unsafe bool Made(Page page)
    {
        if (page.Fbo != 0) return true;
        Rlgl.DrawRenderBatchActive();
        page.Texture = Rlgl.LoadTexture(null, PageSize, PageSize, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
        page.Fbo = page.Texture == 0 ? 0 : Rlgl.LoadFramebuffer();
        if (page.Fbo != 0)
        {
            Rlgl.FramebufferAttach(page.Fbo, page.Texture, Rl.FramebufferAttachType.ColorChannel0, Rl.FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(page.Fbo))
            {
                Rlgl.UnloadFramebuffer(page.Fbo);
                page.Fbo = 0;
            }
        }
        if (page.Fbo == 0)
        {
            if (page.Texture != 0) Rlgl.UnloadTexture(page.Texture);
            page.Texture = 0;
            s_unavailable = true;
            Log.Write("Painted sprites cannot be baked here; they keep drawing through the palette shader.");
            return false;
        }
        Rlgl.TextureParameters(page.Texture, 0x2800, 0x2600); // magnify: nearest
        Rlgl.TextureParameters(page.Texture, 0x2801, 0x2600); // minify: nearest
        Rlgl.EnableFramebuffer(page.Fbo);
        Rlgl.Viewport(0, 0, PageSize, PageSize);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    private static void Unload(Page page)
    {
        if (page.Fbo != 0) Rlgl.UnloadFramebuffer(page.Fbo);
        if (page.Texture != 0) Rlgl.UnloadTexture(page.Texture);
        page.Fbo = page.Texture = 0;
    }
}
