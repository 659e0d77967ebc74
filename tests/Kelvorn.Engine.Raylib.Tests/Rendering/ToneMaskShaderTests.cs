/*
 * Compares the tone mask shader with ToneMask.Paint, its counterpart on the CPU, and checks that
 * sprites sharing a mask and a starting material can still differ in colour. Both tests build
 * their scene and draw it in one delegate on the window thread, since the GL context belongs to
 * that thread, then sample block or sprite centres from the returned bytes. The 64×64 target shows
 * 4 world units, so one mask pixel covers 16×16 screen pixels.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Color = Kelvorn.Engine.Graphics.Color;

namespace Kelvorn.Engine.Raylib.Tests.Rendering;

/// <summary>
/// Shares the single hidden window with the other rendering tests through the collection fixture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ToneMaskShaderTests
{
    private readonly WindowThread _window;

    public ToneMaskShaderTests(WindowThread window) => _window = window;

    /// <summary>
    /// Sixteen distinct colours, one for each slot, so a mix-up between two slots changes the
    /// picture.
    /// </summary>
    private static readonly Color[] Slots =
    {
        Color.FromBytes(200, 40, 40), Color.FromBytes(40, 200, 40), Color.FromBytes(40, 40, 200), Color.FromBytes(250, 250, 20),
        Color.FromBytes(10, 10, 10), Color.FromBytes(128, 0, 255), Color.FromBytes(0, 255, 255), Color.FromBytes(255, 128, 0),
        Color.FromBytes(90, 60, 30), Color.FromBytes(255, 255, 255), Color.FromBytes(30, 90, 60), Color.FromBytes(60, 30, 90),
        Color.FromBytes(160, 160, 160), Color.FromBytes(255, 0, 128), Color.FromBytes(0, 128, 255), Color.FromBytes(128, 255, 0),
    };

    [Fact]
    public void PaintsEachMaskPixelWithItsSlotColourAndShade()
    {
        // A 4×4 mask: every slot once, the bottom row shaded at half and one corner uncovered.
        var mask = new ImageBuilder(4, 4);
        // Slot i sits at column i % 4, row i / 4. Slots 12 to 15 form the half-shaded bottom row,
        // and slot 15 alone has no coverage.
        for (int i = 0; i < 16; i++)
        {
            float shade = i >= 12 ? 0.5f : 1f;
            float coverage = i == 15 ? 0f : 1f;
            mask.SetPixel(i % 4, i / 4, ToneMask.Code(i, shade, coverage));
        }
        var expected = new Color[16];
        var px = mask.Pixels;
        // Feeds Paint the bytes the mask really holds (red, green and alpha, skipping blue), so
        // the expectation goes through the same rounding to bytes as the texture the shader reads.
        for (int i = 0; i < 16; i++) expected[i] = ToneMask.Paint(px[i * 4], px[i * 4 + 1], px[i * 4 + 3], Slots);

        var pixels = _window.Run(() =>
        {
            using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.OrthographicSize = 2; // 4 world units tall: one unit per mask pixel on a 64×64 target
            camera.BackgroundColor = Color.Black;
            var obj = new SceneObject("painted");
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = Sprite.FromTexture(mask.ToTexture("mask"), pixelsPerUnit: 1);
            r.SharedMaterial = ToneMask.CreateMaterial(Slots);
            host.Step(1f / 60);
            return OffscreenDraw.Render(host, 64, 64, Path.Combine(Path.GetTempPath(), "kelvorn-tonemask.png"));
        });

        // Slot 14, for example, is in column 2 of row 3 and is sampled at (40, 56).
        for (int i = 0; i < 16; i++)
        {
            // Sample the middle of each 16×16 block.
            var (R, G, B, _) = OffscreenDraw.At(pixels, 64, (i % 4) * 16 + 8, (i / 4) * 16 + 8);
            // The black background adds nothing, so the blend comes down to colour times alpha.
            // Adding 0.5 before the cast rounds to the nearest byte.
            var e = expected[i];
            // Uncovered pixels blend to the black background.
            var want = (R: (int)(e.R * e.A * 255 + 0.5f), G: (int)(e.G * e.A * 255 + 0.5f), B: (int)(e.B * e.A * 255 + 0.5f));
            // Shade, coverage and blending each may round, so two steps per channel are allowed.
            Assert.True(Math.Abs(R - want.R) <= 2 && Math.Abs(G - want.G) <= 2 && Math.Abs(B - want.B) <= 2,
                $"slot {i}: drew ({R},{G},{B}), expected ({want.R},{want.G},{want.B})");
        }
    }

    [Fact]
    public void SpritesSharingTheShaderKeepTheirOwnColours()
    {
        // The whole mask points at slot 0, so that one colour decides the entire sprite.
        var mask = new ImageBuilder(2, 2).Clear(ToneMask.Code(0));
        var pixels = _window.Run(() =>
        {
            using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.OrthographicSize = 2;
            var texture = mask.ToTexture("mask2");
            // One colour is enough here, as the mask uses no slot beyond 0.
            var shared = ToneMask.CreateMaterial(new[] { Color.Red });
            for (int i = 0; i < 2; i++)
            {
                var obj = new SceneObject("s" + i);
                // The sprites are two units wide and centred at -1 and 1, so they meet at pixel 32
                // without overlapping.
                obj.Transform.Position = new Vector2(i == 0 ? -1 : 1, 0);
                var r = obj.AddComponent<SpriteRenderer>();
                r.Sprite = Sprite.FromTexture(texture, pixelsPerUnit: 1);
                // Set before Material is read below, so that the second sprite's copy is made from
                // this material.
                r.SharedMaterial = shared;
                // The second asks for its own copy and repaints slot 0; the first must stay red.
                if (i == 1) r.Material!.SetColor(ToneMask.SlotName(0), Color.Blue);
            }
            host.Step(1f / 60);
            return OffscreenDraw.Render(host, 64, 64);
        });
        // Pixels (16, 32) and (48, 32) are the sprite centres. Full red and full blue need no
        // tolerance.
        Assert.Equal((255, 0, 0), Rgb(OffscreenDraw.At(pixels, 64, 16, 32)));
        Assert.Equal((0, 0, 255), Rgb(OffscreenDraw.At(pixels, 64, 48, 32)));
    }

    /// <summary>
    /// Drops alpha and widens the bytes to int, so the result compares directly with tuples of int
    /// literals.
    /// </summary>
    private static (int, int, int) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);
}
