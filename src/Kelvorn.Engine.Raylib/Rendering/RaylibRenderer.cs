using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;
using static Raylib_cs.Raylib;

namespace Kelvorn.Engine.Raylib.Rendering;

/// <summary>
/// Draws a host's render world through its main camera with raylib. Call DrawWorld each frame between
/// BeginDrawing and EndDrawing (or inside a texture mode). Plain and tone-mask sprites share one
/// shader, the tone-mask ones reading their slot colours from a palette row, so they batch together.
/// Other shaders get their uniforms set when the material changes, after a flush so that earlier
/// sprites keep their own values. On a software rasteriser painted sprites are drawn from bakes
/// (RaylibToneBake) with a plain texture × tint shader instead, which such a rasteriser shades on its
/// fast path; see PaintedSprites.
/// </summary>
public sealed class RaylibRenderer : IDrawSink, IDisposable
{
    /// <summary>
    /// How painted sprites are drawn: Auto bakes them on a software rasteriser (chosen from the GL
    /// renderer string) and paints them with the palette shader on a GPU. Both give the same pixels.
    /// </summary>
    public static PaintedSpritePath PaintedSprites { get; set; } = PaintedSpritePath.Auto;

    /// <summary>Whether painted sprites are drawn from bakes in the current window.</summary>
    public static bool BakesPaintedSprites => PaintedSprites switch
    {
        PaintedSpritePath.Baked => true,
        PaintedSpritePath.Shader => false,
        _ => RaylibGpu.IsSoftware,
    };

    /// <summary>The most bytes baked painted sprites ever hold on the GPU.</summary>
    public const long MaxBakedBytes = (long)RaylibToneBake.PageSize * RaylibToneBake.PageSize * 4 * RaylibToneBake.MaxPages;

    /// <summary>Bytes of baked painted sprites held on the GPU, and how many pages and bakes that is.</summary>
    public static (long Bytes, int Pages, int Bakes) Baked
    {
        get
        {
            var (pages, bakes) = RaylibToneBake.Counts;
            return (RaylibToneBake.Bytes, pages, bakes);
        }
    }

    private const int Quads = 7;
    private const int Triangles = 4;
    private const int SpritesPerCheck = 64;
    private const float GridOffset = 1f / 16;

    private Material? _boundMaterial;
    private int _boundVersion = -1;
    private RaylibShaders.Compiled? _boundShader;
    // Null when the batching shader or its palette is not available (plain raylib drawing then).
    private RaylibShaders.Compiled? _sprites;
    // What plain sprites, quads and texts draw with: the plain shader when painted sprites are baked, else _sprites.
    private RaylibShaders.Compiled? _world;
    private bool _baking;
    // What this pass last set in rlgl's batch, so that a run of sprites sets it once: the texture, the
    // colour, and how many more sprites the batch was last checked to have room for. Anything else that
    // draws or flushes forgets them.
    private uint _batchTexture;
    private Graphics.Color _batchColor;
    private bool _batchColorSet;
    private int _batchRoom;
    // Whether sprites on the batching shader go to the sprite batch (else through rlgl), and whether
    // rlgl's own batch holds vertices, which must be drawn before batched sprites that come after them.
    private bool _batching;
    private bool _rlglPending;
    private Vector2 _camera;
    private Vector2 _half;
    private float _ppu;
    private float _width, _height;

    private readonly string? _contentRoot;
    private UI.UiFontCache? _fonts;

    public RaylibRenderer(EngineHost? host = null)
    {
        if (host != null) RaylibTextures.RegisterLoader(host.Assets);
        _contentRoot = host?.Assets.ContentRoot;
    }

    /// <summary>Unloads the fonts world texts were drawn with (the window must still be open).</summary>
    public void Dispose()
    {
        _fonts?.Dispose();
        _fonts = null;
    }

    /// <summary>Sprites, quads and line segments sent in the last DrawWorld.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Painted sprites of the last DrawWorld drawn from bakes, and through the palette shader.</summary>
    public (int Baked, int Shaded) LastPainted => (_paintedBaked, _paintedShaded);

    private int _paintedBaked, _paintedShaded;

    /// <summary>Draws the world at the window's size.</summary>
    public void DrawWorld(EngineHost host) => DrawWorld(host, GetScreenWidth(), GetScreenHeight());

    /// <summary>Draws the world at a target size in pixels (a render texture's, say).</summary>
    public void DrawWorld(EngineHost host, int width, int height, bool clear = true)
    {
        var world = RenderWorld.Of(host);
        var camera = world.MainCamera;
        if (camera == null) return;
        camera.SetViewport(width, height);
        _camera = camera.Transform.Position;
        // A sixteenth of a pixel off the pixel grid: pixel art at whole or half pixels otherwise puts texel
        // edges exactly on pixel centres, where which texel is read is up to the last bit of arithmetic,
        // which differs between a mask and its bake (and between shaders).
        _half = new Vector2(width * 0.5f + GridOffset, height * 0.5f + GridOffset);
        _ppu = camera.PixelsPerUnit;
        (_width, _height) = (width, height);
        LastDrawCount = 0;
        _paintedBaked = _paintedShaded = 0;
        ForgetBatchState();
        _sprites = RaylibPalette.PrepareSprites(newFrame: true);
        _world = _sprites;
        _baking = _sprites != null && BakesPaintedSprites && RaylibShaders.Get(RaylibSpriteShader.PlainSource) is { } plain && (_world = plain) != null;
        // What earlier passes asked to have baked is painted before this pass draws anything.
        if (_baking) RaylibToneBake.BeginPass(_sprites!, _world!);
        if (clear) ClearBackground(ToRl(camera.BackgroundColor));
        _batching = _sprites != null && RaylibSpriteBatch.Ready(_sprites) && RaylibSpriteBatch.Ready(_world!);
        _rlglPending = true;
        // Mirrored sprites turn their corners around; drawing both faces keeps them visible.
        Rlgl.DisableBackfaceCulling();
        double counted = RaylibFill.Pixels;
        try
        {
            world.Submit(this);
        }
        finally
        {
            RaylibSpriteBatch.Flush();
            Rlgl.DrawRenderBatchActive();
            _batching = false;
            _baking = false;
            ForgetBatchState();
            UseShader(null);
            _boundMaterial = null;
            Rlgl.EnableBackfaceCulling();
            RaylibFill.WorldPixels += RaylibFill.Pixels - counted;
        }
    }

    private Vector2 ToScreen(Vector2 w) => new((w.X - _camera.X) * _ppu + _half.X, _half.Y - (w.Y - _camera.Y) * _ppu);

    public void DrawSprite(Sprite sprite, in Matrix3x2 world, Graphics.Color color, bool flipX, bool flipY, Material? material)
    {
        var texture = material?.GetTexture(Material.MainTexture) ?? sprite.Texture;
        if (!RaylibTextures.TryGet(texture, out var gpu)) return;
        var rect = sprite.Rect;
        // Palette rows are numbered from one in z; zero and below draw plainly.
        float z = -1;
        bool batched;
        uint textureId = gpu.Id;
        int textureWidth = gpu.Width, textureHeight = gpu.Height, left = rect.X, top = rect.Y;
        // The part of the region drawn, in texels from its top left (a bake leaves out see-through borders).
        var part = new RectI(0, 0, rect.Width, rect.Height);
        if (material == null && _sprites != null)
        {
            UseShader(_world);
            // Plain sprites come from the pages too, so that they and the painted ones share textures.
            if (_baking && RaylibToneBake.TryGet(texture, rect, -1, out uint page, out var trim, out int x, out int y))
            {
                // Page coordinates of the region's own top left (which may lie outside what was kept).
                (left, top, part) = (x - trim.X, y - trim.Y, trim);
                textureId = page;
                textureWidth = textureHeight = RaylibToneBake.PageSize;
            }
            batched = _batching;
        }
        else if (TonePalette.Paints(material) && _sprites != null && RaylibPalette.RowFor(material!) is var row and >= 0)
        {
            // A tint multiplies the painted colour before it is rounded to the screen's bytes, which a bake
            // has rounded already: tinted ones keep the palette shader, so the pixels stay the same.
            if (_baking && color == Graphics.Color.White && RaylibToneBake.TryGet(texture, rect, row, out uint page, out var trim, out int x, out int y))
            {
                (left, top, part) = (x - trim.X, y - trim.Y, trim);
                UseShader(_world);
                textureId = page;
                textureWidth = textureHeight = RaylibToneBake.PageSize;
                _paintedBaked++;
            }
            else
            {
                UseShader(_sprites);
                z = row + 1;
                _paintedShaded++;
            }
            batched = _batching;
        }
        else
        {
            Bind(material);
            batched = false;
        }
        if (part.Width == 0)
        {
            // Nothing in it covers anything.
            LastDrawCount++;
            return;
        }
        float w = rect.Width / sprite.PixelsPerUnit, h = rect.Height / sprite.PixelsPerUnit;
        float x0 = -sprite.Pivot.X * w, x1 = x0 + w;
        float y0 = -sprite.Pivot.Y * h, y1 = y0 + h;
        // A trimmed side moves in by whole texels; an untrimmed one keeps its place to the last bit.
        float ppu = sprite.PixelsPerUnit;
        if (part.Y + part.Height < rect.Height) y0 = y1 - (part.Y + part.Height) / ppu;
        if (part.Y > 0) y1 -= part.Y / ppu;
        if (part.X + part.Width < rect.Width) x1 = x0 + (part.X + part.Width) / ppu;
        if (part.X > 0) x0 += part.X / ppu;
        float u0 = (float)(left + part.X) / textureWidth, u1 = (float)(left + part.X + part.Width) / textureWidth;
        float vTop = (float)(top + part.Y) / textureHeight, vBottom = (float)(top + part.Y + part.Height) / textureHeight;
        // Mirroring around the pivot: corners move to the other side and keep their texture corner.
        if (flipX) (x0, x1) = (-x1, -x0);
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (y0, y1) = (-y1, -y0);
        if (flipY) (vTop, vBottom) = (vBottom, vTop);

        var tl = ToScreen(Vector2.Transform(new Vector2(x0, y1), world));
        var bl = ToScreen(Vector2.Transform(new Vector2(x0, y0), world));
        var br = ToScreen(Vector2.Transform(new Vector2(x1, y0), world));
        var tr = ToScreen(Vector2.Transform(new Vector2(x1, y1), world));
        if (RaylibFill.Counting) Count(tl, bl, br, tr);

        if (batched)
        {
            if (_rlglPending)
            {
                // What rlgl holds was sent before this sprite, so it is drawn first.
                Rlgl.DrawRenderBatchActive();
                ForgetBatchState();
                _rlglPending = false;
            }
            // Plain corners sit at z 0, below the palette rows.
            float depth = z > 0 ? z : 0;
            uint packed = SpriteVertex.Pack(color.R8, color.G8, color.B8, color.A8);
            var q = RaylibSpriteBatch.Next(textureId);
            q[0] = new SpriteVertex { X = tl.X, Y = tl.Y, Z = depth, U = u0, V = vTop, Color = packed };
            q[1] = new SpriteVertex { X = bl.X, Y = bl.Y, Z = depth, U = u0, V = vBottom, Color = packed };
            q[2] = new SpriteVertex { X = br.X, Y = br.Y, Z = depth, U = u1, V = vBottom, Color = packed };
            q[3] = new SpriteVertex { X = tr.X, Y = tr.Y, Z = depth, U = u1, V = vTop, Color = packed };
            LastDrawCount++;
            return;
        }
        BeginRlgl();

        if (_batchRoom == 0)
        {
            // Room for a run of sprites in one check (a full batch is flushed first, keeping texture and mode).
            Rlgl.CheckRenderBatchLimit(4 * SpritesPerCheck);
            _batchRoom = SpritesPerCheck;
        }
        _batchRoom--;
        if (textureId != _batchTexture)
        {
            Rlgl.SetTexture(textureId);
            _batchTexture = textureId;
        }
        RlglVertices.Begin(Quads);
        if (!_batchColorSet || color != _batchColor)
        {
            RlglVertices.Color4ub(color.R8, color.G8, color.B8, color.A8);
            _batchColor = color;
            _batchColorSet = true;
        }
        if (z > 0)
        {
            RlglVertices.TexCoord2f(u0, vTop); RlglVertices.Vertex3f(tl.X, tl.Y, z);
            RlglVertices.TexCoord2f(u0, vBottom); RlglVertices.Vertex3f(bl.X, bl.Y, z);
            RlglVertices.TexCoord2f(u1, vBottom); RlglVertices.Vertex3f(br.X, br.Y, z);
            RlglVertices.TexCoord2f(u1, vTop); RlglVertices.Vertex3f(tr.X, tr.Y, z);
        }
        else
        {
            RlglVertices.TexCoord2f(u0, vTop); RlglVertices.Vertex2f(tl.X, tl.Y);
            RlglVertices.TexCoord2f(u0, vBottom); RlglVertices.Vertex2f(bl.X, bl.Y);
            RlglVertices.TexCoord2f(u1, vBottom); RlglVertices.Vertex2f(br.X, br.Y);
            RlglVertices.TexCoord2f(u1, vTop); RlglVertices.Vertex2f(tr.X, tr.Y);
        }
        RlglVertices.End();
        LastDrawCount++;
    }

    private void Count(Vector2 a, Vector2 b, Vector2 c, Vector2 d) => RaylibFill.Quad(a, b, c, d, 0, 0, _width, _height);

    private static SpriteVertex Plain(Vector2 p, uint color) => new() { X = p.X, Y = p.Y, Color = color };

    /// <summary>Before anything goes through rlgl: batched sprites sent earlier are drawn first.</summary>
    private void BeginRlgl()
    {
        if (RaylibSpriteBatch.Pending > 0) RaylibSpriteBatch.Flush();
        _rlglPending = true;
    }

    public void DrawQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Graphics.Color color, Material? material)
    {
        Bind(material);
        if (material == null && _batching)
        {
            // Untextured quads (particles, mostly) join the sprites on the white texture.
            if (_rlglPending)
            {
                Rlgl.DrawRenderBatchActive();
                ForgetBatchState();
                _rlglPending = false;
            }
            uint packed = SpriteVertex.Pack(color.R8, color.G8, color.B8, color.A8);
            if (RaylibFill.Counting) Count(ToScreen(a), ToScreen(b), ToScreen(c), ToScreen(d));
            var q = RaylibSpriteBatch.Next(Rlgl.GetTextureIdDefault());
            q[0] = Plain(ToScreen(a), packed);
            q[1] = Plain(ToScreen(b), packed);
            q[2] = Plain(ToScreen(c), packed);
            q[3] = Plain(ToScreen(d), packed);
            LastDrawCount++;
            return;
        }
        BeginRlgl();
        ForgetBatchState();
        Span<Vector2> p = stackalloc Vector2[] { ToScreen(a), ToScreen(b), ToScreen(c), ToScreen(d) };
        Span<Graphics.Color> col = stackalloc Graphics.Color[] { color, color, color, color };
        if (RaylibFill.Counting) Count(p[0], p[1], p[2], p[3]);
        EmitQuad(p, col);
        LastDrawCount++;
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<Graphics.Color> colors, bool loop, Material? material)
    {
        if (points.Length < 2) return;
        Bind(material);
        BeginRlgl();
        ForgetBatchState();
        int segments = loop ? points.Length : points.Length - 1;
        Span<Vector2> p = stackalloc Vector2[4];
        Span<Graphics.Color> col = stackalloc Graphics.Color[4];
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % points.Length;
            var a = points[i];
            var b = points[j];
            var dir = b - a;
            if (dir.LengthSquared() < 1e-12f) continue;
            var n = Vector2.Normalize(new Vector2(-dir.Y, dir.X));
            var na = n * (widths[i] * 0.5f);
            var nb = n * (widths[j] * 0.5f);
            p[0] = ToScreen(a + na); p[1] = ToScreen(a - na); p[2] = ToScreen(b - nb); p[3] = ToScreen(b + nb);
            col[0] = colors[i]; col[1] = colors[i]; col[2] = colors[j]; col[3] = colors[j];
            if (RaylibFill.Counting) Count(p[0], p[1], p[2], p[3]);
            EmitQuad(p, col);
            // Round the joint so bends have no notch.
            if (i > 0 || loop) DrawCircleV(ToScreen(a), widths[i] * 0.5f * _ppu, ToRl(colors[i]));
            LastDrawCount++;
        }
    }

    // Where the baseline sits below a line's top, as a share of its size (as the UI's text measures it).
    private const float AscentRatio = 0.8f;

    public void DrawText(ReadOnlySpan<Kelvorn.Engine.UI.TextChar> chars, in Matrix3x2 world, in TextGradient colors, Graphics.Color tint, string font, Graphics.Color outline)
    {
        if (chars.Length == 0) return;
        // Glyphs are rasterised at the size they show on screen, so they stay sharp at any zoom.
        float screenScale = MathF.Sqrt(MathF.Abs(world.GetDeterminant())) * _ppu;
        _fonts ??= new UI.UiFontCache(_contentRoot);
        if (_world != null) UseShader(_world);
        else Bind(null);
        BeginRlgl();
        float width = 0, line = 0;
        foreach (var c in chars)
        {
            var f = FontFor(font, c.Size, screenScale);
            width += Advance(f, c.Codepoint) * c.Size / f.BaseSize;
            line = MathF.Max(line, c.Size);
        }
        float baseline = line * 0.5f - line * AscentRatio;
        if (outline.A > 0)
        {
            var rim = TextGradient.Solid(outline);
            float d = line * 0.06f;
            // Four offset copies make a rim that reads over light and dark backgrounds alike.
            for (int i = 0; i < 4; i++)
                EmitText(chars, font, screenScale, world, width, baseline, new Vector2(i % 2 == 0 ? d : -d, i < 2 ? d : -d), rim, Graphics.Color.White, outline: true);
        }
        EmitText(chars, font, screenScale, world, width, baseline, Vector2.Zero, colors, tint, outline: false);
        LastDrawCount++;
    }

    private Rl.Font FontFor(string font, float size, float screenScale) =>
        _fonts!.Get(font, false, Math.Clamp((int)MathF.Round(size * screenScale), 4, 256));

    private static float Advance(Rl.Font font, int codepoint)
    {
        int index = GetGlyphIndex(font, codepoint);
        unsafe
        {
            float advance = font.Glyphs[index].AdvanceX;
            return advance != 0 ? advance : font.Recs[index].Width;
        }
    }

    private void EmitText(ReadOnlySpan<Kelvorn.Engine.UI.TextChar> chars, string font, float screenScale, in Matrix3x2 world, float width, float baseline,
        Vector2 shift, in TextGradient gradient, Graphics.Color tint, bool outline)
    {
        float pen = -width * 0.5f + shift.X;
        foreach (var ch in chars)
        {
            var f = FontFor(font, ch.Size, screenScale);
            float unit = ch.Size / f.BaseSize;
            int index = GetGlyphIndex(f, ch.Codepoint);
            Rl.Rectangle rec;
            Rl.GlyphInfo glyph;
            unsafe
            {
                rec = f.Recs[index];
                glyph = f.Glyphs[index];
            }
            if (ch.Codepoint != ' ' && rec.Width > 0)
            {
                float pad = f.GlyphPadding;
                float top = baseline + ch.Size * AscentRatio + shift.Y;
                float x0 = pen + (glyph.OffsetX - pad) * unit, x1 = x0 + (rec.Width + 2 * pad) * unit;
                float y0 = top - (glyph.OffsetY - pad) * unit, y1 = y0 - (rec.Height + 2 * pad) * unit;
                var tex = f.Texture;
                float u0 = (rec.X - pad) / tex.Width, u1 = (rec.X + rec.Width + pad) / tex.Width;
                float v0 = (rec.Y - pad) / tex.Height, v1 = (rec.Y + rec.Height + pad) / tex.Height;
                var g = !outline && ch.Colored ? TextGradient.Solid(ch.Color) : gradient;
                if (RaylibFill.Counting)
                    Count(ToScreen(Vector2.Transform(new Vector2(x0, y0), world)), ToScreen(Vector2.Transform(new Vector2(x0, y1), world)),
                        ToScreen(Vector2.Transform(new Vector2(x1, y1), world)), ToScreen(Vector2.Transform(new Vector2(x1, y0), world)));
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(Quads);
                Corner(g.TopLeft * tint, u0, v0, ToScreen(Vector2.Transform(new Vector2(x0, y0), world)));
                Corner(g.BottomLeft * tint, u0, v1, ToScreen(Vector2.Transform(new Vector2(x0, y1), world)));
                Corner(g.BottomRight * tint, u1, v1, ToScreen(Vector2.Transform(new Vector2(x1, y1), world)));
                Corner(g.TopRight * tint, u1, v0, ToScreen(Vector2.Transform(new Vector2(x1, y0), world)));
                Rlgl.End();
            }
            pen += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * unit;
        }
    }

    private static void Corner(Graphics.Color c, float u, float v, Vector2 p)
    {
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void EmitQuad(ReadOnlySpan<Vector2> p, ReadOnlySpan<Graphics.Color> c)
    {
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Triangles);
        Vertex(p[0], c[0]); Vertex(p[1], c[1]); Vertex(p[2], c[2]);
        Vertex(p[0], c[0]); Vertex(p[2], c[2]); Vertex(p[3], c[3]);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Graphics.Color c)
    {
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void ForgetBatchState()
    {
        _batchTexture = uint.MaxValue;
        _batchColorSet = false;
        _batchRoom = 0;
    }

    private void UseShader(RaylibShaders.Compiled? shader)
    {
        if (shader == _boundShader) return;
        // Vertices already batched must be drawn with the shader they were given.
        RaylibSpriteBatch.Flush();
        Rlgl.DrawRenderBatchActive();
        ForgetBatchState();
        if (_boundShader != null) EndShaderMode();
        if (shader != null) BeginShaderMode(shader.Shader);
        // The sprite batch draws with the same shader as rlgl, so sprites go through either in order.
        if (_batching && shader != null && (shader == _sprites || shader == _world)) RaylibSpriteBatch.Ready(shader);
        _boundShader = shader;
        _boundMaterial = null;
        _boundVersion = -1;
    }

    private void Bind(Material? material)
    {
        if (material == null && _world != null)
        {
            UseShader(_world);
            return;
        }
        var shader = material?.Shader is { } src ? RaylibShaders.Get(src) : null;
        if (ReferenceEquals(material, _boundMaterial) && shader == _boundShader && (material == null || material.Version == _boundVersion)) return;
        // Vertices already batched must be drawn with the values they were given.
        RaylibSpriteBatch.Flush();
        Rlgl.DrawRenderBatchActive();
        ForgetBatchState();
        UseShader(shader);
        _boundMaterial = material;
        _boundVersion = material?.Version ?? -1;
        if (shader == null || material == null) return;
        var values = material.Values;
        for (int i = 0; i < values.Count; i++)
        {
            var v = values[i];
            int loc = shader.Location(v.Name);
            if (loc < 0) continue;
            switch (v.Kind)
            {
                case MaterialValueKind.Color:
                    SetShaderValue(shader.Shader, loc, new Vector4(v.Color.R, v.Color.G, v.Color.B, v.Color.A), Rl.ShaderUniformDataType.Vec4);
                    break;
                case MaterialValueKind.Float:
                    SetShaderValue(shader.Shader, loc, v.Float, Rl.ShaderUniformDataType.Float);
                    break;
                case MaterialValueKind.Texture:
                    if (v.Name != Material.MainTexture && v.Texture != null && RaylibTextures.TryGet(v.Texture, out var gpu))
                        SetShaderValueTexture(shader.Shader, loc, gpu);
                    break;
            }
        }
    }

    internal static Rl.Color ToRl(Graphics.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}

/// <summary>How a renderer draws tone-mask sprites (see RaylibRenderer.PaintedSprites).</summary>
public enum PaintedSpritePath
{
    /// <summary>Baked on a software rasteriser, painted by the palette shader on a GPU.</summary>
    Auto,
    /// <summary>Always painted by the palette shader.</summary>
    Shader,
    /// <summary>Always drawn from bakes (painted by the palette shader while a bake is waiting, or when tinted).</summary>
    Baked,
}
