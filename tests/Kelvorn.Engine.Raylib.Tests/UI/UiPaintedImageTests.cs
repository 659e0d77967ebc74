/*
 * Draws tone-mask images with two colour sets, a plain image, a clipped image and a half-faded one
 * in a single frame, then samples one pixel in each region of interest. The canvas is 80 by 60
 * units at scale 4, and the images sit along its top edge in overlapping spans, so a wrong drawing
 * order or clip changes a sampled colour. Expected colours come from ToneMask.Paint with the same
 * sets. The shared material is read back as well, to show that one image's own colours did not
 * reach it.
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

/// <summary>Interface images with tone-mask materials drawn through the palette among plain ones, under a mask and a faded group.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiPaintedImageTests
{
    private const int Width = 320, Height = 240, Scale = 4;
    private readonly WindowThread _window;

    public UiPaintedImageTests(WindowThread window) => _window = window;

    private static readonly Color[] SetA = Slots(Color.FromBytes(220, 30, 30), Color.FromBytes(200, 200, 40));
    private static readonly Color[] SetB = Slots(Color.FromBytes(30, 30, 220), Color.FromBytes(40, 200, 200));
    private static readonly Color PlainTint = Color.FromBytes(40, 200, 90);

    /// <summary>
    /// Fills the slots the mask does not use with white, so a lookup in the wrong slot gives a
    /// colour that none of the painted cases expects.
    /// </summary>
    private static Color[] Slots(Color zero, Color three)
    {
        var s = Enumerable.Repeat(Color.White, 16).ToArray();
        s[0] = zero;
        s[3] = three;
        return s;
    }

    // Canvas units from the canvas's lower left; images are 16 high along the top edge (canvas height 60).
    private static RectTransform Node(string name, Transform parent, float x, float width, float y = 44, float height = 16)
    {
        var rt = (RectTransform)new SceneObject(name, new RectTransform()).Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>
    /// A null material leaves the image plain, which is how the unpainted one is drawn between
    /// painted ones.
    /// </summary>
    private static Image Picture(RectTransform at, Sprite sprite, Material? shared, Color color)
    {
        var image = at.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.SharedMaterial = shared;
        return image;
    }

    [Fact]
    public void PaintedImagesTakeTheirColourSetsInSiblingOrderInsideMasksAndFadedGroups()
    {
        // The mask's top row paints slot 0, its bottom row slot 3 at half shade.
        var mask = new ImageBuilder(2, 2)
            .SetPixel(0, 0, ToneMask.Code(0)).SetPixel(1, 0, ToneMask.Code(0))
            .SetPixel(0, 1, ToneMask.Code(3, 0.5f)).SetPixel(1, 1, ToneMask.Code(3, 0.5f));
        var shot = Path.Combine(Path.GetTempPath(), "kelvorn-ui-painted.png");
        var (pixels, sharedAfter) = _window.Run(() =>
        {
            using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
            using var renderer = new RaylibUiRenderer(host);
            host.AddSystem(renderer);
            var canvas = new SceneObject("canvas", new RectTransform()).AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize, ScaleFactor = Scale });
            var maskSprite = Sprite.FromTexture(mask.ToTexture("ui-mask"), 1);
            var white = Sprite.FromTexture(new ImageBuilder(2, 2).Clear(Color.White).ToTexture("ui-white"), 1);
            // A, B and C all start from this one material; B then gets different colours, while A
            // and C must keep SetA.
            var shared = ToneMask.CreateMaterial(SetA);

            // A (x 0..32) under the plain P (16..48); B (56..80) clipped by the mask (48..64);
            // C (64..80, shared colours) in a half-faded group drawn over B's clipped-off part.
            Picture(Node("A", canvas.Transform, 0, 32), maskSprite, shared, Color.White);
            Picture(Node("P", canvas.Transform, 16, 32), white, null, PlainTint);
            var clip = Node("clip", canvas.Transform, 48, 16);
            clip.SceneObject.AddComponent<RectMask>();
            // At x 8 inside the clip node, B spans canvas x 56..80, but the clip ends at 64, so
            // only its first 8 units may show. Its y is 0 because the clip node is already at the
            // top row.
            var b = Picture(Node("B", clip, 8, 24, 0), maskSprite, shared, Color.White);
            // Goes through Material, not SharedMaterial, so the new colours must stay with B. All
            // 16 slots are written, which replaces SetA for this image completely.
            for (int i = 0; i < 16; i++) b.Material!.SetColor(ToneMask.SlotName(i), SetB[i]);
            var group = Node("group", canvas.Transform, 64, 16);
            group.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            // Added last, so it draws over the place where B's clipped part would be; if B leaked
            // there, it would show through the half-faded C.
            Picture(Node("C", group, 0, 16, 0), maskSprite, shared, Color.White);

            var target = LoadRenderTexture(Width, Height);
            try
            {
                BeginTextureMode(target);
                ClearBackground(Raylib_cs.Color.Black);
                host.Step(1f / 60);
                EndTextureMode();
                return (RaylibCapture.ReadPixels(target, shot), shared.GetColor(ToneMask.SlotName(0)));
            }
            finally { UnloadRenderTexture(target); }
        });

        // Slot 0 differs between the sets, so a write from B into the shared material would be
        // seen here.
        Assert.Equal(SetA[0], sharedAfter);
        // The top case stands for the mask's first row at full shade and the bottom case for its
        // second at 128 of 255, matching the codes written into the mask.
        static Color Painted(Color[] set, bool top) => ToneMask.Paint(top ? (byte)8 : (byte)56, top ? (byte)255 : (byte)128, 255, set);
        foreach (bool top in new[] { true, false })
        {
            // Each image is 16 units high, 64 pixels at scale 4, and its two mask rows take 32
            // pixels each. Rows 16 and 48 are their middles, away from the edge between them.
            int y = top ? 16 : 48;
            var black = new Color(0, 0, 0);
            var cases = new (string What, int X, Color Want)[]
            {
                ("A", 8, Painted(SetA, top)),
                ("P over A", 24, PlainTint),
                ("P", 44, PlainTint),
                ("masked gap", 52, black),
                ("B inside the mask", 60, Painted(SetB, top)),
                ("faded C, B clipped away", 72, Painted(SetA, top) * new Color(0.5f, 0.5f, 0.5f)),
            };
            foreach (var (what, x, want) in cases)
            {
                // The case positions are in canvas units, so x 60 is read at pixel 240.
                var (r, g, bl, _) = OffscreenDraw.At(pixels, Width, x * Scale, y);
                // Fading and shading round to bytes on the GPU and on the CPU, so each channel may
                // differ by 2.
                Assert.True(Math.Abs(r - want.R8) <= 2 && Math.Abs(g - want.G8) <= 2 && Math.Abs(bl - want.B8) <= 2,
                    $"{what} ({(top ? "top" : "bottom")}): drew ({r},{g},{bl}), expected ({want.R8},{want.G8},{want.B8})");
            }
        }
    }
}
