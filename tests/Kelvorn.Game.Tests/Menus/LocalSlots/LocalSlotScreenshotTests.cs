/*
 * Draws the local-slot screens into an off-screen texture and checks that the interface's colours
 * turn up where their parts belong. Each test passes Shoot a file name and a set-up that walks the
 * fixture to a screen; Shoot renders one frame on the shared window, keeps the picture and returns
 * its pixels. Region then samples a rectangle of them, and Near or a brightness test looks for at
 * least one matching sample. Layout is therefore checked only roughly.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Raylib.UI;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.UI;
using static Raylib_cs.Raylib;
using Color = Kelvorn.Engine.Graphics.Color;

namespace Kelvorn.Game.Tests.Menus.LocalSlots;

/// <summary>The local-slot front end's lobby, settings and customization screens as the interface renderer draws them, signed in on the real backend.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class LocalSlotScreenshotTests
{
    private const int Width = 1280, Height = 720;
    private readonly LookWindow _window;

    public LocalSlotScreenshotTests(LookWindow window) => _window = window;

    /// <summary>
    /// Pixels lie row by row from the top, four bytes each: (30, 250) starts at (250 * 1280 + 30) *
    /// 4 = 1280120.
    /// </summary>
    private static Color At(byte[] rgba, int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>
    /// Compares each channel on its own and leaves alpha out.
    /// </summary>
    private static bool Near(Color a, Color b, int tolerance) =>
        Math.Abs(a.R8 - b.R8) <= tolerance && Math.Abs(a.G8 - b.G8) <= tolerance && Math.Abs(a.B8 - b.B8) <= tolerance;

    /// <summary>
    /// Takes the pixels with even x and even y, a quarter of the area: 200 by 200 gives 10000
    /// samples. The rectangle must lie within the picture, as x past the right edge would read from
    /// the next row.
    /// </summary>
    private static List<Color> Region(byte[] pixels, int x0, int y0, int w, int h)
        => Enumerable.Range(x0, w).Where(x => x % 2 == 0).SelectMany(x => Enumerable.Range(y0, h).Where(y => y % 2 == 0).Select(y => At(pixels, x, y))).ToList();

    private byte[] Shoot(string name, Action<LocalSlotFixture> setUp)
    {
        string shot = Path.Combine(Path.GetTempPath(), name);
        var pixels = _window.Run(() =>
        {
            SetWindowSize(Width, Height);
            BeginDrawing();
            EndDrawing();
            // Given a host, the fixture does not open its preferences file, so the slot's data
            // stays in memory here.
            var host = new EngineHost(new EngineOptions { Preferences = Kelvorn.Engine.Storage.Preferences.InMemory(), ContentRoot = LookContent.Root });
            using var renderer = new RaylibUiRenderer(host);
            host.AddSystem(renderer);
            UiSystem.Of(host).ScreenSize = new Vector2(Width, Height);
            using var f = new LocalSlotFixture(host);
            // Runs before the texture is bound, so the frames stepped on the way to the screen
            // stay out of the picture; only the single step below is captured.
            setUp(f);
            var target = LoadRenderTexture(Width, Height);
            try
            {
                BeginTextureMode(target);
                ClearBackground(Raylib_cs.Color.Black);
                host.Step(1f / 60);
                // Flushes the queued drawing while the texture is still the target.
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                EndTextureMode();
                return RaylibCapture.ReadPixels(target, shot);
            }
            finally
            {
                UnloadRenderTexture(target);
                // The window is shared with other tests, so it gets its small size back even when
                // drawing fails.
                SetWindowSize(320, 240);
            }
        });
        // The copy is made before the caller's colour checks, so a failing test still leaves its
        // picture to look at.
        var kept = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(kept);
        File.Copy(shot, Path.Combine(kept, name), true);
        return pixels;
    }

    [Fact]
    public void TheLocalLobbyShowsItsButtonsCurrenciesAndTitle()
    {
        var pixels = Shoot("kelvorn-local-lobby.png", f =>
        {
            f.Open();
            f.Scene.StepSeconds(0.5f);
        });
        // The buttons down the left, the gold play button at the bottom, the currency fields at the top right.
        Assert.Contains(Region(pixels, 30, 250, 200, 200), c => Near(c, UiBuild.ButtonColor, 30));
        Assert.Contains(Region(pixels, 520, 620, 240, 50), c => Near(c, UiBuild.PlateColor, 30));
        Assert.Contains(Region(pixels, 900, 20, 300, 40), c => Near(c, UiBuild.FieldColor, 14));
    }

    [Fact]
    public void TheSettingsScreenShowsTheFigureOnItsCloudBesideTheAttributes()
    {
        var pixels = Shoot("kelvorn-local-settings.png", f =>
        {
            f.Open();
            f.OpenSettings();
        });
        // Looks for the cloud by brightness, not by a theme colour: nearly white, with blue the
        // strongest demand.
        Assert.Contains(Region(pixels, 100, 200, 600, 450), c => c.R8 > 220 && c.G8 > 225 && c.B8 > 235);
        Assert.Contains(Region(pixels, 820, 120, 400, 480), c => Near(c, UiBuild.PanelColor, 14));
    }

    [Fact]
    public void TheUpgradeWindowListsTheAttributesWithTheirDiamondPrices()
    {
        var pixels = Shoot("kelvorn-local-upgrades.png", f =>
        {
            f.Open();
            f.OpenSettings().Input_OpenUpgrades();
            // Gives the window a second to open and lay out its rows before the captured frame.
            f.Scene.StepSeconds(1f);
        });
        // The rows in the middle with their gold buy buttons.
        Assert.Contains(Region(pixels, 440, 200, 400, 320), c => Near(c, UiBuild.RowColor, 14));
        Assert.Contains(Region(pixels, 440, 200, 400, 320), c => Near(c, UiBuild.PlateColor, 30));
    }

    [Fact]
    public void TheCustomizationScreenShowsTheFigureOnItsCloudBesideTheEditor()
    {
        var pixels = Shoot("kelvorn-local-customization.png", f =>
        {
            f.Open();
            f.OpenCustomization();
        });
        // The cloud's pale puffs on the left, the editor's panel with its gold tab on the right.
        Assert.Contains(Region(pixels, 100, 200, 600, 450), c => c.R8 > 220 && c.G8 > 225 && c.B8 > 235);
        Assert.Contains(Region(pixels, 700, 100, 560, 500), c => Near(c, UiBuild.PanelColor, 14));
        Assert.Contains(Region(pixels, 700, 60, 560, 80), c => Near(c, UiBuild.PlateColor, 30));
    }
}
