using System.Numerics;
using Kelvorn.Engine.Hosting;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Kelvorn.Engine.Graphics.Color;
using Image = Kelvorn.Engine.UI.Image;
using EngineTexture = Kelvorn.Engine.Graphics.Texture;
using Material = Kelvorn.Engine.Rendering.Material;

namespace Kelvorn.Engine.Raylib.UI;

/// <summary>
/// Draws the host's canvases over the world, bottom canvas first and each in sibling order: images and raw
/// images as textured quads, labels glyph by glyph in the TTF font at the canvas's pixel size, masks as
/// clip rectangles, canvas-group alpha multiplied down the tree, and the caret of the focused field.
/// Each graphic's quads are kept between frames and made again only when the graphic, its placement, its
/// group's alpha or the canvas scale change. Plain colour and text of every size sample one atlas, and masks
/// cut quads on the CPU, so a screen is mostly one draw call.
/// Plain quads go through the plain texture × tint shader (a software rasteriser's fast path); a graphic with a
/// tone-mask material switches to the world's batching shader, which reads its slot colours from the shared
/// palette, and the next plain one switches back.
/// Installs the font measurer on the UI system. As a system it draws after the world and other overlays (order 2000).
/// </summary>
public sealed class RaylibUiRenderer : IEngineSystem, IDisposable
{
    private readonly EngineHost _host;
    private readonly UiSystem _ui;
    private readonly UiFontCache _fonts;
    private readonly UiTextureCache _textures = new();
    private readonly UiMesh _mesh = new();
    private readonly UiGeometry _caret;
    // Moves on when what kept geometry refers to changes (the atlas page plain colour samples).
    private int _epoch;
    private uint _page;
    // The innermost mask's rectangle in screen pixels, and the GPU's scissor (set only for quads the CPU cannot cut).
    private Rectangle _clip, _scissor;
    private bool _clipping, _scissorOn;
    // Null when the batching shader or its palette is not available: painted images then draw plainly.
    private RaylibShaders.Compiled? _sprites;
    // The plain shader, and the one bound now (null when the batching shader is not available either).
    private RaylibShaders.Compiled? _plain, _bound;
    private float _screenW, _screenH;
    private int _palettesFrame = -1;
    // Whether this pass writes its quads into the sprite batch (else through rlgl's immediate calls).
    private bool _batching;

    public RaylibUiRenderer(EngineHost host, string? contentRoot = null)
    {
        _host = host;
        _ui = UiSystem.Of(host);
        _fonts = new UiFontCache(contentRoot ?? host.Assets.ContentRoot);
        _ui.TextMeasurer = new RaylibTextMeasurer(_fonts);
        _caret = new UiGeometry(this);
    }

    public int Order => 2000;

    /// <summary>Keeps the UI's screen size in step with the window before layouts are rebuilt.</summary>
    void IEngineSystem.BeginFrame() => _ui.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());

    void IEngineSystem.Draw() => Draw();

    /// <summary>Draws every canvas now (inside the window's drawing).</summary>
    public void Draw()
    {
        _host.MakeCurrent();
        _ui.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
        _ui.RebuildLayouts();
        if (_fonts.FirstPage != _page) { _page = _fonts.FirstPage; _epoch++; }
        Rlgl.DrawRenderBatchActive();
        // A world pass since the last interface pass began this frame's palette rows; join it, else begin one.
        _sprites = RaylibPalette.PrepareSprites(newFrame: RaylibPalette.FramesBegun == _palettesFrame);
        _palettesFrame = RaylibPalette.FramesBegun;
        _plain = _sprites == null ? null : RaylibShaders.Get(RaylibSpriteShader.PlainSource) ?? _sprites;
        _bound = _plain;
        (_screenW, _screenH) = (GetScreenWidth(), GetScreenHeight());
        _batching = _plain != null && RaylibSpriteBatch.Ready(_sprites!) && RaylibSpriteBatch.Ready(_plain);
        if (_plain != null) BeginShaderMode(_plain.Shader);
        Rlgl.DisableBackfaceCulling();
        try
        {
            var canvases = _ui.Canvases;
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
                DrawNode(c, c.RectTransform, 1f);
            }
        }
        finally
        {
            RaylibSpriteBatch.Flush();
            if (_scissorOn) { EndScissorMode(); _scissorOn = false; }
            _clipping = false;
            Rlgl.DrawRenderBatchActive();
            _batching = false;
            if (_bound != null) EndShaderMode();
            _bound = null;
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawNode(Canvas canvas, RectTransform rt, float alpha)
    {
        var obj = rt.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        RectMask? mask = null;
        InputField? field = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { Enabled: true } g: alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha; break;
                case RectMask { Enabled: true } m: mask = m; break;
                case InputField { Enabled: true } f: field = f; break;
            }
        }
        if (alpha <= 0.001f) return;

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { Enabled: true } g || g.IsDestroyed) continue;
            var geometry = Current(canvas, g, alpha);
            if (geometry != null) Submit(geometry);
        }

        bool wasClipping = _clipping;
        var outer = _clip;
        if (mask != null) PushClip(canvas, rt);

        var children = rt.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) DrawNode(canvas, child, alpha);

        if (field != null) DrawCaret(canvas, field, alpha);

        if (mask != null)
        {
            _clipping = wasClipping;
            _clip = outer;
        }
    }

    private void PushClip(Canvas canvas, RectTransform rt)
    {
        var r = rt.WorldRect;
        var a = canvas.CanvasToScreen(new Vector2(r.X, r.YMax));
        var b = canvas.CanvasToScreen(new Vector2(r.XMax, r.Y));
        var rect = new Rectangle(MathF.Floor(a.X), MathF.Floor(a.Y), MathF.Ceiling(b.X) - MathF.Floor(a.X), MathF.Ceiling(b.Y) - MathF.Floor(a.Y));
        if (_clipping)
        {
            float x0 = MathF.Max(rect.X, _clip.X), y0 = MathF.Max(rect.Y, _clip.Y);
            float x1 = MathF.Min(rect.X + rect.Width, _clip.X + _clip.Width), y1 = MathF.Min(rect.Y + rect.Height, _clip.Y + _clip.Height);
            rect = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        // The scissor follows only when a quad needs it.
        _clip = rect;
        _clipping = true;
    }

    private static EngineColor Final(EngineColor color, EngineColor tint, float alpha)
    {
        var c = color * tint;
        return c with { A = c.A * alpha };
    }

    /// <summary>
    /// The graphic's geometry for this frame: the one kept from an earlier frame while nothing it was made from has
    /// changed (the graphic's version, colour, tint, texture, palette row, rectangle, placement, canvas scale and
    /// group alpha), else made anew. Null when there is nothing to draw.
    /// </summary>
    private UiGeometry? Current(Canvas canvas, Graphic g, float alpha)
    {
        var rt = g.RectTransform;
        Material? material = null;
        EngineTexture? source = null;
        Vector2 lossy = default;
        bool label = false;
        switch (g)
        {
            case Image image: material = image.SharedMaterial; source = image.Sprite?.Texture; break;
            case RawImage raw: material = raw.SharedMaterial; source = raw.Texture; break;
            case MeshGraphic shape: material = shape.SharedMaterial; source = shape.Texture; break;
            case Label l:
                // Reading the layout lays the text out again when it changed, which moves the version on.
                _ = l.Layout;
                lossy = rt.LossyScale;
                label = true;
                break;
            default: return null;
        }
        float z = -1;
        uint tex = 0;
        EngineTexture? texture = null;
        if (!label)
        {
            // Palette rows are numbered from one in z; zero and below draw plainly (other materials too).
            if (_sprites != null && TonePalette.Paints(material) && RaylibPalette.RowFor(material!) is var row and >= 0) z = row + 1;
            texture = material?.GetTexture(Material.MainTexture) ?? source;
            // Every frame, so that a texture whose pixels changed is uploaded again.
            tex = texture == null ? 0 : _textures.Get(texture);
        }
        var key = new UiGeometry.Key(g.Version, g.Color, g.Tint, alpha, z, tex, rt.Rect, rt.LocalToWorld, lossy, canvas.ScaleFactor, canvas.ScreenSize.Y, _epoch);
        var geometry = g.DrawCache as UiGeometry;
        if (geometry != null && geometry.Owner == this && geometry.Made && geometry.Source == key) return geometry;
        if (geometry == null || geometry.Owner != this) g.DrawCache = geometry = new UiGeometry(this);
        geometry.Clear();
        switch (g)
        {
            case Image image:
                _mesh.Clear();
                image.Populate(_mesh, Final(image.Color, image.Tint, alpha));
                AddMesh(geometry, canvas, _mesh, tex, z, texture);
                break;
            case RawImage raw:
                _mesh.Clear();
                raw.Populate(_mesh, Final(raw.Color, raw.Tint, alpha));
                AddMesh(geometry, canvas, _mesh, tex, z, texture);
                break;
            case MeshGraphic shape:
                _mesh.Clear();
                shape.Populate(_mesh, Final(shape.Color, shape.Tint, alpha));
                AddMesh(geometry, canvas, _mesh, tex, z, texture);
                break;
            case Label l:
                // Inline sprites look their textures up each frame: such a label is made again every frame.
                if (AddLabel(geometry, canvas, l, alpha)) { geometry.Source = key; geometry.Made = true; }
                else geometry.Made = false;
                geometry.Finish();
                return geometry;
        }
        geometry.Source = key;
        geometry.Made = true;
        geometry.Finish();
        return geometry;
    }

    /// <summary>
    /// Draws a graphic's kept quads. Under a mask, a graphic wholly outside is skipped and one partly outside has its
    /// quads cut to the mask on the CPU where they are upright rectangles (the rest go through the GPU's scissor), so
    /// masks seldom break the batch.
    /// </summary>
    private void Submit(UiGeometry geometry)
    {
        // Quads of no alpha (a faded-out panel, a clear hit area) change no pixel: they are not sent at all.
        if (geometry.Quads == 0 || geometry.Invisible) return;
        UseShader(geometry.Source.Z > 0 ? _sprites : _plain);
        float cx0 = _clip.X, cy0 = _clip.Y, cx1 = _clip.X + _clip.Width, cy1 = _clip.Y + _clip.Height;
        if (_clipping)
        {
            if (geometry.MaxX <= cx0 || geometry.MinX >= cx1 || geometry.MaxY <= cy0 || geometry.MinY >= cy1) return;
            if (geometry.MinX < cx0 || geometry.MaxX > cx1 || geometry.MinY < cy0 || geometry.MaxY > cy1)
            {
                SubmitCut(geometry, cx0, cy0, cx1, cy1);
                return;
            }
        }
        Scissor(needed: false);
        var v = geometry.Vertices;
        if (RaylibFill.Counting)
            for (int q = 0; q < geometry.Quads; q++) Count(v.AsSpan(q * 4, 4), false);
        if (_batching)
        {
            for (int r = 0; r < geometry.Runs; r++)
            {
                uint tex = geometry.RunTexture[r];
                int end = r + 1 < geometry.Runs ? geometry.RunFirst[r + 1] : geometry.Quads;
                for (int q = geometry.RunFirst[r]; q < end; q++)
                    v.AsSpan(q * 4, 4).CopyTo(RaylibSpriteBatch.Next(tex));
            }
            return;
        }
        for (int r = 0; r < geometry.Runs; r++)
        {
            int first = geometry.RunFirst[r];
            int end = r + 1 < geometry.Runs ? geometry.RunFirst[r + 1] : geometry.Quads;
            Rlgl.SetTexture(geometry.RunTexture[r]);
            for (int q = first; q < end; q += GlyphsPerCheck)
            {
                int n = Math.Min(GlyphsPerCheck, end - q);
                // Room for a run of quads in one check; a full batch is drawn first and keeps the texture.
                Rlgl.CheckRenderBatchLimit(4 * n);
                RlglVertices.Begin((int)DrawMode.Quads);
                for (int k = q * 4; k < (q + n) * 4; k++) EmitRlgl(v[k]);
                RlglVertices.End();
            }
        }
        Rlgl.SetTexture(0);
    }

    private static void EmitRlgl(in SpriteVertex c)
    {
        RlglVertices.Color4ub((byte)c.Color, (byte)(c.Color >> 8), (byte)(c.Color >> 16), (byte)(c.Color >> 24));
        RlglVertices.TexCoord2f(c.U, c.V);
        // Plain corners take rlgl's depth, below the palette rows.
        if (c.Z > 0) RlglVertices.Vertex3f(c.X, c.Y, c.Z);
        else RlglVertices.Vertex2f(c.X, c.Y);
    }

    private void SubmitCut(UiGeometry geometry, float cx0, float cy0, float cx1, float cy1)
    {
        Span<SpriteVertex> cut = stackalloc SpriteVertex[4];
        var v = geometry.Vertices;
        for (int r = 0; r < geometry.Runs; r++)
        {
            uint tex = geometry.RunTexture[r];
            int end = r + 1 < geometry.Runs ? geometry.RunFirst[r + 1] : geometry.Quads;
            for (int q = geometry.RunFirst[r]; q < end; q++)
            {
                var quad = v.AsSpan(q * 4, 4);
                switch (Cut(quad, cut, cx0, cy0, cx1, cy1))
                {
                    case Cutting.Outside: continue;
                    case Cutting.Inside: Scissor(needed: false); EmitQuad(tex, quad); break;
                    case Cutting.Cut: Scissor(needed: false); EmitQuad(tex, cut); break;
                    default: Scissor(needed: true); EmitQuad(tex, quad); break;
                }
            }
        }
    }

    /// <summary>Draws what follows with the given shader, once what was sent with the other one is drawn.</summary>
    private void UseShader(RaylibShaders.Compiled? shader)
    {
        if (shader == null || shader == _bound) return;
        RaylibSpriteBatch.Flush();
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
        BeginShaderMode(shader.Shader);
        if (_batching) _batching = RaylibSpriteBatch.Ready(shader);
        _bound = shader;
    }

    private void Count(ReadOnlySpan<SpriteVertex> q, bool clipped)
    {
        float x0 = 0, y0 = 0, x1 = _screenW, y1 = _screenH;
        if (clipped && _clipping)
            (x0, y0, x1, y1) = (MathF.Max(x0, _clip.X), MathF.Max(y0, _clip.Y), MathF.Min(x1, _clip.X + _clip.Width), MathF.Min(y1, _clip.Y + _clip.Height));
        RaylibFill.Quad(new(q[0].X, q[0].Y), new(q[1].X, q[1].Y), new(q[2].X, q[2].Y), new(q[3].X, q[3].Y), x0, y0, x1, y1);
    }

    private void EmitQuad(uint tex, ReadOnlySpan<SpriteVertex> quad)
    {
        if (RaylibFill.Counting) Count(quad, true);
        if (_batching)
        {
            quad.CopyTo(RaylibSpriteBatch.Next(tex));
            return;
        }
        Rlgl.SetTexture(tex);
        Rlgl.CheckRenderBatchLimit(4);
        RlglVertices.Begin((int)DrawMode.Quads);
        for (int k = 0; k < 4; k++) EmitRlgl(quad[k]);
        RlglVertices.End();
        Rlgl.SetTexture(0);
    }

    private enum Cutting { Outside, Inside, Cut, NeedsScissor }

    /// <summary>
    /// A quad against the mask: outside, inside, cut to it (an upright rectangle, its texture points moved with its
    /// edges) or left to the scissor (a turned quad or a triangle).
    /// </summary>
    private static Cutting Cut(ReadOnlySpan<SpriteVertex> q, Span<SpriteVertex> into, float cx0, float cy0, float cx1, float cy1)
    {
        float x0 = MathF.Min(MathF.Min(q[0].X, q[1].X), MathF.Min(q[2].X, q[3].X)), x1 = MathF.Max(MathF.Max(q[0].X, q[1].X), MathF.Max(q[2].X, q[3].X));
        float y0 = MathF.Min(MathF.Min(q[0].Y, q[1].Y), MathF.Min(q[2].Y, q[3].Y)), y1 = MathF.Max(MathF.Max(q[0].Y, q[1].Y), MathF.Max(q[2].Y, q[3].Y));
        if (x1 <= cx0 || x0 >= cx1 || y1 <= cy0 || y0 >= cy1) return Cutting.Outside;
        if (x0 >= cx0 && x1 <= cx1 && y0 >= cy0 && y1 <= cy1) return Cutting.Inside;
        // An upright rectangle has one corner at each combination of its edges.
        int seen = 0;
        for (int i = 0; i < 4; i++)
        {
            bool left = q[i].X == x0, right = q[i].X == x1, top = q[i].Y == y0, bottom = q[i].Y == y1;
            if (!(left || right) || !(top || bottom) || x0 == x1 || y0 == y1) return Cutting.NeedsScissor;
            seen |= 1 << ((right ? 1 : 0) + (bottom ? 2 : 0));
        }
        if (seen != 0b1111) return Cutting.NeedsScissor;
        // The texture point at each corner of the rectangle: top left, top right, bottom left, bottom right.
        Span<Vector2> uv = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++) uv[(q[i].X == x1 ? 1 : 0) + (q[i].Y == y1 ? 2 : 0)] = new Vector2(q[i].U, q[i].V);
        float w = x1 - x0, h = y1 - y0;
        for (int i = 0; i < 4; i++)
        {
            var c = q[i];
            float x = Math.Clamp(c.X, cx0, cx1), y = Math.Clamp(c.Y, cy0, cy1);
            float fx = (x - x0) / w, fy = (y - y0) / h;
            var p = Vector2.Lerp(Vector2.Lerp(uv[0], uv[1], fx), Vector2.Lerp(uv[2], uv[3], fx), fy);
            into[i] = c with { X = x, Y = y, U = p.X, V = p.Y };
        }
        return Cutting.Cut;
    }

    /// <summary>
    /// Puts the GPU's scissor where the next quads need it: on at the mask for quads only it can clip, else off
    /// (quads cut on the CPU or wholly inside the mask need none; the mask's own scissor may stay).
    /// </summary>
    private void Scissor(bool needed)
    {
        if (needed)
        {
            if (_scissorOn && _scissor.Equals(_clip)) return;
            RaylibSpriteBatch.Flush();
            BeginScissorMode((int)_clip.X, (int)_clip.Y, (int)_clip.Width, (int)_clip.Height);
            _scissorOn = true;
            _scissor = _clip;
            return;
        }
        if (!_scissorOn || (_clipping && _scissor.Equals(_clip))) return;
        RaylibSpriteBatch.Flush();
        EndScissorMode();
        _scissorOn = false;
    }

    /// <summary>A mesh's triangles as quads: two triangles sharing a diagonal make one, a lone one repeats a corner.</summary>
    private void AddMesh(UiGeometry geometry, Canvas canvas, UiMesh mesh, uint tex, float z, EngineTexture? source = null)
    {
        var v = mesh.Vertices;
        bool plain = tex == 0;
        // Plain colour samples the white block of the text's atlas, so panels and text share one texture.
        if (plain) tex = _fonts.FirstPage;
        var white = tex == 0 ? Vector2.Zero : _fonts.WhiteUv(tex);
        if (tex == 0) tex = Rlgl.GetTextureIdDefault();
        for (int i = 0; i + 2 < v.Count; i += 3)
        {
            var q = geometry.Next(tex);
            var a = v[i];
            if (i + 5 < v.Count && v[i + 3] == a && v[i + 4] == v[i + 2])
            {
                q[0] = Corner(canvas, a, z, plain, white);
                q[1] = Corner(canvas, v[i + 1], z, plain, white);
                q[2] = Corner(canvas, v[i + 2], z, plain, white);
                q[3] = Corner(canvas, v[i + 5], z, plain, white);
                if (source != null && !plain) Trim(geometry, q, source);
                i += 3;
                continue;
            }
            q[0] = Corner(canvas, a, z, plain, white);
            q[1] = Corner(canvas, v[i + 1], z, plain, white);
            q[2] = q[1];
            q[3] = Corner(canvas, v[i + 2], z, plain, white);
        }
    }

    /// <summary>
    /// Shrinks an upright textured quad to the part of its texture that holds visible pixels (a figure's piece in a
    /// wide clear frame, say), its texture points moved with its edges; a quad with nothing visible is dropped.
    /// </summary>
    private void Trim(UiGeometry geometry, Span<SpriteVertex> q, EngineTexture texture)
    {
        float x0 = MathF.Min(MathF.Min(q[0].X, q[1].X), MathF.Min(q[2].X, q[3].X)), x1 = MathF.Max(MathF.Max(q[0].X, q[1].X), MathF.Max(q[2].X, q[3].X));
        float y0 = MathF.Min(MathF.Min(q[0].Y, q[1].Y), MathF.Min(q[2].Y, q[3].Y)), y1 = MathF.Max(MathF.Max(q[0].Y, q[1].Y), MathF.Max(q[2].Y, q[3].Y));
        if (x1 - x0 < 1 || y1 - y0 < 1) return;
        // Texture points at the left/right and top/bottom edges; an upright quad has them on its corners.
        Span<Vector2> uv = stackalloc Vector2[4];
        int seen = 0;
        for (int i = 0; i < 4; i++)
        {
            bool right = q[i].X == x1, bottom = q[i].Y == y1;
            if (!(right || q[i].X == x0) || !(bottom || q[i].Y == y0)) return;
            int k = (right ? 1 : 0) + (bottom ? 2 : 0);
            seen |= 1 << k;
            uv[k] = new Vector2(q[i].U, q[i].V);
        }
        if (seen != 0b1111 || uv[0].Y != uv[1].Y || uv[0].X != uv[2].X) return;
        var box = TextureContent.Of(texture, uv[0], uv[3]);
        if (box == null) return;
        var (bu0, bv0, bu1, bv1) = box.Value;
        if (bu0 >= bu1 || bv0 >= bv1)
        {
            // Wholly clear: the quad is taken back.
            geometry.Quads--;
            return;
        }
        float Along(float a, float b, float t) => b == a ? 0 : (t - a) / (b - a);
        float fx0 = Along(uv[0].X, uv[1].X, bu0), fx1 = Along(uv[0].X, uv[1].X, bu1);
        float fy0 = Along(uv[0].Y, uv[2].Y, bv0), fy1 = Along(uv[0].Y, uv[2].Y, bv1);
        float cx0 = x0 + MathF.Min(fx0, fx1) * (x1 - x0), cx1 = x0 + MathF.Max(fx0, fx1) * (x1 - x0);
        float cy0 = y0 + MathF.Min(fy0, fy1) * (y1 - y0), cy1 = y0 + MathF.Max(fy0, fy1) * (y1 - y0);
        // Whole screen pixels, so that every pixel the quad covered with something visible is still covered.
        cx0 = MathF.Max(x0, MathF.Floor(cx0)); cy0 = MathF.Max(y0, MathF.Floor(cy0));
        cx1 = MathF.Min(x1, MathF.Ceiling(cx1)); cy1 = MathF.Min(y1, MathF.Ceiling(cy1));
        Span<SpriteVertex> cut = stackalloc SpriteVertex[4];
        if (Cut(q, cut, cx0, cy0, cx1, cy1) == Cutting.Cut) cut.CopyTo(q);
    }

    private static SpriteVertex Corner(Canvas canvas, in UiVertex vx, float z, bool plain, Vector2 white)
    {
        var p = canvas.CanvasToScreen(vx.Position);
        var uv = plain && white != Vector2.Zero ? white : vx.Uv;
        // Plain corners sit below the palette rows (as rlgl's depth does).
        return new SpriteVertex { X = p.X, Y = p.Y, Z = z > 0 ? z : 0, U = uv.X, V = uv.Y, Color = SpriteVertex.Pack(vx.Color.R8, vx.Color.G8, vx.Color.B8, vx.Color.A8) };
    }

    /// <summary>A label's glyph quads in the TTF font at the size they show; false when it has inline sprites.</summary>
    private bool AddLabel(UiGeometry geometry, Canvas canvas, Label label, float alpha)
    {
        var layout = label.Layout;
        var rt = label.RectTransform;
        var r = rt.Rect;
        var origin = canvas.CanvasToScreen(rt.TransformPoint(new Vector2(r.X, r.YMax)));
        var ls = rt.LossyScale;
        float sx = canvas.ScaleFactor * ls.X, sy = canvas.ScaleFactor * ls.Y;
        var baseColor = label.Color;
        var tint = label.Tint;
        var glyphs = layout.GlyphSpan;
        int count = Math.Min(layout.VisibleGlyphCount, glyphs.Length);
        // The colour of glyphs without one of their own, worked out once for the label.
        var plainColor = Final(baseColor, tint, alpha);
        // A label's glyphs mostly share one face and size: the font is looked up again only when they change.
        int fontSize = -1;
        bool fontBold = false, keep = true;
        Font font = default;
        GlyphIndex? index = null;
        for (int i = 0; i < count; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (g.IsBlank) continue;
            var color = g.Colored ? Final(g.Color with { A = g.Color.A * baseColor.A }, tint, alpha) : plainColor;
            if (g.IsSprite)
            {
                AddInlineSprite(geometry, canvas, label, rt, r, g, color);
                keep = false;
                continue;
            }
            float px = g.Size * sy;
            int size = (int)MathF.Round(px);
            if (size != fontSize || g.Bold != fontBold)
            {
                font = _fonts.Get(label.Font, g.Bold, size);
                index = IndexOf(font);
                (fontSize, fontBold) = (size, g.Bold);
            }
            if (font.GlyphCount == 0) continue;
            var at = new Vector2(MathF.Round(origin.X + g.X * sx), MathF.Round(origin.Y + (g.Y + g.Size * RaylibTextMeasurer.BoxOffsetRatio) * sy));
            var (x, y, w, h, u0, v0, u1, v1) = GlyphQuad(font, index!.Of(g.Codepoint), at, px);
            uint c = SpriteVertex.Pack(color.R8, color.G8, color.B8, color.A8);
            var q = geometry.Next(font.Texture.Id);
            q[0] = new SpriteVertex { X = x, Y = y, U = u0, V = v0, Color = c };
            q[1] = new SpriteVertex { X = x, Y = y + h, U = u0, V = v1, Color = c };
            q[2] = new SpriteVertex { X = x + w, Y = y + h, U = u1, V = v1, Color = c };
            q[3] = new SpriteVertex { X = x + w, Y = y, U = u1, V = v0, Color = c };
        }
        return keep;
    }

    private const int GlyphsPerCheck = 64;

    /// <summary>Codepoint to glyph slot of one loaded font, built once per font (the font's own lookup walks every glyph).</summary>
    private sealed class GlyphIndex
    {
        private readonly Dictionary<int, int> _slots;
        private readonly int[] _low;
        private readonly int _fallback;

        public unsafe GlyphIndex(Font font)
        {
            _slots = new Dictionary<int, int>(font.GlyphCount);
            for (int i = 0; i < font.GlyphCount; i++) _slots.TryAdd(font.Glyphs[i].Value, i);
            // A codepoint the font lacks draws as its question mark, else as its first glyph.
            _fallback = _slots.TryGetValue('?', out int q) ? q : 0;
            // Latin text, nearly all of what is drawn, looks up by array.
            _low = new int[0x250];
            for (int c = 0; c < _low.Length; c++) _low[c] = _slots.TryGetValue(c, out int i) ? i : _fallback;
        }

        public int Of(int codepoint) =>
            (uint)codepoint < (uint)_low.Length ? _low[codepoint] : _slots.TryGetValue(codepoint, out int i) ? i : _fallback;
    }

    // By the font's glyph table: fonts of every size share an atlas texture.
    private readonly Dictionary<nint, GlyphIndex> _glyphIndexes = new();

    private unsafe GlyphIndex IndexOf(Font font)
    {
        if (!_glyphIndexes.TryGetValue((nint)font.Glyphs, out var index)) _glyphIndexes[(nint)font.Glyphs] = index = new GlyphIndex(font);
        return index;
    }

    /// <summary>A glyph's box on screen and in the atlas, padded as the atlas packs it and scaled to the size drawn.</summary>
    private static unsafe (float X, float Y, float W, float H, float U0, float V0, float U1, float V1) GlyphQuad(Font font, int slot, Vector2 pos, float size)
    {
        var rec = font.Recs[slot];
        var info = font.Glyphs[slot];
        // One texel of the atlas's padding around the glyph is enough for filtering at its edges; the rest is clear.
        float scale = size / font.BaseSize, pad = MathF.Min(font.GlyphPadding, 1);
        float tw = font.Texture.Width, th = font.Texture.Height;
        return (pos.X + (info.OffsetX - pad) * scale, pos.Y + (info.OffsetY - pad) * scale,
            (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale,
            (rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
    }

    private void AddInlineSprite(UiGeometry geometry, Canvas canvas, Label label, RectTransform rt, UiRect r, LaidGlyph g, EngineColor color)
    {
        var sheet = label.SpriteSheet;
        if (sheet == null || g.Sprite >= sheet.Count) return;
        var sprite = sheet[g.Sprite];
        var t = sprite.Texture;
        var sr = sprite.Rect;
        // Inline sprites take their own colours; only the label's alpha applies.
        var c = EngineColor.White with { A = color.A };
        var min = new Vector2(r.X + g.X, r.YMax - g.Y - g.Size);
        var max = new Vector2(r.X + g.X + g.Width, r.YMax - g.Y);
        _mesh.Clear();
        _mesh.Texture = t;
        _mesh.AddQuad(min, max, new Vector2(sr.X / (float)t.Width, (sr.Y + sr.Height) / (float)t.Height),
            new Vector2((sr.X + sr.Width) / (float)t.Width, sr.Y / (float)t.Height), c, rt.LocalToWorld);
        uint tex = _textures.Get(t);
        AddMesh(geometry, canvas, _mesh, tex == 0 ? Rlgl.GetTextureIdDefault() : tex, -1);
    }

    private void DrawCaret(Canvas canvas, InputField field, float alpha)
    {
        var label = field.TextComponent;
        if (!field.CaretVisible || label == null || label.IsDestroyed) return;
        var layout = label.Layout;
        var rt = label.RectTransform;
        var r = rt.Rect;
        int caret = Math.Min(field.CaretPosition, layout.VisibleGlyphCount);
        float x, top, height;
        if (layout.Lines.Count == 0 || layout.Glyphs.Count == 0)
        {
            int a = (int)label.Alignment;
            x = r.Width * (a % 3) * 0.5f;
            height = label.FontSize * RaylibTextMeasurer.LineHeightRatio;
            top = (r.Height - height) * (a / 3) * 0.5f;
        }
        else
        {
            var g = layout.Glyphs[Math.Max(0, caret - 1)];
            x = caret == 0 ? g.X : g.X + g.Width;
            var line = layout.Lines[g.Line];
            top = g.Y;
            height = line.Height;
        }
        _mesh.Clear();
        var min = new Vector2(r.X + x, r.YMax - top - height);
        _mesh.AddQuad(min, min + new Vector2(MathF.Max(1.5f, 2f / canvas.ScaleFactor), height), Vector2.Zero, Vector2.One, Final(label.Color, label.Tint, alpha), rt.LocalToWorld);
        _caret.Clear();
        AddMesh(_caret, canvas, _mesh, 0, -1);
        _caret.Finish();
        Submit(_caret);
    }

    /// <summary>The box of a texture's visible pixels within a region, found once per texture version and region.</summary>
    private static class TextureContent
    {
        private sealed class Known
        {
            public int Version;
            public readonly Dictionary<(int, int, int, int), (float, float, float, float)> Boxes = new();
        }

        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineTexture, Known> Textures = new();

        /// <summary>The visible box in texture points (an empty one when nothing is visible), or null when the pixels are not at hand.</summary>
        public static (float U0, float V0, float U1, float V1)? Of(EngineTexture texture, Vector2 a, Vector2 b)
        {
            var px = texture.Pixels;
            int w = texture.Width, h = texture.Height;
            if (px == null || w <= 0 || h <= 0 || px.Length < w * h * 4) return null;
            // A region reaching out of the texture repeats it (a tiled image): it is drawn as it is.
            const float Edge = 1e-4f;
            if (MathF.Min(a.X, b.X) < -Edge || MathF.Max(a.X, b.X) > 1 + Edge || MathF.Min(a.Y, b.Y) < -Edge || MathF.Max(a.Y, b.Y) > 1 + Edge) return null;
            int tx0 = Math.Clamp((int)MathF.Round(MathF.Min(a.X, b.X) * w), 0, w), tx1 = Math.Clamp((int)MathF.Round(MathF.Max(a.X, b.X) * w), 0, w);
            int ty0 = Math.Clamp((int)MathF.Round(MathF.Min(a.Y, b.Y) * h), 0, h), ty1 = Math.Clamp((int)MathF.Round(MathF.Max(a.Y, b.Y) * h), 0, h);
            // Only a region on whole texels is trimmed: a sliced or tiled image samples elsewhere.
            if (MathF.Abs(MathF.Min(a.X, b.X) * w - tx0) > 0.01f || MathF.Abs(MathF.Max(a.X, b.X) * w - tx1) > 0.01f
                || MathF.Abs(MathF.Min(a.Y, b.Y) * h - ty0) > 0.01f || MathF.Abs(MathF.Max(a.Y, b.Y) * h - ty1) > 0.01f) return null;
            var known = Textures.GetOrCreateValue(texture);
            if (known.Version != texture.Version) { known.Boxes.Clear(); known.Version = texture.Version; }
            var key = (tx0, ty0, tx1, ty1);
            if (known.Boxes.TryGetValue(key, out var box)) return box;
            int minX = tx1, minY = ty1, maxX = tx0 - 1, maxY = ty0 - 1;
            for (int y = ty0; y < ty1; y++)
                for (int x = tx0; x < tx1; x++)
                    if (px[(y * w + x) * 4 + 3] != 0)
                    {
                        if (x < minX) minX = x;
                        if (x > maxX) maxX = x;
                        if (y < minY) minY = y;
                        if (y > maxY) maxY = y;
                    }
            // A texel to spare on each side, for filtering at the edges.
            box = maxX < minX ? (0, 0, 0, 0)
                : ((float)Math.Max(tx0, minX - 1) / w, (float)Math.Max(ty0, minY - 1) / h, (float)Math.Min(tx1, maxX + 2) / w, (float)Math.Min(ty1, maxY + 2) / h);
            known.Boxes[key] = box;
            return box;
        }
    }

    public void Dispose()
    {
        _textures.Dispose();
        _fonts.Dispose();
        _epoch++;
        _glyphIndexes.Clear();
    }
}
