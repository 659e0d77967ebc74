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
/// The interface sends no pixel that shows nothing: an image is drawn over its texture's visible part only, a clear
/// graphic not at all, and yet every visible pixel lands where it did, tiled images included.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UiTrimTests(WindowThread window)
{
    private const int Width = 320, Height = 240;
    private static readonly Color Red = Color.FromBytes(220, 40, 40);

    // A 32-texel picture, clear but for a red 4-texel square at texels 20..24 across and 8..12 down.
    private static Texture Dot(string key) => new ImageBuilder(32, 32).Clear(new Color(0, 0, 0, 0)).FillRect(20, 8, 4, 4, Red).ToTexture(key);

    private static RectTransform Node(Transform parent, float x, float y, float size)
    {
        var rt = (RectTransform)new SceneObject("node", new RectTransform()).Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(size, size);
        return rt;
    }

    /// <summary>What goes on the canvas (a 128-unit node at (40, 40), 4 pixels a texel), where red must show (screen pixels, y down) and the most pixels sent.</summary>
    private sealed record Case(Action<RectTransform> Arrange, (int X, int Y)[] Red, double MostSent);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        // Texels 20..24 across make pixels 120..136; texels 8..12 down from the top (y 168) make 72..88 down.
        ["an image of a dot in a clear frame"] = new(rt => rt.SceneObject.AddComponent<Image>().Sprite = Sprite.FromTexture(Dot("trim/dot"), 1),
            [(128, 112)], 24 * 24),
        ["a raw image tiling its texture twice across"] = new(rt =>
        {
            var raw = rt.SceneObject.AddComponent<RawImage>();
            raw.Texture = Dot("trim/tiled");
            raw.UvRect = new UiRect(0, 0, 2, 1);
        }, [(84, 112), (148, 112)], 128 * 128),
        ["a clear panel over it"] = new(rt =>
        {
            rt.SceneObject.AddComponent<Image>().Sprite = Sprite.FromTexture(Dot("trim/under"), 1);
            var clear = Node(rt, 0, 0, 128).SceneObject.AddComponent<Image>();
            clear.Color = new Color(1, 1, 1, 0);
        }, [(128, 112)], 24 * 24),
    };

    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void OnlyVisiblePixelsAreSentAndAllOfThemShow(string name)
    {
        var c = Cases[name];
        var (pixels, sent) = window.Run(() =>
        {
            using var host = new EngineHost();
            using var renderer = new RaylibUiRenderer(host);
            host.AddSystem(renderer);
            var canvas = new SceneObject("canvas", new RectTransform()).AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize, ScaleFactor = 1 });
            c.Arrange(Node(canvas.RectTransform, 40, 40, 128));
            var target = LoadRenderTexture(Width, Height);
            try
            {
                BeginTextureMode(target);
                ClearBackground(Raylib_cs.Color.Black);
                RaylibFill.Reset();
                RaylibFill.Counting = true;
                host.Step(1f / 60);
                RaylibFill.Counting = false;
                EndTextureMode();
                return (RaylibCapture.ReadPixels(target), RaylibFill.Pixels);
            }
            finally { UnloadRenderTexture(target); RaylibFill.Counting = false; }
        });
        foreach (var (x, y) in c.Red)
        {
            int i = (y * Width + x) * 4;
            Assert.True(pixels[i] > 180 && pixels[i + 1] < 90, $"no red at ({x}, {y}): {pixels[i]},{pixels[i + 1]},{pixels[i + 2]}");
        }
        Assert.True(sent > 0 && sent <= c.MostSent, $"{sent} pixels sent, at most {c.MostSent} wanted");
    }
}
