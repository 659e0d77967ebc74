/*
 * Renders the character menus off screen and checks them by colour, by looking for expected theme
 * colours in fixed rectangles of the picture. Each test hands Shoot a set-up that drives the menus
 * to the wanted state; Shoot then draws one more frame into a texture and returns its RGBA bytes.
 * Region samples those bytes through At, and Near compares the samples with the theme. The tests
 * share the collection's window, so its size is put back after each picture.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Raylib.UI;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Menus.Character;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using static Raylib_cs.Raylib;
using Color = Kelvorn.Engine.Graphics.Color;

namespace Kelvorn.Game.Tests.Menus.Character;

/// <summary>The character window on each tab, the skin editor and the patcher screen as the interface renderer draws them, signed in on the real backend.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class CharacterScreenshotTests
{
    /// <summary>
    /// The window, the UI layout, the render target and the indexing in At all use this size, and
    /// the rectangles in the tests are measured on it.
    /// </summary>
    private const int Width = 1280, Height = 720;
    private readonly LookWindow _window;

    public CharacterScreenshotTests(LookWindow window) => _window = window;

    private static Color At(byte[] rgba, int x, int y)
    {
        // Rows follow one another at four bytes a pixel, so (60, 60) starts at (60 * 1280 + 60) *
        // 4 = 307440. An x past the width would read from the next row.
        int i = (y * Width + x) * 4;
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>
    /// The tolerance is inclusive and applies to each channel separately; alpha is ignored.
    /// </summary>
    private static bool Near(Color a, Color b, int tolerance = 12) =>
        Math.Abs(a.R8 - b.R8) <= tolerance && Math.Abs(a.G8 - b.G8) <= tolerance && Math.Abs(a.B8 - b.B8) <= tolerance;

    /// <summary>
    /// Takes even coordinates only, a quarter of the pixels: 200 by 40 gives 100 * 20 = 2000
    /// samples.
    /// </summary>
    private static List<Color> Region(byte[] pixels, int x0, int y0, int w, int h)
        => Enumerable.Range(x0, w).Where(x => x % 2 == 0).SelectMany(x => Enumerable.Range(y0, h).Where(y => y % 2 == 0).Select(y => At(pixels, x, y))).ToList();

    /// <summary>Signs in on a fresh backend with a renderer, runs the set-up, draws one frame and keeps the picture.</summary>
    private byte[] Shoot(string name, Action<CharacterWindowFixture> setUp)
    {
        string shot = Path.Combine(Path.GetTempPath(), name);
        var pixels = _window.Run(() =>
        {
            SetWindowSize(Width, Height);
            BeginDrawing();
            EndDrawing();
            var host = new EngineHost(new EngineOptions { Preferences = Kelvorn.Engine.Storage.Preferences.InMemory(), ContentRoot = LookContent.Root });
            using var renderer = new RaylibUiRenderer(host);
            // As a system of the host, the renderer draws during host.Step, which is why the step
            // below sits between BeginTextureMode and EndTextureMode.
            host.AddSystem(renderer);
            UiSystem.Of(host).ScreenSize = new Vector2(Width, Height);
            using var f = new CharacterWindowFixture(host);
            setUp(f);
            var target = LoadRenderTexture(Width, Height);
            try
            {
                BeginTextureMode(target);
                ClearBackground(Raylib_cs.Color.Black);
                host.Step(1f / 60);
                // Flushes the batched drawing while the texture is still the target.
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                EndTextureMode();
                return RaylibCapture.ReadPixels(target, shot);
            }
            finally
            {
                UnloadRenderTexture(target);
                SetWindowSize(320, 240);
            }
        });
        // The copy is made before the caller checks any colour, so the picture is there to look at
        // when such a check fails.
        var kept = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(kept);
        File.Copy(shot, Path.Combine(kept, name), true);
        return pixels;
    }

    [Theory]
    [InlineData(CharacterMenuController.SkinsTab, "skins")]
    [InlineData(CharacterMenuController.TransformationsTab, "transformations")]
    [InlineData(CharacterMenuController.UpgradesTab, "upgrades")]
    [InlineData(CharacterMenuController.TechniquesTab, "techniques")]
    public void TheWindowShowsTheFigureItsBarsAndTheTabsList(int tab, string name)
    {
        var pixels = Shoot("kelvorn-character-" + name + ".png", f =>
        {
            var window = f.Open();
            window.storeTabManager!.OnClickTab(tab, true);
            if (tab == CharacterMenuController.TransformationsTab) window.characterTransformationHandler!.OnClickEvent(0, 2);
            if (tab == CharacterMenuController.TechniquesTab) window.characterTechniqueHandler!.OnClickSlot(1);
            f.Lobby.StepSeconds(0.5f);
        });
        // The frame's dark body, the gold title plate at the top, the tab list's rows on the right and the figure's stage.
        Assert.Contains(Region(pixels, 60, 60, 300, 200), c => Near(c, UiBuild.PanelColor, 14));
        Assert.Contains(Region(pixels, 200, 20, 200, 40), c => Near(c, UiBuild.PlateColor, 30));
        Assert.Contains(Region(pixels, 600, 180, 600, 300), c => Near(c, UiBuild.RowColor, 14));
        var stage = Region(pixels, 150, 180, 260, 240);
        // Integer division by 32 leaves eight levels per channel, so slight shading counts as one
        // colour; at least seven distinct ones must appear, more than a plain backdrop would give.
        Assert.True(stage.Select(c => (c.R8 / 32, c.G8 / 32, c.B8 / 32)).Distinct().Count() > 6, "no figure on the stage");
    }

    [Fact]
    public void TheSkinEditorShowsTheFigureOnItsCloudBesideThePieces()
    {
        var pixels = Shoot("kelvorn-skin-editor.png", f =>
        {
            var window = f.Open();
            window.storeTabManager!.OnClickTab(CharacterMenuController.SkinsTab, true);
            // The purchase comes before the row is selected and its editor opened.
            f.Request(() => window.PurchaseSkin(1, 12, 1));
            var skins = window.characterSkinHandler!;
            skins.OnSelect(1, skins.RowAt(1)!.data.Outfit, true);
            skins.RowAt(1)!.OnClickEditSkin();
            f.Lobby.StepSeconds(2f);
        });
        // The cloud's pale puffs on the left, the editor's panel on the right.
        Assert.Contains(Region(pixels, 60, 200, 560, 400), c => c.R8 > 220 && c.G8 > 225 && c.B8 > 235);
        Assert.Contains(Region(pixels, 700, 100, 500, 500), c => Near(c, UiBuild.PanelColor, 14));
    }

    [Fact]
    public void ThePatcherScreenShowsTheNewsBoardAndItsButtons()
    {
        var pixels = Shoot("kelvorn-patcher.png", f =>
        {
            f.Lobby.Lobby!.InputClose();
            Assert.True(f.Lobby.StepUntil(() => f.Lobby.Root!.Get<PatcherMenuController>() != null));
            // The lobby is awaited and closed a second time before the picture is taken.
            f.Lobby.StepUntil(() => f.Lobby.LobbyOpen);
            f.Lobby.Lobby!.InputClose();
            f.Lobby.StepSeconds(1.5f);
        });
        // Both rectangles are centred on x = 640, half the width: 400 + 480 / 2 and 520 + 240 / 2.
        Assert.Contains(Region(pixels, 400, 200, 480, 300), c => Near(c, UiBuild.PanelColor, 14));
        Assert.Contains(Region(pixels, 520, 620, 240, 50), c => Near(c, UiBuild.PlateColor, 30));
    }
}
