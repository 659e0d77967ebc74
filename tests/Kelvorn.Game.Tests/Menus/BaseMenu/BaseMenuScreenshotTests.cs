/*
 * Renders the lobby, the character screen and the transformation menu into an off-screen texture
 * and looks for expected colours in chosen rectangles. Shoot builds an engine host with the
 * renderer, lets the caller bring a BaseMenuFixture to the wanted screen, draws one frame and
 * returns its pixels. The tests then sample those pixels through Region and compare them with
 * Near. The window is shared through the test collection, so Shoot puts its size back afterwards.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Raylib.UI;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Menus.BaseMenu;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.UI;
using static Raylib_cs.Raylib;
using Color = Kelvorn.Engine.Graphics.Color;

namespace Kelvorn.Game.Tests.Menus.BaseMenu;

/// <summary>The simple base menu set's lobby, and its character screen with the transformation menu over it, as the interface renderer draws them.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class BaseMenuScreenshotTests
{
    /// <summary>
    /// The window, the interface's screen size, the render texture and the pixel index in At all
    /// use this size; the rectangles in the tests are pixel positions within it.
    /// </summary>
    private const int Width = 1280, Height = 720;
    private readonly LookWindow _window;

    public BaseMenuScreenshotTests(LookWindow window) => _window = window;

    private static Color At(byte[] rgba, int x, int y)
    {
        // Four bytes per pixel, row after row: pixel (2, 1) starts at (1 × 1280 + 2) × 4 = 5128.
        int i = (y * Width + x) * 4;
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>
    /// Each colour channel may differ by the tolerance on its own; alpha is not compared.
    /// </summary>
    private static bool Near(Color a, Color b, int tolerance) =>
        Math.Abs(a.R8 - b.R8) <= tolerance && Math.Abs(a.G8 - b.G8) <= tolerance && Math.Abs(a.B8 - b.B8) <= tolerance;

    /// <summary>
    /// Samples the pixels with even coordinates, a quarter of the area: 300 by 80 gives 150 × 40 =
    /// 6000 colours.
    /// </summary>
    private static List<Color> Region(byte[] pixels, int x0, int y0, int w, int h)
        => Enumerable.Range(x0, w).Where(x => x % 2 == 0).SelectMany(x => Enumerable.Range(y0, h).Where(y => y % 2 == 0).Select(y => At(pixels, x, y))).ToList();

    private byte[] Shoot(string name, Action<BaseMenuFixture> setUp)
    {
        string shot = Path.Combine(Path.GetTempPath(), name);
        var pixels = _window.Run(() =>
        {
            SetWindowSize(Width, Height);
            // An empty frame lets raylib process window events after the resize, before the real
            // drawing begins.
            BeginDrawing();
            EndDrawing();
            var host = new EngineHost(new EngineOptions { Preferences = Kelvorn.Engine.Storage.Preferences.InMemory(), ContentRoot = LookContent.Root });
            using var renderer = new RaylibUiRenderer(host);
            host.AddSystem(renderer);
            UiSystem.Of(host).ScreenSize = new Vector2(Width, Height);
            using var f = new BaseMenuFixture(host);
            setUp(f);
            var target = LoadRenderTexture(Width, Height);
            try
            {
                BeginTextureMode(target);
                ClearBackground(Raylib_cs.Color.Black);
                // The renderer is a system of the host, so this step must run between
                // BeginTextureMode and EndTextureMode for the interface to land in the target.
                host.Step(1f / 60);
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                EndTextureMode();
                return RaylibCapture.ReadPixels(target, shot);
            }
            finally
            {
                // Runs even when drawing throws, so later users of the shared window do not
                // inherit the large size.
                UnloadRenderTexture(target);
                SetWindowSize(320, 240);
            }
        });
        // The picture is copied before the caller asserts anything, so it is there to look at when
        // a colour check fails.
        var kept = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(kept);
        File.Copy(shot, Path.Combine(kept, name), true);
        return pixels;
    }

    [Fact]
    public void TheLobbyShowsTheUserBlockTheCurrenciesAndItsButtons()
    {
        var pixels = Shoot("kelvorn-basemenu-lobby.png", f =>
        {
            f.OpenLobby();
            f.Scene.StepSeconds(0.5f);
        });
        // The user block's dark panel top left, the gold character button in the middle.
        Assert.Contains(Region(pixels, 40, 30, 300, 80), c => Near(c, UiBuild.PanelColor, 14));
        Assert.Contains(Region(pixels, 520, 230, 240, 40), c => Near(c, UiBuild.PlateColor, 30));
    }

    [Fact]
    public void TheCharacterScreenShowsTheFigureAndTheTransformationMenuItsSteps()
    {
        var figure = Shoot("kelvorn-basemenu-character.png", f =>
        {
            f.OpenCharacterScreen();
            f.Scene.StepSeconds(0.5f);
        });
        var stage = Region(figure, 330, 240, 260, 260);
        // Channels are cut into eight levels of 32 so that slight shading does not count as
        // variety; at least seven distinct colours are needed, which a flat background would not
        // give.
        Assert.True(stage.Select(c => (c.R8 / 32, c.G8 / 32, c.B8 / 32)).Distinct().Count() > 6, "no figure on the stage");

        var menu = Shoot("kelvorn-basemenu-transformations.png", f =>
        {
            var screen = f.OpenCharacterScreen();
            screen.INPUT_Transformations();
            Assert.True(f.Scene.StepUntilReply(() => TransformationMenu.Instance!.scroll!.Oppened && !f.Dialog.IsOpenned));
            // The second tab is chosen because its line is not owned, so its cards show a buy
            // button.
            TransformationMenu.Instance!.OnSelectTab(true, 1);
            f.Scene.StepSeconds(0.5f);
        });
        // The panel's body, its tab buttons down the left and the step cards with their gold buy button.
        Assert.Contains(Region(menu, 20, 100, 120, 300), c => Near(c, UiBuild.ButtonColor, 30));
        Assert.Contains(Region(menu, 170, 80, 600, 500), c => Near(c, UiBuild.PlateColor, 30));
    }
}
