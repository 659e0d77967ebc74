using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using static Raylib_cs.Raylib;
using Color = Kelvorn.Engine.Graphics.Color;

namespace Kelvorn.Engine.Raylib.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class ToneBakeTests
{
    private const int Size = 96;
    private readonly WindowThread _window;

    public ToneBakeTests(WindowThread window) => _window = window;

    // A mask region inside a larger picture (odd sizes, so nothing lines up by luck): every slot, shades
    // from dark to flat and coverage from faint to full, with other texels around it; its two left
    // columns and its bottom row cover nothing (a bake leaves them out).
    private static Texture MaskAtlas(string key)
    {
        var img = new ImageBuilder(37, 29).Clear(ToneMask.Code(15, 0.2f));
        for (int y = 0; y < 11; y++)
            for (int x = 0; x < 13; x++)
                img.SetPixel(5 + x, 3 + y, ToneMask.Code((x + y * 13) % 16, 0.1f + 0.9f * x / 12f, x < 2 || y == 10 ? 0f : y == 0 ? 0.5f : 1f - y * 0.07f));
        return img.ToTexture(key);
    }

    // Slot colours a bake must round exactly as the shader does: halves, thirds, tiny and full values, see-through slots.
    private static Color[] Colours(int seed)
    {
        var rng = new Random(seed);
        var slots = new Color[16];
        for (int i = 0; i < 16; i++)
            slots[i] = i switch
            {
                0 => new Color(0.5f, 0.5f, 0.5f),
                1 => new Color(1f / 3, 2f / 3, 1f, 0.5f),
                2 => new Color(0.001f, 0.999f, 0.25f, 0.75f),
                _ => new Color(rng.NextSingle(), rng.NextSingle(), rng.NextSingle(), i % 3 == 0 ? rng.NextSingle() : 1f),
            };
        return slots;
    }

    private sealed class Scene : IDisposable
    {
        public readonly EngineHost Host = new(new EngineOptions { ContentRoot = Path.GetTempPath() });
        public readonly Sprite Sprite;
        public readonly Material Shared;

        public Scene(string key)
        {
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.OrthographicSize = 4;
            camera.BackgroundColor = Color.FromBytes(70, 90, 120);
            Sprite = new Sprite("region", MaskAtlas(key), new RectI(5, 3, 13, 11), new Vector2(0.5f, 0.5f), 4);
            Shared = ToneMask.CreateMaterial(Colours(1));
        }

        public SpriteRenderer AddPlain(Sprite sprite, Vector2 at, float turn, int order)
        {
            var obj = new SceneObject("plain");
            obj.Transform.Position = at;
            obj.Transform.Rotation = turn;
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = order;
            r.Color = Color.FromBytes(255, 255, 255, 200);
            return r;
        }

        public SpriteRenderer Add(Vector2 at, float turn, Vector2 scale, bool flipX, Color tint, Color[]? colours = null, int order = 0)
        {
            var obj = new SceneObject("painted");
            obj.Transform.Position = at;
            obj.Transform.Rotation = turn;
            obj.Transform.LocalScale = scale;
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = Sprite;
            r.FlipX = flipX;
            r.Color = tint;
            r.SortingOrder = order;
            r.SharedMaterial = Shared;
            if (colours != null)
                for (int i = 0; i < 16; i++) r.Material!.SetColor(ToneMask.SlotName(i), colours[i]);
            return r;
        }

        public void Dispose() => Host.Dispose();
    }

    private static (byte[] Pixels, (int Baked, int Shaded) Painted) Draw(Scene scene, PaintedSpritePath path, int passes) => DrawHost(scene.Host, path, passes);

    /// <summary>Draws the world <paramref name="passes"/> times into one render texture and reads the last pass back.</summary>
    private static (byte[] Pixels, (int Baked, int Shaded) Painted) DrawHost(EngineHost host, PaintedSpritePath path, int passes)
    {
        var before = RaylibRenderer.PaintedSprites;
        RaylibRenderer.PaintedSprites = path;
        var target = LoadRenderTexture(Size, Size);
        try
        {
            var renderer = new RaylibRenderer(host);
            for (int i = 0; i < passes; i++)
            {
                host.Step(1f / 60);
                BeginTextureMode(target);
                renderer.DrawWorld(host, Size, Size);
                EndTextureMode();
            }
            return (RaylibCapture.ReadPixels(target), renderer.LastPainted);
        }
        finally
        {
            UnloadRenderTexture(target);
            RaylibRenderer.PaintedSprites = before;
        }
    }

    private static void AssertSame(byte[] shaded, byte[] baked, string what)
    {
        int differ = 0, first = -1;
        for (int i = 0; i < shaded.Length; i++)
            if (shaded[i] != baked[i]) { differ++; if (first < 0) first = i / 4; }
        Assert.True(differ == 0, $"{what}: {differ} bytes differ, first at ({first % Size},{first / Size}): " +
            (first < 0 ? "" : $"shader {string.Join(",", shaded.AsSpan(first * 4, 4).ToArray())} / baked {string.Join(",", baked.AsSpan(first * 4, 4).ToArray())}"));
    }

    // Three sprites in three colour sets and a plain see-through one between them, overlapping over a
    // background they blend with (the plain one is drawn from its copy on the bake pages): a texel is three
    // pixels at scale one. At no offset the odd-sized regions put texel edges on half pixels, where pixel
    // centres would lie but for the renderer's own small step off the grid.
    [Theory]
    [InlineData("one", 1f, false, 0f, 0.5f)]
    [InlineData("one, edges on half pixels", 1f, false, 0f, 0f)]
    [InlineData("magnified, edges on half pixels", 3f, true, 0f, 0f)]
    [InlineData("turned a quarter, edges on half pixels", 1f, false, 90f, 0f)]
    [InlineData("mirrored", 1f, true, 0f, 0.5f)]
    [InlineData("magnified", 3f, false, 0f, 0.3f)]
    [InlineData("shrunk", 0.5f, true, 0f, 0.5f)]
    [InlineData("turned a quarter", 1f, false, 90f, 0.5f)]
    [InlineData("turned a little", 1f, false, 20f, 0.3f)]
    public void BakedSpritesDrawTheSamePixelsAsThePaletteShader(string name, float scale, bool flip, float turn, float offPixels)
    {
        var off = new Vector2(offPixels / 12f, offPixels / 12f);
        var (shaded, baked, painted) = _window.Run(() =>
        {
            using var scene = new Scene("bake-same-" + name);
            scene.Add(new Vector2(-1.5f, 0.5f) + off, turn, new Vector2(scale, scale), flip, Color.White);
            scene.Add(new Vector2(1.5f, -0.5f) + off, turn, new Vector2(scale, scale), !flip, Color.White, Colours(2), order: 1);
            scene.Add(off, turn, new Vector2(scale, scale), flip, Color.White, Colours(3), order: 2);
            var plain = new ImageBuilder(7, 9).Clear(default).FillRect(1, 2, 5, 6, Color.FromBytes(30, 200, 90, 180)).FillRect(1, 1, 4, 3, Color.FromBytes(250, 20, 60)).ToTexture("bake-plain-" + name);
            scene.AddPlain(Sprite.FromTexture(plain, 4), new Vector2(0.5f, 1f) + off, turn, 1);
            var s = Draw(scene, PaintedSpritePath.Shader, 1).Pixels;
            var (b, p) = Draw(scene, PaintedSpritePath.Baked, 2);
            return (s, b, p);
        });

        Assert.Equal((3, 0), painted);
        AssertSame(shaded, baked, name);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    public void SoftwareRasterisersAreToldByTheirRendererString(string renderer, bool software) =>
        Assert.Equal(software, RaylibGpu.IsSoftwareName(renderer));

    // Twenty colour sets of a region so large that four fit a page: the pages stop at their bound, and
    // the sprites without a bake are drawn by the palette shader in the same pixels. Twenty texels to a
    // pixel, placed off the texel grid, so that no pixel centre lies on a texel edge.
    [Fact]
    public void BakesStayWithinTheirBoundAndWhatFindsNoRoomIsStillDrawnRight()
    {
        var result = _window.Run(() =>
        {
            using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.OrthographicSize = 4;
            camera.BackgroundColor = Color.Black;
            var img = new ImageBuilder(1000, 1000);
            for (int y = 0; y < 1000; y += 100)
                for (int x = 0; x < 1000; x += 100)
                    img.FillRect(x, y, 100, 100, ToneMask.Code((x + y) / 100 % 16, 0.3f + x / 1500f));
            var sprite = Sprite.FromTexture(img.ToTexture("bake-large"), 240);
            var shared = ToneMask.CreateMaterial(Colours(5));
            for (int i = 0; i < 20; i++)
            {
                var obj = new SceneObject("large" + i);
                obj.Transform.Position = new Vector2(-3.5f + (i % 5) * 1.75f, -3f + (i / 5) * 2f) + new Vector2(0.37f / 12, 0.37f / 12);
                var r = obj.AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.SortingOrder = i;
                r.SharedMaterial = shared;
                r.Material!.SetColor(ToneMask.SlotName(i % 16), Colours(100 + i)[0]);
                r.Material!.SetColor(ToneMask.SlotName(15 - i % 16), new Color(i / 20f, 1 - i / 20f, 0.5f));
            }
            var baked = DrawHost(host, PaintedSpritePath.Baked, 40);
            var shaded = DrawHost(host, PaintedSpritePath.Shader, 1);
            return (baked.Pixels, baked.Painted, shaded.Pixels, RaylibRenderer.Baked);
        });

        Assert.InRange(result.Baked.Bytes, 1, RaylibRenderer.MaxBakedBytes);
        Assert.Equal(20, result.Painted.Baked + result.Painted.Shaded);
        Assert.InRange(result.Painted.Shaded, 1, 19);
        AssertSame(result.Item3, result.Item1, "large");
    }

    [Fact]
    public void SameColoursShareABakeARecolouredSpriteGetsAFreshOneAndATintedOneKeepsTheShader()
    {
        var result = _window.Run(() =>
        {
            using var scene = new Scene("bake-share");
            var off = new Vector2(0.5f / 12, 0.5f / 12);
            var a = scene.Add(new Vector2(-2, 1) + off, 0, Vector2.One, false, Color.White, Colours(4));
            scene.Add(new Vector2(2, 1) + off, 0, Vector2.One, false, Color.White, Colours(4));
            scene.Add(new Vector2(0, -2) + off, 0, Vector2.One, false, new Color(1f, 0.5f, 0.5f, 0.8f), Colours(4));
            int bakesBefore = RaylibRenderer.Baked.Bakes;
            var first = Draw(scene, PaintedSpritePath.Baked, 2);
            int shared = RaylibRenderer.Baked.Bakes - bakesBefore;

            a.Material!.SetColor(ToneMask.SlotName(0), new Color(0.9f, 0.1f, 0.4f));
            var waiting = Draw(scene, PaintedSpritePath.Baked, 1).Painted;
            var recoloured = Draw(scene, PaintedSpritePath.Baked, 2);
            var shaded = Draw(scene, PaintedSpritePath.Shader, 1).Pixels;
            return (first.Painted, shared, waiting, recoloured, shaded, RaylibRenderer.Baked.Bytes);
        });

        Assert.Equal((2, 1), result.Painted);
        Assert.Equal(1, result.shared);
        // The new colours are drawn by the shader until their bake is painted at the next pass.
        Assert.Equal((1, 2), result.waiting);
        Assert.Equal((2, 1), result.recoloured.Painted);
        AssertSame(result.shaded, result.recoloured.Pixels, "recoloured");
        Assert.InRange(result.Bytes, 1, RaylibRenderer.MaxBakedBytes);
    }
}
