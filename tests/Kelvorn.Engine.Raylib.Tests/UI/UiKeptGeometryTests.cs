/*
 * Draws small UI scenes into a 320 by 240 render texture and judges the renderer by the pixels
 * read back. The first class looks up a named case, lets it build a scene and return its change as
 * an action, draws two frames, applies the change and draws a third. A probe area must show none
 * of the new look before the change and enough of it after. The second class draws the same
 * graphic with and without a mask and compares the two pictures pixel by pixel. Raylib calls run
 * on the shared window thread, while the counting and assertions work on the returned bytes.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Raylib.Tests.Rendering;
using Kelvorn.Engine.Raylib.UI;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using static Raylib_cs.Raylib;
using Color = Kelvorn.Engine.Graphics.Color;
using Image = Kelvorn.Engine.UI.Image;

namespace Kelvorn.Engine.Raylib.Tests.UI;

/// <summary>
/// The renderer keeps each graphic's quads between frames: every way a graphic's look or place can change must
/// show in the very next frame, after frames that drew (and kept) the old look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UiKeptGeometryTests
{
    // The window's size: the canvas is one unit a pixel, y up from the lower left.
    private const int Width = 320, Height = 240;
    /// <summary>
    /// Bright enough for IsRed at full alpha; at half alpha over black it becomes about (110, 20,
    /// 20), which only IsHalfRed accepts.
    /// </summary>
    private static readonly Color Red = Color.FromBytes(220, 40, 40);
    private readonly WindowThread _window;

    public UiKeptGeometryTests(WindowThread window) => _window = window;

    /// <summary>
    /// With anchors and pivot at zero, x and y are the offset of the node's lower left corner from
    /// its parent's, so the probe positions can be worked out by adding offsets.
    /// </summary>
    private static RectTransform Node(Transform parent, float x, float y, float width, float height, string name = "node")
    {
        var rt = (RectTransform)new SceneObject(name, new RectTransform()).Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(width, height);
        return rt;
    }

    private static Image Box(Transform parent, float x = 20, float y = 20, float size = 40)
    {
        var image = Node(parent, x, y, size, size, "box").SceneObject.AddComponent<Image>();
        image.Color = Red;
        return image;
    }

    private static Texture Solid(string key, Color color) => new ImageBuilder(4, 4).Clear(color).ToTexture(key);

    private static bool IsRed((byte R, byte G, byte B) c) => c.R > 180 && c.G < 90 && c.B < 90;
    private static bool IsGreen((byte R, byte G, byte B) c) => c.G > 180 && c.R < 90 && c.B < 90;
    private static bool IsBlue((byte R, byte G, byte B) c) => c.B > 180 && c.R < 90 && c.G < 90;
    private static bool IsBlack((byte R, byte G, byte B) c) => c.R < 20 && c.G < 20 && c.B < 20;
    private static bool IsLight((byte R, byte G, byte B) c) => c.R > 150 && c.G > 150 && c.B > 150;
    /// <summary>
    /// The upper bound of 130 rejects the full red of 220, so the unfaded box cannot pass as faded.
    /// </summary>
    private static bool IsHalfRed((byte R, byte G, byte B) c) => c.R is > 90 and < 130 && c.G < 40;

    /// <summary>A scene on the canvas, the change made to it, where to look (screen pixels, y down) and what must show there after.</summary>
    private sealed record Case(Func<RectTransform, Action> Arrange, (int X, int Y, int W, int H) Probe, Func<(byte, byte, byte), bool> Want, int AtLeast = 1);

    // A 40-unit box at (20, 20) covers screen pixels x 20..60, y 180..220.
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["colour"] = new(c => { var b = Box(c); return () => b.Color = Color.FromBytes(30, 220, 30); }, (40, 200, 1, 1), IsGreen),
        ["tint"] = new(c => { var b = Box(c); b.Color = Color.White; return () => b.Tint = Color.FromBytes(30, 220, 30); }, (40, 200, 1, 1), IsGreen),
        ["size"] = new(c => { var b = Box(c); return () => b.RectTransform.SizeDelta = new Vector2(100, 40); }, (100, 200, 1, 1), IsRed),
        ["position"] = new(c => { var b = Box(c); return () => b.RectTransform.AnchoredPosition = new Vector2(120, 20); }, (140, 200, 1, 1), IsRed),
        ["hidden"] = new(c => { var b = Box(c); return () => b.SceneObject.SetActive(false); }, (40, 200, 1, 1), IsBlack),
        ["disabled"] = new(c => { var b = Box(c); return () => b.Enabled = false; }, (40, 200, 1, 1), IsBlack),
        ["sprite"] = new(c =>
        {
            // White leaves the sprite's own colour unchanged, so the blue texture reads as blue.
            // The texture is built during arrangement, which leaves the sprite assignment as the
            // only change.
            var b = Box(c);
            b.Color = Color.White;
            var blue = Sprite.FromTexture(Solid("kept-blue", Color.FromBytes(30, 30, 220)), 1);
            return () => b.Sprite = blue;
        }, (40, 200, 1, 1), IsBlue),
        ["fill"] = new(c =>
        {
            // A quarter of the 40-unit box reaches only x 30 from the left, so x 50 turns from red
            // to black.
            var b = Box(c);
            b.Type = ImageType.Filled;
            return () => b.FillAmount = 0.25f;
        }, (50, 200, 1, 1), IsBlack),
        ["fill origin"] = new(c =>
        {
            // Half the box from the left covers x 20..40; from the right it covers 40..60. The
            // probe at 55 therefore changes although the filled amount stays the same.
            var b = Box(c);
            b.Type = ImageType.Filled;
            b.FillAmount = 0.5f;
            return () => b.FillOrigin = FillOrigin.Right;
        }, (55, 200, 1, 1), IsRed),
        ["parent moved"] = new(c =>
        {
            // Only the holder moves. The box keeps its local position but must appear at x
            // 120..160, so geometry kept for a child has to follow its ancestors.
            var holder = Node(c, 0, 0, 100, 100, "holder");
            Box(holder);
            return () => holder.AnchoredPosition = new Vector2(100, 0);
        }, (140, 200, 1, 1), IsRed),
        ["parent layout"] = new(c =>
        {
            // The change is made to a sibling: the spacer grows by 100 units and the layout pushes
            // the box right by as much, over x 140. Nothing is set on the box itself.
            var row = Node(c, 0, 20, 320, 40, "row");
            row.SceneObject.AddComponent(new HorizontalLayoutGroup { ChildForceExpandWidth = false });
            var spacer = Node(row, 0, 0, 10, 10, "spacer").SceneObject.AddComponent(new LayoutElement { PreferredWidth = 20 });
            Box(row).SceneObject.AddComponent(new LayoutElement { PreferredWidth = 40 });
            return () => spacer.PreferredWidth = 120;
        }, (140, 200, 1, 1), IsRed),
        ["group alpha"] = new(c =>
        {
            // Half of red 220 over black gives about 110, inside IsHalfRed's range. The group sits
            // on the parent, so the box's own colour is unchanged.
            var holder = Node(c, 0, 0, 100, 100, "holder");
            var group = holder.SceneObject.AddComponent<CanvasGroup>();
            Box(holder);
            return () => group.Alpha = 0.5f;
        }, (40, 200, 1, 1), IsHalfRed),
        ["canvas scale"] = new(c =>
        {
            // At scale 2 the box covers screen x 40..120 and y 120..200. The probe at (110, 130)
            // lies in that area but outside the box at scale 1.
            Box(c);
            var canvas = c.SceneObject.GetComponent<Canvas>()!;
            return () => canvas.ScaleFactor = 2;
        }, (110, 130, 1, 1), IsRed),
        ["scrolled under a mask"] = new(c =>
        {
            // A 100 by 40 view; the box sits at the bottom of 120 units of content, out of sight until scrolled down.
            var view = Node(c, 20, 20, 100, 40, "view");
            view.SceneObject.AddComponent<RectMask>();
            var content = Node(view, 0, 0, 100, 120, "content");
            // Anchoring to the view's top edge with the pivot at the content's top lines both tops
            // up, so 80 of the 120 units hang below the view. The horizontal anchors stretch,
            // which is why the size delta's x is 0.
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0, 1);
            content.AnchoredPosition = Vector2.Zero;
            content.SizeDelta = new Vector2(0, 120);
            // Scrolled to the end, the content's bottom meets the view's, which puts this box at
            // screen x 30..60 and y 190..220, around the probe.
            Box(content, 10, 0, 30);
            // Without inertia and with clamped movement, the position set by the change is not
            // carried on by later motion.
            var scroll = view.SceneObject.AddComponent(new ScrollRect { Content = content, Horizontal = false, MovementType = ScrollMovement.Clamped, Inertia = false });
            return () => scroll.VerticalNormalizedPosition = 0;
        }, (45, 205, 1, 1), IsRed),
        ["texture pixels"] = new(c =>
        {
            var texture = Solid("kept-pixels", Color.FromBytes(30, 30, 220));
            var raw = Node(c, 20, 20, 40, 40, "raw").SceneObject.AddComponent(new RawImage { Texture = texture });
            return () =>
            {
                // The raw image keeps the same texture object; only the pixel data inside it is
                // swapped. MarkPixelsChanged has to follow the assignment, since the new pixels
                // must be in place when the change is announced.
                texture.Pixels = new ImageBuilder(4, 4).Clear(Color.FromBytes(30, 220, 30)).ToTexture("green").Pixels;
                texture.MarkPixelsChanged();
            };
        }, (40, 200, 1, 1), IsGreen),
        ["mesh"] = new(c =>
        {
            // The node sits at the canvas origin, so the vertices read as canvas positions. The
            // triangle starts at x 200..240 and is then set with its right angle at (20, 20); the
            // probe is 5 pixels in from that corner on both axes.
            var shape = Node(c, 0, 0, 10, 10, "shape").SceneObject.AddComponent(new MeshGraphic { Color = Red });
            Vector2[] uv = { Vector2.Zero, Vector2.Zero, Vector2.Zero };
            shape.SetMesh(new[] { new Vector2(200, 20), new Vector2(240, 20), new Vector2(200, 60) }, uv, new[] { 0, 1, 2 });
            return () => shape.SetMesh(new[] { new Vector2(20, 20), new Vector2(60, 20), new Vector2(20, 60) }, uv, new[] { 0, 1, 2 });
        }, (25, 215, 1, 1), IsRed),
        ["text"] = new(c =>
        {
            // Empty text gives the first two frames no glyphs to keep. The probe spans the whole
            // label, and 60 light pixels are asked for because the exact glyph shapes are not
            // known here.
            var label = Node(c, 20, 20, 200, 50, "label").SceneObject.AddComponent(new Label { Text = "", FontSize = 32 });
            return () => label.Text = "MMMM";
        }, (20, 170, 200, 50), IsLight, 60),
        ["text colour"] = new(c =>
        {
            // The text and its layout stay the same, so only the colour of glyphs already drawn
            // can make the red pixels appear.
            var label = Node(c, 20, 20, 200, 50, "label").SceneObject.AddComponent(new Label { Text = "MMMM", FontSize = 32 });
            return () => label.Color = Red;
        }, (20, 170, 200, 50), IsRed, 60),
        ["text size"] = new(c =>
        {
            // The probe starts 50 pixels right of the label's left edge and 30 below its top, so
            // text of size 16 has to stay clear of it while size 64 runs through it.
            var label = Node(c, 20, 20, 280, 100, "label").SceneObject.AddComponent(new Label { Text = "MM", FontSize = 16 });
            return () => label.FontSize = 64;
        }, (70, 150, 60, 60), IsLight, 60),
    };

    /// <summary>
    /// Only the names are passed as test data, and the test looks the delegates up again. A new
    /// entry in Cases becomes a test by itself.
    /// </summary>
    public static TheoryData<string> Changes => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeShowsInTheNextFrame(string change)
    {
        var c = Cases[change];
        var (before, after) = _window.Run(() =>
        {
            using var host = new EngineHost();
            using var renderer = new RaylibUiRenderer(host);
            host.AddSystem(renderer);
            var canvas = new SceneObject("canvas", new RectTransform()).AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize, ScaleFactor = 1 });
            // Builds the scene now but only returns the change, so the frames before it show the
            // old look.
            var act = c.Arrange(canvas.RectTransform);
            var target = LoadRenderTexture(Width, Height);
            try
            {
                // Steps the host while the target is bound, so the interface draws into it.
                // EndTextureMode flushes the queued drawing, so the pixels are read only after it.
                byte[] Frame()
                {
                    BeginTextureMode(target);
                    ClearBackground(Raylib_cs.Color.Black);
                    host.Step(1f / 60);
                    EndTextureMode();
                    return RaylibCapture.ReadPixels(target);
                }
                // The first frame builds the geometry and the second can draw from what was kept.
                // Its pixels serve as the picture before the change.
                Frame();
                var kept = Frame();
                act();
                // Exactly one frame follows the change; a renderer that caught up a frame late
                // would fail.
                return (kept, Frame());
            }
            finally { UnloadRenderTexture(target); }
        });

        int Count(byte[] pixels)
        {
            int n = 0;
            for (int y = c.Probe.Y; y < c.Probe.Y + c.Probe.H; y++)
                for (int x = c.Probe.X; x < c.Probe.X + c.Probe.W; x++)
                {
                    var (r, g, b, _) = OffscreenDraw.At(pixels, Width, x, y);
                    if (c.Want((r, g, b))) n++;
                }
            return n;
        }
        // Guards against a probe that would pass without any change having been made.
        Assert.True(Count(before) == 0, $"{change}: the probe already showed the new look before the change");
        int seen = Count(after);
        Assert.True(seen >= c.AtLeast, $"{change}: {seen} pixels show the change, expected at least {c.AtLeast}");
    }
}

/// <summary>A mask cuts graphics on the CPU where it can: what shows inside the mask is what the graphic draws unmasked.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiMaskCutTests
{
    private const int Width = 320, Height = 240;
    private readonly WindowThread _window;

    public UiMaskCutTests(WindowThread window) => _window = window;

    // Four colours in quadrants of 8 by 8 texels, drawn 64 pixels wide: texels 8 pixels apart.
    private static Sprite Quadrants()
    {
        var b = new ImageBuilder(8, 8);
        b.FillRect(0, 0, 4, 4, Color.FromBytes(220, 40, 40)).FillRect(4, 0, 4, 4, Color.FromBytes(40, 220, 40));
        b.FillRect(0, 4, 4, 4, Color.FromBytes(40, 40, 220)).FillRect(4, 4, 4, 4, Color.FromBytes(220, 220, 40));
        // The white diagonal gives every row and column of texels a mark, so a cut that shifts or
        // stretches the texture coordinates shows even inside a plain quadrant.
        for (int i = 0; i < 8; i++) b.SetPixel(i, i, Color.White);
        return Sprite.FromTexture(b.ToTexture("cut-quadrants"), 1);
    }

    public static TheoryData<string> Graphics => new() { "upright image", "turned image", "radial fill", "text", "sliced image" };

    /// <summary>
    /// Places the graphic at (40, 40) from its parent's lower left corner. An image 64 wide covers
    /// x 40..104, so the mask's edge at 76 falls 36 pixels in, halfway through the fifth texel at 8
    /// pixels each.
    /// </summary>
    private static void Add(string graphic, RectTransform parent)
    {
        var rt = (RectTransform)new SceneObject(graphic, new RectTransform()).Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(40, 40);
        rt.SizeDelta = graphic == "text" ? new Vector2(200, 50) : new Vector2(64, 64);
        switch (graphic)
        {
            case "text": rt.SceneObject.AddComponent(new Label { Text = "MMMM", FontSize = 32 }); break;
            // Only the rotation differs from the upright image, so it goes on to the shared
            // default branch.
            case "turned image": rt.LocalRotation = 30; goto default;
            case "radial fill": rt.SceneObject.AddComponent(new Image { Sprite = Quadrants(), Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = 0.7f }); break;
            case "sliced image":
                var q = Quadrants();
                // Borders of 2 texels on all sides leave a middle of 4 by 4 to stretch, and the
                // mask's edge runs through that stretched part.
                rt.SceneObject.AddComponent(new Image { Sprite = new Sprite("cut-sliced", q.Texture, q.Rect, Vector2.Zero, 1, new Vector4(2, 2, 2, 2)), Type = ImageType.Sliced });
                break;
            default: rt.SceneObject.AddComponent(new Image { Sprite = Quadrants() }); break;
        }
    }

    [Theory]
    [MemberData(nameof(Graphics))]
    public void InsideTheMaskTheGraphicDrawsAsUnmaskedAndNothingOutside(string graphic)
    {
        // The mask's right edge (x 76) runs through a texel and through a glyph.
        var (plain, masked) = _window.Run(() =>
        {
            // Each call makes its own host and renderer, so nothing kept from the unmasked drawing
            // can reach the masked one.
            byte[] Draw(bool mask)
            {
                using var host = new EngineHost();
                using var renderer = new RaylibUiRenderer(host);
                host.AddSystem(renderer);
                var canvas = new SceneObject("canvas", new RectTransform()).AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize, ScaleFactor = 1 });
                var parent = canvas.RectTransform;
                if (mask)
                {
                    var view = (RectTransform)new SceneObject("view", new RectTransform()).Transform;
                    view.SetParent(canvas.RectTransform, false);
                    view.AnchorMin = view.AnchorMax = view.Pivot = Vector2.Zero;
                    // The view spans the full height, and its lower left corner matches the
                    // canvas's, so the graphic lands on the same pixels under either parent.
                    view.SizeDelta = new Vector2(76, Height);
                    view.SceneObject.AddComponent<RectMask>();
                    parent = view;
                }
                Add(graphic, parent);
                var target = LoadRenderTexture(Width, Height);
                try
                {
                    BeginTextureMode(target);
                    ClearBackground(Raylib_cs.Color.Black);
                    host.Step(1f / 60);
                    EndTextureMode();
                    return RaylibCapture.ReadPixels(target);
                }
                finally { UnloadRenderTexture(target); }
            }
            return (Draw(false), Draw(true));
        });

        int drawn = 0, wrong = 0, leaked = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = OffscreenDraw.At(plain, Width, x, y);
                var m = OffscreenDraw.At(masked, Width, x, y);
                // Outside the mask the background is pure black, so any non-zero channel is a
                // leak. These pixels skip the comparison because the unmasked picture may draw
                // there.
                if (x >= 76)
                {
                    if (m.R > 0 || m.G > 0 || m.B > 0) leaked++;
                    continue;
                }
                if (p.R + p.G + p.B > 0) drawn++;
                // A difference of up to 3 per channel is allowed for rounding where the cut edge
                // interpolates its values anew.
                if (Math.Abs(p.R - m.R) > 3 || Math.Abs(p.G - m.G) > 3 || Math.Abs(p.B - m.B) > 3) wrong++;
            }
        // Two black pictures would agree perfectly, so this makes sure there was something to
        // compare. The upright image alone covers 36 by 64 pixels inside the mask.
        Assert.True(drawn > 300, $"{graphic}: only {drawn} pixels drawn inside the mask");
        Assert.Equal(0, leaked);
        Assert.Equal(0, wrong);
    }
}
