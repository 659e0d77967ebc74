/*
 * Checks that sprites painted through a tone mask, plain sprites, lines and quads keep their own
 * colours and stack in sorting order when one pass mixes them. Each test builds a small scene
 * inside WindowThread.Run, steps the host once, draws it through OffscreenDraw, and compares a few
 * pixels back on the test's own thread. Nothing links the scene objects to the host explicitly, so
 * the host is made first, in the same delegate. All scenes use a 64×64 target showing 4 world
 * units, which makes one unit 16 pixels and puts world x = 0 at pixel 32.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Color = Kelvorn.Engine.Graphics.Color;

namespace Kelvorn.Engine.Raylib.Tests.Rendering;

/// <summary>
/// Puts the class in the collection that shares one WindowThread, which xunit then passes to the
/// constructor.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PaintedBatchTests
{
    private readonly WindowThread _window;

    public PaintedBatchTests(WindowThread window) => _window = window;

    /// <summary>
    /// A and B differ in both slots the mask uses, so a sprite drawn with the other's colours fails
    /// in the top and the bottom sample.
    /// </summary>
    private static readonly Color[] SetA = Slots(Color.FromBytes(220, 30, 30), Color.FromBytes(200, 200, 40));
    private static readonly Color[] SetB = Slots(Color.FromBytes(30, 30, 220), Color.FromBytes(40, 200, 200));
    private static readonly Color PlainTint = Color.FromBytes(40, 200, 90);
    /// <summary>
    /// Halves blue only: a slot blue of 220 becomes 110 before any shade, so a lost tint shows up
    /// in B's pixels.
    /// </summary>
    private static readonly Color TintB = new(1f, 1f, 0.5f);

    /// <summary>
    /// Fills all 16 slots and leaves the unused ones white, so a pixel that reads a wrong slot
    /// comes out far from the expected colour.
    /// </summary>
    private static Color[] Slots(Color zero, Color three)
    {
        var s = Enumerable.Repeat(Color.White, 16).ToArray();
        s[0] = zero;
        s[3] = three;
        return s;
    }

    // Top mask row paints slot 0, the bottom row slot 3 at half shade.
    private static ImageBuilder Mask() => new ImageBuilder(2, 2)
        .SetPixel(0, 0, ToneMask.Code(0)).SetPixel(1, 0, ToneMask.Code(0))
        .SetPixel(0, 1, ToneMask.Code(3, 0.5f)).SetPixel(1, 1, ToneMask.Code(3, 0.5f));

    /// <summary>
    /// Works out the wanted colour on the CPU with ToneMask.Paint, from the red, green and alpha
    /// bytes of the mask pixel: 8 and 255 for the top row, 56 and 128 for the bottom one. Only B is
    /// multiplied by a tint, since A is added with white; P has no mask, so its white texture shows
    /// the plain tint in both rows.
    /// </summary>
    private static (int R, int G, int B) Expected(char who, bool top)
    {
        Color c = who switch
        {
            'A' => ToneMask.Paint(top ? (byte)8 : (byte)56, top ? (byte)255 : (byte)128, 255, SetA),
            'B' => ToneMask.Paint(top ? (byte)8 : (byte)56, top ? (byte)255 : (byte)128, 255, SetB) * TintB,
            _ => PlainTint,
        };
        return ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));
    }

    // Painted A at x -1, plain P at 0, painted B at 1, each two units wide, so neighbours overlap by a
    // unit; the four one-unit columns show who is on top. Orders are for A, P, B (created in that order).
    [Theory]
    [InlineData(0, 1, 2, "APBB")]
    [InlineData(2, 1, 0, "AAPB")]
    [InlineData(0, 0, 0, "APBB")]
    [InlineData(1, 0, 1, "AABB")]
    public void TwoColourSetsAndAPlainSpriteBetweenDrawInTheirColoursAndOrder(int orderA, int orderP, int orderB, string columns)
    {
        var mask = Mask();
        // Everything that touches raylib stays inside this delegate. Only the byte array leaves
        // it, so the asserts need no GL context.
        var pixels = _window.Run(() =>
        {
            using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.OrthographicSize = 2;
            camera.BackgroundColor = Color.Black;
            var maskTexture = mask.ToTexture("batch-mask");
            var white = new ImageBuilder(2, 2).Clear(Color.White).ToTexture("batch-white");
            var shared = ToneMask.CreateMaterial(SetA);
            // A and B start from the same material and the same mask texture, so nothing but the
            // slot colours and the tint tells them apart.
            Add("A", -1, orderA, Sprite.FromTexture(maskTexture, 1), shared, Color.White);
            Add("P", 0, orderP, Sprite.FromTexture(white, 1), null, PlainTint);
            var b = Add("B", 1, orderB, Sprite.FromTexture(maskTexture, 1), shared, TintB);
            // Reading Material gives B a copy of its own, so these writes leave the shared
            // material, and with it A, on SetA.
            for (int i = 0; i < 16; i++) b.Material!.SetColor(ToneMask.SlotName(i), SetB[i]);
            host.Step(1f / 60);
            return OffscreenDraw.Render(host, 64, 64, Path.Combine(Path.GetTempPath(), $"kelvorn-batch-{columns}.png"));
        });

        // A covers world x -2 to 0, P -1 to 1 and B 0 to 2, so columns 0 and 3 hold one sprite and
        // columns 1 and 2 hold two. With orders 2, 1, 0, A wins column 1 and P wins column 2,
        // which gives AAPB. With equal orders the sprite created later is on top.
        for (int col = 0; col < 4; col++)
        {
            foreach (bool top in new[] { true, false })
            {
                // The sprites are 2 units high and centred, so they fill rows 16 to 47. Row 24 is
                // the middle of the upper mask row and row 40 of the lower; col * 16 + 8 is the
                // middle of a column.
                var (R, G, B, _) = OffscreenDraw.At(pixels, 64, col * 16 + 8, top ? 24 : 40);
                var want = columns[col] == 'P' ? Expected('P', top) : Expected(columns[col], top);
                // One step per channel is allowed for rounding between the CPU result and the
                // drawn one.
                Assert.True(Math.Abs(R - want.R) <= 1 && Math.Abs(G - want.G) <= 1 && Math.Abs(B - want.B) <= 1,
                    $"column {col} {(top ? "top" : "bottom")}: drew ({R},{G},{B}), expected {columns[col]} ({want.R},{want.G},{want.B})");
            }
        }
    }

    [Fact]
    public void ManyColourSetsAndTextureSwitchesInOnePassKeepEverySpritesColours()
    {
        // 599 sprites alternating two textures pass raylib's draw-call limit several times and need more
        // palette rows than it starts with; the first and the last painted sprite must both be right.
        var mask = new ImageBuilder(2, 2).Clear(ToneMask.Code(0));
        // Gives painted sprites differing colours: sprite 0 gets (0, 255, 0) and sprite 598 gets
        // (96, 254, 90).
        Color SetColour(int i) => Color.FromBytes((byte)(i % 251), (byte)(255 - i % 199), (byte)(i * 7 % 256));
        // Must stay even, because only even indices are painted and the last sprite is one of the
        // two checked.
        int last = 598;
        var pixels = _window.Run(() =>
        {
            using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.OrthographicSize = 2;
            camera.BackgroundColor = Color.Black;
            var maskSprite = Sprite.FromTexture(mask.ToTexture("many-mask"), 1);
            var plainSprite = Sprite.FromTexture(new ImageBuilder(2, 2).Clear(Color.White).ToTexture("many-white"), 1);
            var shared = ToneMask.CreateMaterial(new[] { Color.White });
            for (int i = 0; i <= last; i++)
            {
                bool painted = i % 2 == 0;
                // Sprite 0 has the left half to itself; all others pile up on the right with
                // rising order, so only the last one is visible there. Even indices make 300
                // painted sprites, odd ones 299 plain.
                var r = Add("s" + i, i == 0 ? -1 : 1, i, painted ? maskSprite : plainSprite, painted ? shared : null, Color.Gray);
                // Each painted sprite gets its own material copy, and so its own colour set, while
                // plain ones keep their default material.
                if (painted) r.Material!.SetColor(ToneMask.SlotName(0), SetColour(i));
            }
            host.Step(1f / 60);
            return OffscreenDraw.Render(host, 64, 64);
        });

        // Pixel 16 is the centre of the left pile and 48 of the right one. The mask is a single
        // colour, so sampling on a texel edge does no harm.
        foreach (var (i, x) in new[] { (0, 16), (last, 48) })
        {
            // Every sprite is added with a gray tint, so the wanted colour is the slot colour
            // times that gray.
            var e = SetColour(i) * Color.Gray;
            var want = ((int)MathF.Round(e.R * 255), (int)MathF.Round(e.G * 255), (int)MathF.Round(e.B * 255));
            var (R, G, B, _) = OffscreenDraw.At(pixels, 64, x, 32);
            Assert.True(Math.Abs(R - want.Item1) <= 1 && Math.Abs(G - want.Item2) <= 1 && Math.Abs(B - want.Item3) <= 1,
                $"sprite {i}: drew ({R},{G},{B}), expected {want}");
        }
    }

    // Sprites and plain quads go to the sprite batch, lines through rlgl; whichever comes later in draw
    // order is on top. A red sprite on the left half, a green band across the middle, a blue sprite on the right half.
    [Theory]
    [InlineData(0, 1, 2, "GB", false)]
    [InlineData(0, 3, 2, "GG", false)]
    [InlineData(2, 1, 0, "RG", false)]
    [InlineData(1, 0, 2, "RB", false)]
    [InlineData(0, 1, 2, "GB", true)]
    [InlineData(2, 1, 0, "RG", true)]
    public void SpritesAndWhatIsDrawnBetweenThemKeepTheirDrawOrder(int orderRed, int orderBand, int orderBlue, string middle, bool quad)
    {
        var pixels = _window.Run(() =>
        {
            using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.OrthographicSize = 2;
            camera.BackgroundColor = Color.Black;
            // Two by four pixels at one pixel per unit: each sprite fills half the width and the
            // whole height of the view.
            var white = Sprite.FromTexture(new ImageBuilder(2, 4).Clear(Color.White).ToTexture("order-white"), 1);
            Add("red", -1, orderRed, white, null, Color.FromBytes(255, 0, 0));
            // Line and quad share this base type, so the same sorting order is applied to either
            // and both cases expect the same picture.
            Renderer band;
            if (quad) band = new SceneObject("band").AddComponent<BandRenderer>();
            else
            {
                var line = new SceneObject("band").AddComponent<LineRenderer>();
                line.SetPositions(new[] { new Vector2(-2, 0), new Vector2(2, 0) });
                // Half a unit is 8 pixels, so the band covers rows 28 to 35.
                line.Width = 0.5f;
                line.Color = Color.FromBytes(0, 255, 0);
                band = line;
            }
            band.SortingOrder = orderBand;
            Add("blue", 1, orderBlue, white, null, Color.FromBytes(0, 0, 255));
            host.Step(1f / 60);
            return OffscreenDraw.Render(host, 64, 64);
        });

        var colours = new Dictionary<char, (int, int, int)> { ['R'] = (255, 0, 0), ['G'] = (0, 255, 0), ['B'] = (0, 0, 255) };
        // Row 32 lies inside the band, where the two letters of middle name the winner on the left
        // and on the right. Row 12 lies outside it, where red and blue must show whatever the
        // order. With orders 0, 1, 2 the band beats red but not blue, hence GB.
        foreach (var (x, y, want) in new[] { (16, 32, middle[0]), (48, 32, middle[1]), (16, 12, 'R'), (48, 12, 'B') })
        {
            var (R, G, B, _) = OffscreenDraw.At(pixels, 64, x, y);
            // Compared exactly, as all channels are either 0 or 255 and nothing is blended.
            Assert.True((R, G, B) == colours[want], $"at ({x},{y}): drew ({R},{G},{B}), expected {want}");
        }
    }

    /// <summary>An untextured green band across the middle, half a unit high.</summary>
    private sealed class BandRenderer : Renderer
    {
        /// <summary>
        /// Spans the same area as the line variant, x -2 to 2 and y -0.25 to 0.25, so both can be
        /// checked at the same points.
        /// </summary>
        public override void Submit(IDrawSink sink) =>
            sink.DrawQuad(new Vector2(-2, 0.25f), new Vector2(-2, -0.25f), new Vector2(2, -0.25f), new Vector2(2, 0.25f), Color.FromBytes(0, 255, 0), null);
    }

    /// <summary>
    /// Puts a sprite at (x, 0) in the scene. A null material leaves the renderer's default in
    /// place; a given one is shared, and a caller that wants other colours changes the returned
    /// renderer's Material.
    /// </summary>
    private static SpriteRenderer Add(string name, float x, int order, Sprite sprite, Material? material, Color tint)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector2(x, 0);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        r.Color = tint;
        if (material != null) r.SharedMaterial = material;
        return r;
    }
}
